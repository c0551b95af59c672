namespace ZORizadizav;

/// <summary>One asset of the index: its file name, its full asset path and the bundle that holds it.</summary>
public sealed class ResIndexInfo
{
    /// <summary>The bare file name with extension, spelled as the index gives it.</summary>
    public string mFileNameWithExt;

    /// <summary>The asset path as the index gives it; for a loose file, its path on disk.</summary>
    public string mFileFullPath;

    /// <summary>Null for a loose file of the raw-file index.</summary>
    public BundleInfo? mBundleInfo;

    public ResIndexInfo(string fileNameWithExt, string fileFullPath, BundleInfo? bundleInfo)
    {
        mFileNameWithExt = fileNameWithExt;
        mFileFullPath = fileFullPath;
        mBundleInfo = bundleInfo;
    }

    public bool IsAssetBundle() => mBundleInfo != null;

    public override string ToString() => $"{mFileFullPath}|{mBundleInfo}";
}
