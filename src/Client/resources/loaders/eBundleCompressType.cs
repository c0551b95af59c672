namespace ZORizadizav;

/// <summary>How the content build compresses bundles; the game reads every kind the same way.</summary>
public enum eBundleCompressType
{
    LZMA = 0,
    LZ4 = 1,
    UnCompress = 2,
}
