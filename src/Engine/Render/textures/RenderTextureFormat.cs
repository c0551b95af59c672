namespace Engine;

/// <summary>
/// The colour format of a render texture's frame buffer. Which ones a device can draw into is asked through
/// <see cref="SystemInfo.SupportsRenderTextureFormat"/>; Default is the device's 8-bit RGBA.
/// </summary>
public enum RenderTextureFormat
{
    ARGB32 = 0,
    /// <summary>Depth only, no colour.</summary>
    Depth = 1,
    /// <summary>Four 16-bit floats.</summary>
    ARGBHalf = 2,
    RGB565 = 4,
    ARGB4444 = 5,
    Default = 7,
    /// <summary>One 8-bit channel, red.</summary>
    R8 = 16,
    /// <summary>Packed 11-bit red and green and 10-bit blue floats.</summary>
    RGB111110Float = 22,
}
