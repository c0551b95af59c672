namespace Engine;

/// <summary>
/// Fetches a whole file by URL over frames: "file://" URLs and plain paths (the package folder on Android has no
/// scheme). Other schemes end at once with an error; the online services bring their own HTTP client.
/// </summary>
public sealed class WebRequest : AsyncOperation, IDisposable
{
    const int BytesPerStep = 1 << 20;
    const string FileScheme = "file://";

    FileStream? stream;
    byte[]? buffer;
    int read;
    bool disposed;

    WebRequest(string url)
    {
        Url = url;
        ContentOperations.Run(Step);
    }

    public static WebRequest Get(string url) => new(url ?? "");

    public string Url { get; }

    /// <summary>The whole file once done without error; null otherwise and after Dispose.</summary>
    public byte[]? Bytes { get; private set; }

    /// <summary>Why the fetch failed; null while it runs and after success.</summary>
    public string? Error { get; private set; }

    /// <summary>The local path a URL names, or null for a scheme this request cannot fetch.</summary>
    public static string? LocalPathOf(string url)
    {
        if (url.StartsWith(FileScheme, StringComparison.OrdinalIgnoreCase))
        {
            var path = url[FileScheme.Length..];
            // "file:///C:/x" on Windows: the third slash belongs to the scheme.
            return path.Length > 2 && path[0] == '/' && path[2] == ':' ? path[1..] : path;
        }
        return url.Contains("://", StringComparison.Ordinal) ? null : url;
    }

    bool Step()
    {
        if (disposed) return End(null, "the request was released");
        try
        {
            if (stream == null)
            {
                var path = LocalPathOf(Url);
                if (string.IsNullOrEmpty(path)) return End(null, $"cannot fetch '{Url}': unsupported URL");
                if (!File.Exists(path)) return End(null, $"cannot fetch '{Url}': file not found");
                stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
                if (stream.Length > AssetBundle.MaxEntryBytes) return End(null, $"cannot fetch '{Url}': {stream.Length} bytes is too large");
                buffer = new byte[stream.Length];
            }
            var n = stream.Read(buffer!, read, Math.Min(BytesPerStep, buffer!.Length - read));
            read += n;
            if (read < buffer.Length && n > 0)
            {
                Progress = (float)read / buffer.Length;
                return false;
            }
            return read == buffer.Length ? End(buffer, null) : End(null, $"cannot fetch '{Url}': the file ended early");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return End(null, $"cannot fetch '{Url}': {e.Message}");
        }
    }

    bool End(byte[]? bytes, string? error)
    {
        stream?.Dispose();
        stream = null;
        buffer = null;
        Bytes = disposed ? null : bytes;
        Error = error;
        Finish();
        return true;
    }

    /// <summary>Drops the bytes; a fetch still running stops at its next step.</summary>
    public void Dispose()
    {
        disposed = true;
        Bytes = null;
    }
}
