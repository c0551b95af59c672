using Engine;
using ZORizadizav;

namespace Client.Tests.Resources;

/// <summary>
/// A resource module whose loads end when the test says: one shared loader per lower-cased name, as the real pool
/// shares them. Names starting with "missing" are not in its index. Sync loads end at once with a made object.
/// </summary>
public sealed class FakeResModule : IResModuleAccess
{
    public readonly Dictionary<string, FakeLoader> Loaders = new(StringComparer.Ordinal);

    /// <summary>Every load call in order, by name as asked.</summary>
    public readonly List<string> Starts = new();

    /// <summary>Runs on each load call: the queue tests move the real-time clock here.</summary>
    public Action<string>? OnStart;

    public void Init(eResSourceType resSourceType, Action callback) => callback();

    public ResLoaderBase? Load<T>(string fileNameWithExt, eResLoadMode loadMode) where T : EngineObject
    {
        Starts.Add(fileNameWithExt);
        OnStart?.Invoke(fileNameWithExt);
        if (fileNameWithExt.StartsWith("missing", StringComparison.Ordinal)) return null;
        var key = fileNameWithExt.ToLowerInvariant();
        if (!Loaders.TryGetValue(key, out var loader))
        {
            Loaders[key] = loader = new FakeLoader();
            loader.Begin(fileNameWithExt, loadMode);
            if (loadMode == eResLoadMode.Sync) loader.Finish(Make<T>(fileNameWithExt));
        }
        else if (loader.IsReadyDisposed) loader.Revive();
        loader.RefCount++;
        return loader;
    }

    /// <summary>A stand-in for the asset: a template, a text holding its name, or a sprite or texture of 1 x 1 pixel.</summary>
    public static EngineObject? Make<T>(string name) where T : EngineObject
    {
        EngineObject? made = typeof(T) == typeof(SceneObject) ? new SceneObject(name)
            : typeof(T) == typeof(TextAsset) ? new TextAsset(name)
            : typeof(T) == typeof(Sprite) ? Sprite.Create(new Texture2D(1, 1))
            : typeof(T) == typeof(Texture2D) ? new Texture2D(1, 1)
            : null;
        return made;
    }

    public ResLoaderBase? LoadAssetBundle(string assetBundleNameWithExt, eResLoadMode loadMode, bool needDecrypt) => null;

    public void TryFixedLoaderIfResNotNull(ResLoaderBase loader) { }

    public ResIndexMap? MainResIndex => null;

    public int Collections;

    public void CollectNow() => Collections++;

    public FakeLoader Loader(string name) => Loaders[name.ToLowerInvariant()];

    /// <summary>Ends every load still running, each with the object made for its name.</summary>
    public void FinishAll<T>() where T : EngineObject
    {
        foreach (var loader in Loaders.Values.Where(l => !l.IsCompleted).ToList()) loader.Finish(Make<T>(loader.Url!));
    }
}

/// <summary>A loader the test ends by hand.</summary>
public sealed class FakeLoader : ResLoaderBase
{
    public void Begin(string url, eResLoadMode mode) => Init<EngineObject>(url, mode, null, false);

    public void Finish(object? result) => OnFinish(result);
}
