using Raylib_cs;
using RL = Raylib_cs;

namespace Engine.Desktop;

/// <summary>The GPU copy of a texture from pixels, uploaded again when the texture's version moves.</summary>
internal sealed unsafe class NativeTexture : ITextureHandle, IDisposable
{
    RL.Texture2D texture;
    int version = -1, aniso = 1;

    public uint TextureId => texture.Id;

    public void Sync(Engine.Texture2D source)
    {
        if (version == source.Version && texture.Id != 0)
        {
            // The quality settings may change the level without touching the texture.
            ApplyAnisotropy(texture, source, ref aniso);
            return;
        }
        fixed (Color32* pixels = source.Pixels)
        {
            if (texture.Id != 0 && texture.Width == source.Width && texture.Height == source.Height)
                Raylib.UpdateTexture(texture, pixels);
            else
            {
                if (texture.Id != 0) Raylib.UnloadTexture(texture);
                var image = new Image { Data = pixels, Width = source.Width, Height = source.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                texture = Raylib.LoadTextureFromImage(image);
                aniso = 1;
            }
        }
        ApplySampling(texture, source, ref aniso);
        version = source.Version;
    }

    /// <summary>Filter, wrap and anisotropy; trilinear filtering builds the mip chain first.</summary>
    public static void ApplySampling(RL.Texture2D texture, Texture source, ref int appliedAniso)
    {
        if (source.FilterMode == FilterMode.Trilinear) Raylib.GenTextureMipmaps(&texture);
        Raylib.SetTextureFilter(texture, source.FilterMode switch
        {
            FilterMode.Point => TextureFilter.Point,
            FilterMode.Trilinear => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        });
        Raylib.SetTextureWrap(texture, source.WrapMode == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        ApplyAnisotropy(texture, source, ref appliedAniso);
    }

    const int AnisotropyParameter = 0x3000;

    /// <summary>Sets the texture's anisotropic level when it differs from the one applied; point filtering takes none.</summary>
    public static void ApplyAnisotropy(RL.Texture2D texture, Texture source, ref int appliedAniso)
    {
        var level = source.FilterMode == FilterMode.Point ? 1 : source.EffectiveAnisoLevel;
        if (level == appliedAniso) return;
        Rlgl.TextureParameters(texture.Id, AnisotropyParameter, level);
        appliedAniso = level;
    }

    public void Dispose()
    {
        if (texture.Id != 0) Raylib.UnloadTexture(texture);
        texture = default;
    }
}
