/*
 * Creates the GPU target on the first Sync, then reapplies the texture's sampling settings only
 * when the source's version differs from the last one applied.
 */
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>The frame buffer of a render texture, with its colour texture for sampling.</summary>
internal sealed class NativeRenderTarget : ITextureHandle, IDisposable
{
    int version = -1;

    public RenderTexture2D Target { get; private set; }

    public uint TextureId => Target.Texture.Id;

    public void Sync(RenderTexture source)
    {
        if (Target.Id == 0) Target = Raylib.LoadRenderTexture(source.Width, source.Height);
        if (version == source.Version) return;
        NativeTexture.ApplySampling(Target.Texture, source);
        version = source.Version;
    }

    public void Dispose()
    {
        if (Target.Id != 0) Raylib.UnloadRenderTexture(Target);
        // With the id back at 0, a second Dispose does nothing.
        Target = default;
    }
}
