namespace Engine;

/// <summary>An image the GPU samples: a texture from pixels or a render texture. Texture coordinates have v = 0 at the bottom row.</summary>
public abstract class Texture : NativeAsset
{
    FilterMode filterMode = FilterMode.Bilinear;
    TextureWrapMode wrapMode = TextureWrapMode.Repeat;
    float mipMapBias;
    int anisoLevel = 1;

    public int Width { get; protected set; }
    public int Height { get; protected set; }

    public FilterMode FilterMode
    {
        get => filterMode;
        set { if (filterMode != value) { filterMode = value; MarkChanged(); } }
    }

    public TextureWrapMode WrapMode
    {
        get => wrapMode;
        set { if (wrapMode != value) { wrapMode = value; MarkChanged(); } }
    }

    /// <summary>The texture's own anisotropic level, 1 (off) to 16; the quality settings decide whether it is used.</summary>
    public int AnisoLevel
    {
        get => anisoLevel;
        set { var v = Math.Clamp(value, 0, 16); if (anisoLevel != v) { anisoLevel = v; MarkChanged(); } }
    }

    /// <summary>The level the texture samples at under the quality settings: its own, none, or at least 9 when forced.</summary>
    public int EffectiveAnisoLevel => QualitySettings.AnisotropicFiltering switch
    {
        AnisotropicFiltering.Disable => 1,
        AnisotropicFiltering.ForceEnable => Math.Max(9, anisoLevel),
        _ => Math.Max(1, anisoLevel),
    };

    /// <summary>Shifts the mip level sampled: negative values pick sharper levels.</summary>
    public float MipMapBias
    {
        get => mipMapBias;
        set { if (mipMapBias != value) { mipMapBias = value; MarkChanged(); } }
    }
}
