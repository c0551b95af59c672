namespace Engine;

/// <summary>Free space of the storage that holds the persistent folder, in whole megabytes, as the device reports it.</summary>
public static class DiskSpace
{
    public const long BytesPerMegabyte = 1024 * 1024;

    /// <summary>What a query answers when the device cannot tell: downloads are not held back by a figure nobody has.</summary>
    public const long UnknownMegabytes = long.MaxValue / BytesPerMegabyte;

    /// <summary>The device query; a test that needs a nearly full disk puts its own here.</summary>
    public static Func<long> FreeMegabytesQuery { get; set; } = QueryPersistentStorage;

    public static long FreeMegabytes() => FreeMegabytesQuery();

    /// <summary>The mount that holds the persistent folder: the longest mount point its path starts with.</summary>
    public static long QueryPersistentStorage()
    {
        try
        {
            var folder = Path.GetFullPath(AppFolders.PersistentFolder);
            DriveInfo? best = null;
            foreach (var drive in DriveInfo.GetDrives())
            {
                var root = drive.RootDirectory.FullName;
                if (!Holds(root, folder) || (best != null && best.RootDirectory.FullName.Length >= root.Length)) continue;
                best = drive;
            }
            if (best is { IsReady: true }) return best.AvailableFreeSpace / BytesPerMegabyte;
            EngineLog.Warning($"[DiskSpace.QueryPersistentStorage] no mounted storage holds {folder}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("[DiskSpace.QueryPersistentStorage] " + e.Message);
        }
        return UnknownMegabytes;
    }

    static bool Holds(string root, string folder)
    {
        var trimmed = root.TrimEnd('/', '\\');
        return trimmed.Length == 0 || folder.Equals(trimmed, StringComparison.Ordinal)
            || folder.StartsWith(trimmed + Path.DirectorySeparatorChar, StringComparison.Ordinal)
            || folder.StartsWith(trimmed + '/', StringComparison.Ordinal);
    }
}
