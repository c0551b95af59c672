namespace Engine;

/// <summary>
/// An opened content bundle: a zip archive whose "bundle.json" lists its assets. What the bundle keeps of them is a
/// few compact arrays, each asset's path, kind and entry place by its index in "bundle.json", and two tables that find
/// an index by path or by file name; entries are read on demand from the open file (or the bytes it was opened from).
/// Each asset is imported once per type and kept until the bundle is unloaded. Everything it answers to outside
/// input is a logged error and null, never an exception.
/// </summary>
public sealed partial class AssetBundle : EngineObject
{
    static readonly List<AssetBundle> Loaded = new();

    readonly string source;
    readonly BundleBytes bytes;
    readonly string kind;
    readonly string[] paths;
    readonly string[] kinds;
    readonly ZipEntryPlace[] places;
    // A file name that is not the last part of its asset's path; the array and its items are null where none is.
    readonly string?[]? otherNames;
    // Each asset's file name without extension, made when it is first taken: the name its object gets.
    readonly string?[] objectNames;
    readonly Func<string, Type, EngineObject?> resolve;
    // The object each asset was first taken as; an asset taken as a second type keeps that one in the map.
    readonly (EngineObject? asset, Type? type)[] taken;
    Dictionary<(int asset, Type type), EngineObject>? takenAsOthers;
    // Imports in progress: a second request for the same one is a reference cycle.
    readonly HashSet<(int asset, Type type)> importing = new();
    bool unloaded;

    AssetBundle(string source, BundleBytes bytes, string name, string kind, string[] paths, string[] kinds, ZipEntryPlace[] places,
        string?[]? otherNames, int[] pathSlots)
    {
        this.source = source;
        this.bytes = bytes;
        this.kind = kind;
        this.paths = paths;
        this.kinds = kinds;
        this.places = places;
        this.otherNames = otherNames;
        this.pathSlots = pathSlots;
        Name = name;
        objectNames = new string?[paths.Length];
        taken = new (EngineObject?, Type?)[paths.Length];
        nameSlots = new int[SlotCount(2 * paths.Length)];
        for (var i = 0; i < paths.Length; i++)
        {
            AddName(i, FileNameForm);
            AddName(i, BareNameForm);
        }
        resolve = Resolve;
        Loaded.Add(this);
        if (IsStreamedSceneAssetBundle) BundleScenes.Offer();
    }

    /// <summary>The file path or "memory" it was opened from.</summary>
    public string Source => source;

    /// <summary>A bundle of scenes: its scenes load through the scene manager, and it refuses asset loads.</summary>
    public bool IsStreamedSceneAssetBundle => kind == BundleDocument.ScenesKind;

    public string[] GetAllAssetNames() => IsStreamedSceneAssetBundle ? [] : (string[])paths.Clone();

    public string[] GetAllScenePaths() => IsStreamedSceneAssetBundle ? (string[])paths.Clone() : [];

    /// <summary>True when an asset answers to the name: its path, its file name, or its file name without extension.</summary>
    public bool Contains(string name) => !unloaded && Find(name) >= 0;

    int Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        var i = FindPath(name);
        return i >= 0 ? i : FindName(name);
    }

    public static IReadOnlyList<AssetBundle> GetAllLoadedAssetBundles() => Loaded;

    /// <summary>Closes the bundle. With true, every object taken from it is destroyed too; with false they stay valid.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (unloaded) return;
        unloaded = true;
        Loaded.Remove(this);
        bytes.Dispose();
        if (unloadAllLoadedObjects)
        {
            foreach (var (asset, _) in taken)
                if (asset != null) DestroyAsset(asset);
            if (takenAsOthers != null)
                foreach (var asset in takenAsOthers.Values) DestroyAsset(asset);
        }
        Array.Clear(taken);
        takenAsOthers = null;
        if (!IsDestroyed) DestroyAsset(this);
    }

    public static void UnloadAllAssetBundles(bool unloadAllObjects)
    {
        foreach (var b in Loaded.ToArray()) b.Unload(unloadAllObjects);
    }

    protected override void OnDestroyed() => Unload(false);

    static void DestroyAsset(EngineObject o)
    {
        if (EngineRuntime.HasCurrent) DestroyImmediate(o);
        else if (!o.IsDestroyed)
        {
            // No world to run OnDestroy callbacks in (tools, benchmarks): the object only has to read as gone.
            o.MarkDestroyed();
            o.CallOnDestroyed();
        }
    }

    public override string ToString() => $"{Name} ({source})";
}
