namespace Engine;

/// <summary>An image the GPU samples: a texture from pixels or a render texture. Texture coordinates have v = 0 at the bottom row.</summary>
public abstract class Texture : NativeAsset
{
    FilterMode filterMode = FilterMode.Bilinear;
    TextureWrapMode wrapMode = TextureWrapMode.Repeat;
    float mipMapBias;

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

    /// <summary>Shifts the mip level sampled: negative values pick sharper levels.</summary>
    public float MipMapBias
    {
        get => mipMapBias;
        set { if (mipMapBias != value) { mipMapBias = value; MarkChanged(); } }
    }
}
