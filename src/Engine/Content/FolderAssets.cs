namespace Engine;

/// <summary>
/// Assets kept as plain files under a folder, imported as a bundle imports its entries: by path relative to the folder
/// ("startup/bg.png"), with references between them resolved the same way. For what must show before any bundle is read.
/// </summary>
public sealed class FolderAssets
{
    readonly string root;
    readonly Dictionary<(string path, Type type), EngineObject?> made = new();

    public FolderAssets(string folder) => root = Path.GetFullPath(folder);

    public T? Load<T>(string path) where T : EngineObject => Load(path, typeof(T)) as T;

    /// <summary>The asset as the type, made once per instance; null (with an error line) when its file is missing or unreadable.</summary>
    public EngineObject? Load(string path, Type type)
    {
        if (made.TryGetValue((path, type), out var known)) return known;
        var bytes = Read(path);
        if (bytes == null) return null;
        // Held before the import, so an asset that refers back to itself ends instead of recursing.
        made[(path, type)] = null;
        var result = AssetImporters.Import(new AssetImportContext(path, AssetKinds.OfFile(path), bytes, type, Load));
        made[(path, type)] = result;
        return result;
    }

    byte[]? Read(string path)
    {
        if (!AssetBundle.IsSafeEntryName(path))
        {
            EngineLog.Error($"[FolderAssets.Load] {path}: not a path inside {root}");
            return null;
        }
        try { return File.ReadAllBytes(Path.Combine(root, path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"[FolderAssets.Load] {path}: {e.Message}");
            return null;
        }
    }
}
