using Raylib_cs;
using RL = Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The frame buffer of a render texture in its own format, with a depth buffer when it asks for one; a depth texture
/// has no colour. A format the device cannot draw into falls back to 8-bit RGBA, with one error line per format.
/// </summary>
internal sealed unsafe class NativeRenderTarget : ITextureHandle, IDisposable
{
    static readonly HashSet<RenderTextureFormat> FallbackLogged = new();

    int version = -1, aniso = 1;

    public RenderTexture2D Target { get; private set; }

    /// <summary>The colour texture, or the depth texture of a depth-only target.</summary>
    public uint TextureId => Target.Texture.Id != 0 ? Target.Texture.Id : Target.Depth.Id;

    public void Sync(RenderTexture source, RenderFormats formats)
    {
        if (Target.Id == 0)
        {
            var format = source.Format;
            if (!formats.Supports(format))
            {
                if (FallbackLogged.Add(format)) EngineLog.Error($"[RenderTexture.Create] this device cannot draw into {format}; '{source.Name}' uses 8-bit RGBA");
                format = RenderTextureFormat.ARGB32;
            }
            Target = Create(source.Width, source.Height, format, source.DepthBits);
        }
        var sampled = Target.Texture.Id != 0 ? Target.Texture : Target.Depth;
        if (version == source.Version)
        {
            NativeTexture.ApplyAnisotropy(sampled, source, ref aniso);
            return;
        }
        NativeTexture.ApplySampling(sampled, source, ref aniso);
        version = source.Version;
    }

    /// <summary>The raylib pixel format of a colour format, or null for depth and for formats raylib has no texture for.</summary>
    public static PixelFormat? PixelFormatOf(RenderTextureFormat format) => format switch
    {
        RenderTextureFormat.ARGB32 or RenderTextureFormat.Default => PixelFormat.UncompressedR8G8B8A8,
        RenderTextureFormat.ARGBHalf => PixelFormat.UncompressedR16G16B16A16,
        RenderTextureFormat.RGB565 => PixelFormat.UncompressedR5G6B5,
        RenderTextureFormat.ARGB4444 => PixelFormat.UncompressedR4G4B4A4,
        RenderTextureFormat.R8 => PixelFormat.UncompressedGrayscale,
        _ => null,
    };

    /// <summary>A complete frame buffer of the format, or one with id 0 when the device refuses it.</summary>
    public static RenderTexture2D Create(int width, int height, RenderTextureFormat format, int depthBits)
    {
        var fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return default;
        Rlgl.EnableFramebuffer(fbo);
        // The colour texture keeps the size even without an id: raylib takes a target's size from it.
        var target = new RenderTexture2D { Id = fbo, Texture = new RL.Texture2D { Width = width, Height = height, Mipmaps = 1 } };
        if (format == RenderTextureFormat.Depth)
        {
            var depth = Rlgl.LoadTextureDepth(width, height, false);
            target.Depth = new RL.Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1 };
            Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        }
        else if (PixelFormatOf(format) is { } pixels)
        {
            var colour = Rlgl.LoadTexture(null, width, height, pixels, 1);
            target.Texture = new RL.Texture2D { Id = colour, Width = width, Height = height, Mipmaps = 1, Format = pixels };
            Rlgl.FramebufferAttach(fbo, colour, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (depthBits > 0)
            {
                var depth = Rlgl.LoadTextureDepth(width, height, true);
                target.Depth = new RL.Texture2D { Id = depth, Width = width, Height = height, Mipmaps = 1 };
                Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
            }
        }
        var complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (complete) return target;
        Unload(target);
        return default;
    }

    public static void Unload(RenderTexture2D target)
    {
        // The frame buffer takes its depth attachment with it.
        if (target.Texture.Id != 0) Rlgl.UnloadTexture(target.Texture.Id);
        Rlgl.UnloadFramebuffer(target.Id);
    }

    public void Dispose()
    {
        if (Target.Id != 0) Unload(Target);
        Target = default;
    }
}
