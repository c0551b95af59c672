using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// One font baked at one pixel size: the glyphs its font was asked for, rasterised from the outlines at that size and
/// sampled with filtering, baked again when more are asked for.
/// </summary>
internal sealed unsafe class BakedFace : IDisposable
{
    readonly Dictionary<int, int> glyphIndex = new();
    readonly FontAtlas atlas;
    RL.Font font;
    int version = -1;
    bool failedLogged;

    public BakedFace(FontAtlas atlas) => this.atlas = atlas;

    public Font Font => atlas.Font;

    public uint TextureId => font.Texture.Id;
    public int TextureWidth => font.Texture.Width;
    public int TextureHeight => font.Texture.Height;

    /// <summary>Pixel height the glyphs were baked at.</summary>
    public int BaseSize => font.BaseSize;

    /// <summary>Empty pixels round each glyph in the texture, so filtering never reads a neighbour.</summary>
    public const int Padding = 4;

    public bool IsReady => font.Texture.Id != 0;

    /// <summary>Bakes the font's characters when it was asked for some since the last bake; keeps the last bake when this one fails.</summary>
    public void Sync()
    {
        var source = atlas.Font;
        if (version == source.Version) return;
        version = source.Version;
        var codepoints = source.Codepoints;
        if (codepoints.Length == 0) return;
        var data = source.Data;
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(bytes, data.Length, atlas.Size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null)
        {
            if (!failedLogged) EngineLog.Error($"[Font.Bake] '{source.Name}' could not be baked at {atlas.Size} px; its text draws with the default font");
            failedLogged = true;
            return;
        }
        Release();
        font = Pack(glyphs, codepoints.Length, atlas.Size);
        for (var i = 0; i < font.GlyphCount; i++) glyphIndex[font.Glyphs[i].Value] = i;
        FillAtlas();
    }

    /// <summary>
    /// Packs the rasterised glyphs in rows into one texture, white with the glyphs' coverage as alpha, sampled with
    /// filtering for text drawn between two baked sizes or turned in the scene. The texture grows until every glyph
    /// fits (raylib's own packer guesses its size and drops what does not fit).
    /// </summary>
    static RL.Font Pack(GlyphInfo* glyphs, int count, int size)
    {
        var area = 0L;
        var widest = 1;
        for (var i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            area += (long)(image.Width + 2 * Padding) * (image.Height + 2 * Padding);
            widest = Math.Max(widest, image.Width + 2 * Padding);
        }
        var width = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(widest, (int)Math.Sqrt(area * 1.2)));
        var recs = (RL.Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(RL.Rectangle)));
        int x = 0, y = 0, row = 0;
        for (var i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            int w = image.Width + 2 * Padding, h = image.Height + 2 * Padding;
            if (x + w > width)
            {
                (x, y, row) = (0, y + row, 0);
            }
            recs[i] = new RL.Rectangle(x + Padding, y + Padding, image.Width, image.Height);
            x += w;
            row = Math.Max(row, h);
        }
        var height = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, y + row));
        var pixels = (byte*)Raylib.MemAlloc((uint)(width * height * 2));
        for (var p = 0; p < width * height; p++) (pixels[2 * p], pixels[2 * p + 1]) = (255, 0);
        for (var i = 0; i < count; i++)
        {
            var image = glyphs[i].Image;
            if (image.Data == null) continue;
            var coverage = (byte*)image.Data;
            int left = (int)recs[i].X, top = (int)recs[i].Y;
            for (var gy = 0; gy < image.Height; gy++)
                for (var gx = 0; gx < image.Width; gx++)
                    pixels[2 * ((top + gy) * width + left + gx) + 1] = coverage[gy * image.Width + gx];
        }
        var picture = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        var texture = Raylib.LoadTextureFromImage(picture);
        Raylib.UnloadImage(picture);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return new RL.Font { BaseSize = size, GlyphCount = count, GlyphPadding = Padding, Texture = texture, Recs = recs, Glyphs = glyphs };
    }

    /// <summary>
    /// Tells the model where each glyph landed, in units of the baked size, with the corners' texture coordinates as
    /// the atlas stores its rows (top row first).
    /// </summary>
    void FillAtlas()
    {
        float size = font.BaseSize, texW = font.Texture.Width, texH = font.Texture.Height, pad = Padding;
        atlas.BeginFill(font.Texture.Width, font.Texture.Height);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            var r = font.Recs[i];
            var blank = g.Value == ' ' || r.Width <= 0;
            atlas.SetGlyph(g.Value, blank
                ? new FontGlyph(g.OffsetX / size, g.OffsetY / size, 0, 0, default, default)
                : new FontGlyph((g.OffsetX - pad) / size, (g.OffsetY - pad) / size, (r.Width + 2 * pad) / size, (r.Height + 2 * pad) / size,
                    new Vector2((r.X - pad) / texW, (r.Y + r.Height + pad) / texH),
                    new Vector2((r.X + r.Width + pad) / texW, (r.Y - pad) / texH)));
        }
        atlas.EndFill();
    }

    /// <summary>The glyph and its atlas rectangle; '?' stands in for a missing character.</summary>
    public bool TryGlyph(int codepoint, out GlyphInfo glyph, out RL.Rectangle rect)
    {
        if (!glyphIndex.TryGetValue(codepoint, out var i) && !glyphIndex.TryGetValue('?', out i))
        {
            glyph = default;
            rect = default;
            return false;
        }
        glyph = font.Glyphs[i];
        rect = font.Recs[i];
        return true;
    }

    void Release()
    {
        if (font.Texture.Id != 0) Raylib.UnloadFont(font);
        font = default;
        glyphIndex.Clear();
    }

    public void Dispose()
    {
        Release();
        version = -1;
        atlas.Clear();
    }
}
