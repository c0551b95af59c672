/// <summary>
/// Download progress of one version group (the versions that share their first three parts). Sizes are 64-bit, so a
/// group past 2 GB still adds up.
/// </summary>
public sealed class VersionUpdateUIInfo
{
    /// <summary>Bytes of the archive in transfer.</summary>
    public long curZipCompleteSize;

    /// <summary>Bytes of the group's archives already installed.</summary>
    public long completeSize;

    /// <summary>Bytes of all the group's archives.</summary>
    public long totalSize;
}
