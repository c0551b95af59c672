namespace ZORizadizav;

/// <summary>The form of a content path a caller asks for.</summary>
public enum eLoadAPIType
{
    /// <summary>A plain file path for ordinary file reading.</summary>
    SystemIO = 0,

    /// <summary>A file URL for the engine's web request.</summary>
    WWW = 1,

    /// <summary>A path for opening a bundle from file.</summary>
    AssetBundleLoadFromFile = 2,
}
