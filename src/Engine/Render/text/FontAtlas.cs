namespace Engine;

/// <summary>
/// The glyphs of a font's characters baked at one pixel size: a texture the backend fills and the place of each glyph
/// in it, so the UI builds text meshes of its own and the backend draws them as any other triangles. Until a backend
/// fills it (or without a window) it holds no glyph.
/// </summary>
internal sealed class FontAtlas
{
    const int SmallestSize = 4, LargestSize = 256;

    static int generation;

    readonly Dictionary<int, FontGlyph> glyphs = new();

    public FontAtlas(Font font, int size)
    {
        Font = font;
        Size = size;
        Texture = new AtlasTexture(this) { Name = $"{font.Name} {size}px atlas" };
    }

    /// <summary>
    /// The size baked for text drawn this many pixels high: the whole pixel size up to 24, then the next step of 4,
    /// 8 and 16 pixels, so text drawn at a size in between is a little smaller than its glyphs and sizes that change
    /// with the camera bake a few atlases, not one a frame.
    /// </summary>
    public static int SizeFor(float pixels)
    {
        if (!(pixels > SmallestSize)) return SmallestSize;
        if (pixels <= 24) return (int)MathF.Round(pixels);
        var step = pixels <= 64 ? 4 : pixels <= 128 ? 8 : 16;
        return Math.Min(LargestSize, (int)MathF.Ceiling(pixels / step) * step);
    }

    /// <summary>Bumped whenever any atlas is filled anew: text meshes built before may point at moved glyphs.</summary>
    public static int Generation => generation;

    /// <summary>The font baked.</summary>
    public Font Font { get; }

    /// <summary>The pixel height glyphs are baked at.</summary>
    public int Size { get; }

    /// <summary>The texture text meshes of this size sample.</summary>
    public Texture Texture { get; }

    /// <summary>Bumped on every fill.</summary>
    public int Version { get; private set; }

    /// <summary>The font's version the glyphs were baked for; -1 before the first fill.</summary>
    public int BakedFor { get; private set; } = -1;

    /// <summary>Whether the font asked for characters the atlas has not been filled with yet.</summary>
    public bool IsStale => BakedFor != Font.Version;

    /// <summary>The glyph of the character, or of '?' for a character the font lacks; false without either.</summary>
    public bool TryGlyph(int codepoint, out FontGlyph glyph) =>
        glyphs.TryGetValue(codepoint, out glyph) || glyphs.TryGetValue('?', out glyph);

    /// <summary>Starts a fill: the glyphs of the last one go.</summary>
    public void BeginFill(int width, int height)
    {
        glyphs.Clear();
        ((AtlasTexture)Texture).Resize(width, height);
    }

    public void SetGlyph(int codepoint, in FontGlyph glyph) => glyphs[codepoint] = glyph;

    public void EndFill()
    {
        BakedFor = Font.Version;
        Version++;
        generation++;
    }

    /// <summary>Forgets the glyphs: the texture they were in is gone with its window.</summary>
    public void Clear()
    {
        glyphs.Clear();
        BakedFor = -1;
        Version++;
        generation++;
    }

    /// <summary>Asks the device to bake what the font was asked for, when it has not yet.</summary>
    public void Prepare()
    {
        if (IsStale) RenderWorld.Current.Device.PrepareFont(this);
    }

    /// <summary>Stands for the backend's texture of the atlas.</summary>
    internal sealed class AtlasTexture(FontAtlas atlas) : Texture
    {
        public FontAtlas Atlas { get; } = atlas;

        public void Resize(int width, int height)
        {
            Width = width;
            Height = height;
        }
    }
}
