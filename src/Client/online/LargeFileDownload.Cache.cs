using Engine;

public sealed partial class LargeFileDownload
{
    /// <summary>
    /// Moves fragments of the file at <paramref name="path"/> into the cache, which goes to the file when the next
    /// fragment would fill it; a fragment of the cache's size or more goes straight to the file. Nothing happens
    /// without fragments or an open file, and fragments of another file than the open one are refused.
    /// </summary>
    public void ProcessFragments(IReadOnlyList<ArraySegment<byte>>? fragments, string path)
    {
        if (fragments == null || fragments.Count == 0 || fs == null) return;
        if (path != fsPath)
        {
            EngineLog.Error($"[LargeFileDownload.ProcessFragments] fragments of {path} refused: the file being written is {fsPath}");
            return;
        }
        for (var i = 0; i < fragments.Count && writeError == null; i++)
        {
            var fragment = fragments[i].AsSpan();
            if (cachePosition + fragment.Length < CACHE_SIZE)
            {
                fragment.CopyTo(caches.AsSpan(cachePosition));
                cachePosition += fragment.Length;
                continue;
            }
            FlushCache();
            if (fragment.Length >= CACHE_SIZE) Write(fragment);
            else
            {
                fragment.CopyTo(caches);
                cachePosition = fragment.Length;
            }
        }
    }

    void FlushCache()
    {
        if (cachePosition > 0) Write(caches.AsSpan(0, cachePosition));
        cachePosition = 0;
    }

    void Write(ReadOnlySpan<byte> bytes)
    {
        if (fs == null || writeError != null) return;
        try { fs.Write(bytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            writeError = $"cannot write {fsPath}: {e.Message}";
        }
    }
}
