/// <summary>The caller's label for what a download fetches; handed back unchanged.</summary>
public enum DownloadType : byte
{
    Version = 1,
    VersionCode = 2,
    Zip = 3,
}
