namespace Engine;

/// <summary>Free space of the storage that holds the persistent folder, in whole megabytes, as the device reports it.</summary>
public static class DiskSpace
{
    public const long BytesPerMegabyte = 1024 * 1024;

    /// <summary>What a query answers when the device cannot tell: downloads are not held back by a figure nobody has.</summary>
    public const long UnknownMegabytes = long.MaxValue / BytesPerMegabyte;

    /// <summary>The device query the free space is read through.</summary>
    internal static Func<long> FreeMegabytesQuery { get; set; } = QueryPersistentStorage;

    public static long FreeMegabytes() => FreeMegabytesQuery();

    /// <summary>The storage the persistent folder is on: asked of the folder itself, which the system answers for its mount.</summary>
    public static long QueryPersistentStorage()
    {
        try { return new DriveInfo(AppFolders.PersistentFolder).AvailableFreeSpace / BytesPerMegabyte; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            EngineLog.Warning("[DiskSpace.QueryPersistentStorage] " + e.Message);
            return UnknownMegabytes;
        }
    }
}
