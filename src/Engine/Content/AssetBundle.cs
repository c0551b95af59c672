using System.IO.Compression;

namespace Engine;

/// <summary>
/// An opened content bundle: a zip archive whose "bundle.json" lists its assets. Entries are read on demand from
/// the open file (or the bytes it was opened from); each asset is imported once per type and kept until the bundle
/// is unloaded. Everything it answers to outside input is a logged error and null, never an exception.
/// </summary>
public sealed partial class AssetBundle : EngineObject
{
    static readonly List<AssetBundle> Loaded = new();

    readonly string source;
    readonly Stream stream;
    readonly ZipArchive zip;
    readonly BundleDocument document;
    readonly ZipArchiveEntry[] entries;
    readonly Dictionary<string, int> byPath;
    // File names with and without extension; -1 marks a name two assets share, which only their paths then reach.
    readonly Dictionary<string, int> byShortName;
    // Each asset's file name without extension, made once: the name its object gets.
    readonly string[] bareNames;
    readonly Func<string, Type, EngineObject?> resolve;
    readonly Dictionary<(int asset, Type type), EngineObject> taken = new();
    // Imports in progress: a second request for the same one is a reference cycle.
    readonly HashSet<(int asset, Type type)> importing = new();
    bool unloaded;

    AssetBundle(string source, Stream stream, ZipArchive zip, BundleDocument document, ZipArchiveEntry[] entries, Dictionary<string, int> byPath)
    {
        this.source = source;
        this.stream = stream;
        this.zip = zip;
        this.document = document;
        this.entries = entries;
        this.byPath = byPath;
        resolve = Resolve;
        Name = document.Name;
        var count = document.Assets.Count;
        byShortName = new Dictionary<string, int>(count * 2, StringComparer.OrdinalIgnoreCase);
        bareNames = new string[count];
        for (var i = 0; i < count; i++)
        {
            var a = document.Assets[i];
            var bare = bareNames[i] = Path.GetFileNameWithoutExtension(a.Path);
            AddShortName(a.Name, i);
            AddShortName(IsFileNameOf(a.Name, a.Path) ? bare : Path.GetFileNameWithoutExtension(a.Name), i);
        }
        Loaded.Add(this);
        if (IsStreamedSceneAssetBundle) BundleScenes.Offer();
    }

    static bool IsFileNameOf(string name, string path) =>
        path.EndsWith(name, StringComparison.Ordinal) && (path.Length == name.Length || path[^(name.Length + 1)] == '/');

    void AddShortName(string name, int index)
    {
        if (!byShortName.TryAdd(name, index) && byShortName[name] != index) byShortName[name] = -1;
    }

    /// <summary>The file path or "memory" it was opened from.</summary>
    public string Source => source;

    /// <summary>A bundle of scenes: its scenes load through the scene manager, and it refuses asset loads.</summary>
    public bool IsStreamedSceneAssetBundle => document.Kind == BundleDocument.ScenesKind;

    public string[] GetAllAssetNames() => IsStreamedSceneAssetBundle ? [] : document.Assets.Select(a => a.Path).ToArray();

    public string[] GetAllScenePaths() => IsStreamedSceneAssetBundle ? document.Assets.Select(a => a.Path).ToArray() : [];

    /// <summary>True when an asset answers to the name: its path, its file name, or its file name without extension.</summary>
    public bool Contains(string name) => !unloaded && Find(name) >= 0;

    int Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        if (byPath.TryGetValue(name, out var i)) return i;
        return byShortName.TryGetValue(name, out i) ? i : -1;
    }

    public static IReadOnlyList<AssetBundle> GetAllLoadedAssetBundles() => Loaded;

    /// <summary>Closes the bundle. With true, every object taken from it is destroyed too; with false they stay valid.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (unloaded) return;
        unloaded = true;
        Loaded.Remove(this);
        zip.Dispose();
        stream.Dispose();
        if (unloadAllLoadedObjects)
            foreach (var o in taken.Values.ToArray()) DestroyAsset(o);
        taken.Clear();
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
