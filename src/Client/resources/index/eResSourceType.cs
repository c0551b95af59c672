namespace ZORizadizav;

public enum eResSourceType
{
    /// <summary>Content read from loose files (editor builds).</summary>
    RawFile = 0,
    AssetBundle = 1,
}
