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
    public int Padding => font.GlyphPadding;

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
        RL.Font baked;
        fixed (byte* bytes = data)
        fixed (int* cps = codepoints)
        fixed (byte* type = ".ttf\0"u8)
            baked = Raylib.LoadFontFromMemory((sbyte*)type, bytes, data.Length, atlas.Size, cps, codepoints.Length);
        if (baked.Texture.Id == 0 || baked.Texture.Id == Raylib.GetFontDefault().Texture.Id || baked.GlyphCount == 0)
        {
            if (!failedLogged) EngineLog.Error($"[Font.Bake] '{source.Name}' could not be baked at {atlas.Size} px; its text draws with the default font");
            failedLogged = true;
            return;
        }
        // Text drawn between two baked sizes, or turned in the scene, falls between texels.
        Raylib.SetTextureFilter(baked.Texture, TextureFilter.Bilinear);
        Release();
        font = baked;
        for (var i = 0; i < font.GlyphCount; i++) glyphIndex[font.Glyphs[i].Value] = i;
        FillAtlas();
    }

    /// <summary>
    /// Tells the model where each glyph landed, in units of the baked size, with the corners' texture coordinates as
    /// the atlas stores its rows (top row first).
    /// </summary>
    void FillAtlas()
    {
        float size = font.BaseSize, texW = font.Texture.Width, texH = font.Texture.Height, pad = font.GlyphPadding;
        atlas.BeginFill(font.Texture.Width, font.Texture.Height);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            var r = font.Recs[i];
            var blank = g.Value == ' ' || r.Width <= 0;
            atlas.SetGlyph(g.Value, blank
                ? new FontGlyph(g.OffsetX / size, g.OffsetY / size, 0, 0, default, default)
                : new FontGlyph((g.OffsetX - pad) / size, (g.OffsetY - pad) / size, (r.Width + 2 * pad) / size, (r.Height + 2 * pad) / size,
                    new System.Numerics.Vector2((r.X - pad) / texW, (r.Y + r.Height + pad) / texH),
                    new System.Numerics.Vector2((r.X + r.Width + pad) / texW, (r.Y - pad) / texH)));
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
