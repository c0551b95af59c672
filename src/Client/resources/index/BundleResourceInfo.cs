namespace ZORizadizav;

/// <summary>One bundle and where it comes from: its name, path, hash, size and sub-version.</summary>
public sealed class BundleResourceInfo
{
    public enum BundleUlrType
    {
        BuildRes = 0,
        Resources = 1,
        CacheStreamingAssets = 2,
        CacheWeb = 3,
        FileDataPath = 4,
        FileStream = 5,
        FileWeb = 6,
    }

    public BundleUlrType mUrlType;
    public string? mName;
    public string? mBundlePathFileName;
    public string? mBundleHash;
    public long mBundleSize;
    public int mSubVersion;
}
