namespace Engine;

/// <summary>The colour format of a render texture's frame buffer; the desktop backend draws every one as 8-bit RGBA.</summary>
public enum RenderTextureFormat
{
    ARGB32 = 0,
    Depth = 1,
    ARGBHalf = 2,
    RGB565 = 4,
    ARGB4444 = 5,
    Default = 7,
    R8 = 16,
}
