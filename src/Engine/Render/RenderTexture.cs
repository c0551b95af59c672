namespace Engine;

/// <summary>A texture cameras draw into; the backend makes its frame buffer on first use.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depthBits = 24, RenderTextureFormat format = RenderTextureFormat.Default)
    {
        if (width < 1 || height < 1 || width > Texture2D.MaxSize || height > Texture2D.MaxSize)
            throw new ArgumentOutOfRangeException(nameof(width), $"render texture size {width}x{height} is outside 1 to {Texture2D.MaxSize}");
        Width = width;
        Height = height;
        DepthBits = depthBits;
        Format = format;
        WrapMode = TextureWrapMode.Clamp;
    }

    /// <summary>Bits of the depth buffer; 0 draws without one.</summary>
    public int DepthBits { get; }

    public RenderTextureFormat Format { get; }
}
