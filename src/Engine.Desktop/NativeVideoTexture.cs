using Raylib_cs;
using RL = Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The GPU side of a video texture: its three planes as single-channel textures, uploaded when a new picture comes,
/// and the colour picture the drawer makes of them before the frame draws, which is what gets sampled.
/// </summary>
internal sealed unsafe class NativeVideoTexture : ITextureHandle, IDisposable
{
    RL.Texture2D luma, blue, red;
    RenderTexture2D picture;
    int version = -1, aniso = 1;

    public uint TextureId => picture.Texture.Id;

    public uint LumaId => luma.Id;
    public uint BlueId => blue.Id;
    public uint RedId => red.Id;

    /// <summary>The colour picture to draw into; id 0 when the device could not make one.</summary>
    public RenderTexture2D Picture => picture;

    /// <summary>Uploads the planes of a picture not uploaded yet; true when the colour picture must be drawn anew.</summary>
    public bool Upload(VideoTexture source)
    {
        if (version == source.Version && picture.Id != 0)
        {
            NativeTexture.ApplyAnisotropy(picture.Texture, source, ref aniso);
            return false;
        }
        if (picture.Id == 0 || luma.Width != source.Width || luma.Height != source.Height) Create(source.Width, source.Height, source.ChromaWidth, source.ChromaHeight);
        if (picture.Id == 0) return false;
        fixed (byte* planes = source.Planes)
        {
            var chroma = source.ChromaWidth * source.ChromaHeight;
            Raylib.UpdateTexture(luma, planes);
            Raylib.UpdateTexture(blue, planes + source.Width * source.Height);
            Raylib.UpdateTexture(red, planes + source.Width * source.Height + chroma);
        }
        version = source.Version;
        return true;
    }

    /// <summary>Filter, wrap and mip levels of the colour picture, once it holds the new picture.</summary>
    public void ApplySampling(VideoTexture source) => NativeTexture.ApplySampling(picture.Texture, source, ref aniso);

    void Create(int width, int height, int chromaWidth, int chromaHeight)
    {
        Dispose();
        luma = Plane(width, height);
        blue = Plane(chromaWidth, chromaHeight);
        red = Plane(chromaWidth, chromaHeight);
        picture = NativeRenderTarget.Create(width, height, RenderTextureFormat.ARGB32, 0);
        aniso = 1;
    }

    static RL.Texture2D Plane(int width, int height)
    {
        var plane = new RL.Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedGrayscale, 1),
            Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale,
        };
        Raylib.SetTextureFilter(plane, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(plane, TextureWrap.Clamp);
        return plane;
    }

    public void Dispose()
    {
        foreach (var plane in new[] { luma, blue, red })
            if (plane.Id != 0) Raylib.UnloadTexture(plane);
        if (picture.Id != 0) NativeRenderTarget.Unload(picture);
        (luma, blue, red, picture) = (default, default, default, default);
        version = -1;
    }
}
