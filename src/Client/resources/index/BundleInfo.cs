namespace ZORizadizav;

/// <summary>One bundle the index knows; every index entry of that bundle shares the record.</summary>
public sealed class BundleInfo
{
    /// <summary>The bundle's file name with extension, lower case.</summary>
    public string mBundleNameWithExt;

    public BundleInfo(string bundleNameWithExt) => mBundleNameWithExt = bundleNameWithExt;

    public override string ToString() => mBundleNameWithExt;
}
