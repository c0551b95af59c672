/*
 * Turns strings into textured glyph quads. DrawTextMesh has LayOut place a text around the origin
 * of its own plane, then EmitGlyphs sends the quads through the object's matrix. LayOut reads the
 * text twice, first to measure the block so the anchor can be applied, then to place the glyphs
 * line by line. LineEnd, LineWidth, Advance and CodepointAt serve both passes, which keeps
 * measured and drawn widths equal.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

internal sealed unsafe partial class FrameDrawer
{
    /// <summary>
    /// Scratch list reused between text meshes to avoid allocating; its quads hold only until the
    /// next DrawTextMesh clears it.
    /// </summary>
    readonly List<GlyphQuad> meshGlyphs = new();

    /// <summary>Bakes what the font was asked for; baking fills the model's atlas.</summary>
    void IRenderDevice.PrepareFont(FontAtlas atlas) => resources.Font(atlas.Font, "");

    void DrawTextMesh(TextMesh text, Material material)
    {
        if (text.Text.Length == 0) return;
        var font = resources.Font(text.Font, text.Text);
        UseMaterial(material);
        // One line is CharacterSize world units high.
        var scale = text.CharacterSize / font.BaseSize;
        meshGlyphs.Clear();
        // Laid out at the origin, since the transform's matrix moves the glyphs into the world
        // afterwards.
        LayOut(font, text.Text, scale, text.LineSpacing, Vector2.Zero, text.Anchor, text.Alignment, meshGlyphs);
        EmitGlyphs(font, CollectionsMarshal.AsSpan(meshGlyphs), text.Transform.LocalToWorld, Tint(material.Color, text.Color));
    }

    /// <summary>
    /// Lays a text out in a plane (x right, y up, in baked pixels times scale) with its anchor at the given point.
    /// Lines break at '\n'.
    /// </summary>
    void LayOut(NativeFont font, string text, float scale, float lineSpacing, Vector2 at, TextAnchor anchor,
        TextAlignment alignment, List<GlyphQuad> into)
    {
        var lineHeight = font.BaseSize * scale * lineSpacing;
        var lines = 1;
        var blockWidth = 0f;
        // Counts lines and finds the widest. A trailing '\n' adds an empty line: "a\n" gives 2, as
        // the second pass also walks it.
        for (var start = 0; start < text.Length; lines++)
        {
            var end = LineEnd(text, start);
            blockWidth = MathF.Max(blockWidth, LineWidth(font, text, start, end) * scale);
            if (end >= text.Length) break;
            start = end + 1;
        }
        var column = (int)anchor % 3;
        var row = (int)anchor / 3;
        // The anchor's column shifts the block left by none, half or all of its width.
        var left = at.X - column * 0.5f * blockWidth;
        // The row raises the top by none, half or all of the block's height: two lines of height
        // 10 with row 1 start 10 above the point.
        var top = at.Y + row * 0.5f * (lines * lineHeight);

        float texW = font.TextureWidth, texH = font.TextureHeight, pad = font.Padding;
        // The built-in font gets one extra baked pixel after each glyph; LineWidth must add the
        // same, or centred and right-aligned lines drift.
        var spacing = font == resources.BuiltinFont ? 1f : 0f;
        var lineTop = top;
        // Runs while start <= Length, so an empty last line is still visited; the break below ends
        // the loop.
        for (var start = 0; start <= text.Length;)
        {
            var end = LineEnd(text, start);
            var width = LineWidth(font, text, start, end) * scale;
            var x = left + (alignment switch { TextAlignment.Center => (blockWidth - width) / 2f, TextAlignment.Right => blockWidth - width, _ => 0f });
            for (var i = start; i < end; i++)
            {
                var cp = CodepointAt(text, ref i);
                // A character without a glyph takes no room, and LineWidth skips it likewise.
                if (!font.TryGlyph(cp, out var g, out var r)) continue;
                if (cp != ' ' && r.Width > 0)
                {
                    // The quad grows by the padding on each side, matching the texture coordinates
                    // below, so the glyph itself keeps its size. OffsetY counts down from the
                    // line's top while y goes up, hence the subtraction.
                    var x0 = x + (g.OffsetX - pad) * scale;
                    var y0 = lineTop - (g.OffsetY - pad) * scale;
                    // The atlas is stored top row first.
                    into.Add(new GlyphQuad(x0, y0, x0 + (r.Width + 2 * pad) * scale, y0 - (r.Height + 2 * pad) * scale,
                        (r.X - pad) / texW, (r.Y - pad) / texH, (r.X + r.Width + pad) / texW, (r.Y + r.Height + pad) / texH));
                }
                // Blank glyphs add no quad but still move the pen.
                x += (Advance(g, r) + spacing) * scale;
            }
            lineTop -= lineHeight;
            if (end >= text.Length) break;
            start = end + 1;
        }
    }

    /// <summary>Draws laid-out glyphs through the matrix (screen texts pass the identity and skip the transform).</summary>
    void EmitGlyphs(NativeFont font, ReadOnlySpan<GlyphQuad> glyphs, in Matrix4x4 m, Color32 color)
    {
        BeginPrimitives(font.TextureId, DrawMode.Quads);
        SetColour(color);
        // Tested once per text, so identity matrices cost no transform per corner.
        var identity = m.IsIdentity;
        foreach (ref readonly var g in glyphs)
        {
            // Corners go round the quad from bottom left by way of the top; another order would
            // twist it or flip its winding.
            Corner(new Vector3(g.X0, g.Bottom, 0), new Vector2(g.U0, g.VBottom), m, identity);
            Corner(new Vector3(g.X0, g.Top, 0), new Vector2(g.U0, g.VTop), m, identity);
            Corner(new Vector3(g.X1, g.Top, 0), new Vector2(g.U1, g.VTop), m, identity);
            Corner(new Vector3(g.X1, g.Bottom, 0), new Vector2(g.U1, g.VBottom), m, identity);
        }
        EndPrimitives();
    }

    static void Corner(Vector3 p, Vector2 uv, in Matrix4x4 m, bool identity)
    {
        if (!identity) p = Vector3.Transform(p, m);
        // rlgl attaches the current texture coordinate to the next vertex, so it has to be set
        // first.
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    static int LineEnd(string text, int start)
    {
        // A start equal to the text's length is allowed: IndexOf then finds nothing and the line
        // is empty.
        var end = text.IndexOf('\n', start);
        return end < 0 ? text.Length : end;
    }

    /// <summary>
    /// Width in baked pixels, which callers multiply by their scale. The spacing after the last
    /// glyph counts too: three built-in glyphs of advance 8 give 3 * (8 + 1) = 27.
    /// </summary>
    float LineWidth(NativeFont font, string text, int start, int end)
    {
        var spacing = font == resources.BuiltinFont ? 1f : 0f;
        var width = 0f;
        for (var i = start; i < end; i++)
            if (font.TryGlyph(CodepointAt(text, ref i), out var g, out var r)) width += Advance(g, r) + spacing;
        return width;
    }

    /// <summary>
    /// An advance of 0 falls back to the glyph's rectangle width, so characters do not pile up on
    /// one spot.
    /// </summary>
    static float Advance(in GlyphInfo g, in Raylib_cs.Rectangle r) => g.AdvanceX == 0 ? r.Width : g.AdvanceX;

    /// <summary>The character at i, stepping over the second half of a surrogate pair.</summary>
    static int CodepointAt(string text, ref int i)
    {
        // For a pair at 3 and 4, i is left at 4 and the caller's own i++ moves on to 5. An
        // unpaired half is returned as it is.
        if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            return char.ConvertToUtf32(text[i], text[++i]);
        return text[i];
    }
}
