namespace Engine;

/// <summary>An image the GPU samples: a texture from pixels or a render texture. Texture coordinates have v = 0 at the bottom row.</summary>
public abstract class Texture : NativeAsset
{
    FilterMode filterMode = FilterMode.Bilinear;
    TextureWrapMode wrapMode = TextureWrapMode.Repeat;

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
}
