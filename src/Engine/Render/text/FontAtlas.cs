namespace Engine;

/// <summary>
/// The glyphs a font's characters were baked into: a texture the backend fills and the place of each glyph in it,
/// so the UI builds text meshes of its own and the backend draws them as any other triangles. Until a backend fills
/// it (or without a window) it holds no glyph.
/// </summary>
internal sealed class FontAtlas
{
    /// <summary>The atlas of the backend's built-in font, drawn for texts that name no font.</summary>
    public static readonly FontAtlas Builtin = new(null);

    static int generation;

    readonly Dictionary<int, FontGlyph> glyphs = new();

    public FontAtlas(Font? font)
    {
        Font = font;
        Texture = new AtlasTexture(this) { Name = (font?.Name ?? "builtin font") + " atlas" };
    }

    /// <summary>Bumped whenever any atlas is filled anew: text meshes built before may point at moved glyphs.</summary>
    public static int Generation => generation;

    /// <summary>The font baked, or null for the built-in one.</summary>
    public Font? Font { get; }

    /// <summary>The texture text meshes of the font sample.</summary>
    public Texture Texture { get; }

    /// <summary>Bumped on every fill.</summary>
    public int Version { get; private set; }

    /// <summary>The font's version the glyphs were baked for; -1 before the first fill.</summary>
    public int BakedFor { get; private set; } = -1;

    /// <summary>Whether the font asked for characters the atlas has not been filled with yet.</summary>
    public bool IsStale => BakedFor != (Font?.Version ?? 0);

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
        BakedFor = Font?.Version ?? 0;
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
