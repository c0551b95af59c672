namespace Engine;

/// <summary>
/// A bundle fetched by URL through the bundle cache: a copy cached under the same file name and hash opens from
/// the cache folder without fetching again; otherwise the fetched bytes are cached first, then opened from there.
/// </summary>
public sealed class BundleDownload : AsyncOperation, IDisposable
{
    public const string CacheFolderName = "BundleCache";

    readonly string cachePath;
    WebRequest? fetch;
    AssetBundleCreateRequest? opening;

    BundleDownload(string url, Hash128 hash)
    {
        Url = url;
        Hash = hash;
        var fileName = Path.GetFileName(WebRequest.LocalPathOf(url) ?? url);
        cachePath = Path.Combine(AppFolders.PersistentFolder, CacheFolderName, $"{hash}_{fileName}");
        if (File.Exists(cachePath)) opening = AssetBundle.LoadFromFileAsync(cachePath);
        else fetch = WebRequest.Get(url);
        ContentOperations.Run(Step);
    }

    public static BundleDownload Get(string url, Hash128 hash) => new(url ?? "", hash);

    public string Url { get; }

    public Hash128 Hash { get; }

    public AssetBundle? AssetBundle { get; private set; }

    public string? Error { get; private set; }

    bool Step()
    {
        if (fetch != null)
        {
            Progress = fetch.Progress * 0.9f;
            if (!fetch.IsDone) return false;
            if (fetch.Error != null || fetch.Bytes == null) return End(fetch.Error ?? "the download was released");
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(cachePath)!);
                File.WriteAllBytes(cachePath, fetch.Bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return End($"cannot cache '{Url}': {e.Message}");
            }
            fetch.Dispose();
            fetch = null;
            opening = AssetBundle.LoadFromFileAsync(cachePath);
            return false;
        }
        if (!opening!.IsDone) return false;
        AssetBundle = opening.AssetBundle;
        return End(AssetBundle == null ? $"'{Url}' is not a readable bundle" : null);
    }

    bool End(string? error)
    {
        fetch?.Dispose();
        Error = error;
        Finish();
        return true;
    }

    /// <summary>Releases the download; the bundle it opened stays open until unloaded.</summary>
    public void Dispose() => fetch?.Dispose();
}
