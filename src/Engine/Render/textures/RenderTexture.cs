namespace Engine;

/// <summary>
/// A texture cameras draw into; the backend makes its frame buffer on first use. Temporary ones come from the render
/// world's pool and go back to it, so effects that need a buffer each frame reuse the same few.
/// </summary>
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

    /// <summary>
    /// Says the picture in the texture is no longer wanted: the next drawing into it starts from cleared colour and
    /// depth, also under a camera that clears only depth or nothing.
    /// </summary>
    public void DiscardContents() => ContentsDiscarded = true;

    /// <summary>Set by <see cref="DiscardContents"/> until the backend next draws into the texture and clears it.</summary>
    public bool ContentsDiscarded { get; internal set; }

    /// <summary>
    /// A texture from the current runtime's pool: a free one of the same size, depth, format, filter and wrap, or a new
    /// one. Give it back with <see cref="ReleaseTemporary"/>. Null (with an error line) for a size outside 1 to 16384.
    /// </summary>
    public static RenderTexture? GetTemporary(int width, int height, int depthBits = 0, RenderTextureFormat format = RenderTextureFormat.Default,
        FilterMode filter = FilterMode.Bilinear, TextureWrapMode wrap = TextureWrapMode.Clamp) =>
        RenderWorld.Current.Pool.Get(width, height, depthBits, format, filter, wrap);

    /// <summary>Gives a temporary texture back to its pool; null is ignored.</summary>
    public static void ReleaseTemporary(RenderTexture? texture) => RenderWorld.Current.Pool.Release(texture);
}
