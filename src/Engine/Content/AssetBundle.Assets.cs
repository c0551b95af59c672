namespace Engine;

public sealed partial class AssetBundle
{
    /// <summary>The asset by path or file name as the type, or null: unknown name, a type it cannot become, a scene bundle, or damage.</summary>
    public T? LoadAsset<T>(string name) where T : EngineObject => LoadAsset(name, typeof(T)) as T;

    public EngineObject? LoadAsset(string name, Type type) => CanLoadAssets("LoadAsset") ? TakeByName(name, type) : null;

    /// <summary>Loads the asset in a later frame.</summary>
    public AssetBundleRequest LoadAssetAsync<T>(string name) where T : EngineObject => LoadAssetAsync(name, typeof(T));

    public AssetBundleRequest LoadAssetAsync(string name, Type type) =>
        new(this, CanLoadAssets("LoadAssetAsync") ? [name] : [], type);

    /// <summary>Every asset that can become the type, in the bundle's order.</summary>
    public T[] LoadAllAssets<T>() where T : EngineObject => LoadAllAssets(typeof(T)).Cast<T>().ToArray();

    public EngineObject[] LoadAllAssets(Type type)
    {
        if (!CanLoadAssets("LoadAllAssets")) return [];
        var all = new List<EngineObject>();
        for (var i = 0; i < paths.Length; i++)
            if (AssetImporters.ResultType(kinds[i], type) != null && Take(i, type) is { } o) all.Add(o);
        return all.ToArray();
    }

    /// <summary>Loads every asset of the type over the next frames, a few per frame.</summary>
    public AssetBundleRequest LoadAllAssetsAsync(Type type) =>
        new(this, CanLoadAssets("LoadAllAssetsAsync") ? paths.Where((_, i) => AssetImporters.ResultType(kinds[i], type) != null).ToArray() : [], type);

    bool CanLoadAssets(string operation)
    {
        if (unloaded)
        {
            EngineLog.Error($"[AssetBundle.{operation}] {Name} is unloaded");
            return false;
        }
        if (IsStreamedSceneAssetBundle)
        {
            EngineLog.Error($"[AssetBundle.{operation}] {Name} is a scene bundle: its scenes load through the scene manager");
            return false;
        }
        return true;
    }

    /// <summary>Loads one asset by name; the caller checked that the bundle serves assets.</summary>
    internal EngineObject? TakeByName(string name, Type type)
    {
        if (unloaded || type == null) return null;
        var index = Find(name);
        if (index < 0)
        {
            EngineLog.Error($"[AssetBundle.LoadAsset] {Name} has no asset '{name}'");
            return null;
        }
        return Take(index, type);
    }

    /// <summary>The object made from asset i as the type: the one made before while it lives, else a new import.</summary>
    EngineObject? Take(int index, Type type)
    {
        var produces = AssetImporters.ResultType(kinds[index], type);
        if (produces == null) return null;
        if (Taken(index, produces) is { } known && known) return known;
        if (!importing.Add((index, produces)))
        {
            EngineLog.Error($"[AssetBundle.LoadAsset] {paths[index]} refers back to itself");
            return null;
        }
        try
        {
            byte[] data;
            try { data = ReadEntry(index); }
            catch (Exception e)
            {
                EngineLog.Error($"[AssetBundle.LoadAsset] {Name}: the entry of {paths[index]} cannot be read: {e.Message}");
                return null;
            }
            var objectName = objectNames[index] ??= Path.GetFileNameWithoutExtension(paths[index]);
            var result = AssetImporters.Import(new AssetImportContext(paths[index], kinds[index], data, produces, resolve) { ObjectName = objectName });
            if (result != null) Keep(index, produces, result);
            return result;
        }
        finally { importing.Remove((index, produces)); }
    }

    EngineObject? Taken(int index, Type type)
    {
        if (taken[index].type == type) return taken[index].asset;
        return takenAsOthers != null && takenAsOthers.TryGetValue((index, type), out var other) ? other : null;
    }

    void Keep(int index, Type type, EngineObject asset)
    {
        if (taken[index].type == null || taken[index].type == type) taken[index] = (asset, type);
        else (takenAsOthers ??= new())[(index, type)] = asset;
    }

    /// <summary>The whole entry of asset i; its length was checked when the bundle opened.</summary>
    byte[] ReadEntry(int index)
    {
        var data = new byte[places[index].Length];
        places[index].Read(bytes, data);
        return data;
    }

    /// <summary>A referenced asset: from this bundle first, then from the other open bundles, newest first.</summary>
    EngineObject? Resolve(string path, Type type)
    {
        if (!IsStreamedSceneAssetBundle && FindPath(path) is >= 0 and var own) return Take(own, type);
        return ResolveInOpenBundles(path, type);
    }

    static EngineObject? ResolveInOpenBundles(string path, Type type)
    {
        for (var i = Loaded.Count - 1; i >= 0; i--)
        {
            var b = Loaded[i];
            if (!b.IsStreamedSceneAssetBundle && b.FindPath(path) is >= 0 and var index) return b.Take(index, type);
        }
        return null;
    }

    /// <summary>The stored bytes of a scene, for the scene manager; null when the bundle has no such scene.</summary>
    internal AssetImportContext? SceneSource(string sceneName)
    {
        if (unloaded || !IsStreamedSceneAssetBundle) return null;
        for (var i = 0; i < paths.Length; i++)
        {
            if (!Same(Path.GetFileNameWithoutExtension(FileName(i)), sceneName)) continue;
            try { return new AssetImportContext(paths[i], kinds[i], ReadEntry(i), typeof(SceneObject), ResolveInOpenBundles); }
            catch (Exception e)
            {
                EngineLog.Error($"[AssetBundle.LoadScene] {Name}: the entry of {paths[i]} cannot be read: {e.Message}");
                return null;
            }
        }
        return null;
    }
}
