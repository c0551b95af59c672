using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

internal sealed unsafe partial class FrameDrawer
{
    readonly List<GlyphQuad> meshGlyphs = new();

    /// <summary>Bakes what the font was asked for; baking fills the model's atlas.</summary>
    void IRenderDevice.PrepareFont(FontAtlas atlas) => resources.Face(atlas);

    void DrawTextMesh(TextMesh text, Material material)
    {
        if (text.Text.Length == 0) return;
        var m = text.Transform.LocalToWorld;
        var face = resources.Face(text.Font, text.Text, PixelsHigh(m, text.CharacterSize));
        if (face == null) return;
        UseMaterial(material);
        // One line is CharacterSize world units high.
        var scale = text.CharacterSize / face.BaseSize;
        meshGlyphs.Clear();
        LayOut(face, text.Text, scale, text.LineSpacing, Vector2.Zero, text.Anchor, text.Alignment, meshGlyphs);
        EmitGlyphs(face, CollectionsMarshal.AsSpan(meshGlyphs), m, Tint(material.Color, text.Color));
    }

    /// <summary>
    /// How many pixels of the camera's viewport a line of the text covers where it stands: the longer of its height
    /// and of a square as wide, so a text seen at a slant is baked for the way it shows largest.
    /// </summary>
    float PixelsHigh(in Matrix4x4 localToWorld, float lineHeight)
    {
        var origin = localToWorld.Translation;
        var at = Vector4.Transform(new Vector4(origin, 1), worldToClip);
        // Behind the camera it does not show: the smallest bake serves.
        if (at.W <= 1e-6f) return 0;
        var up = Vector4.Transform(new Vector4(origin + Vector3.TransformNormal(new Vector3(0, lineHeight, 0), localToWorld), 1), worldToClip);
        var right = Vector4.Transform(new Vector4(origin + Vector3.TransformNormal(new Vector3(lineHeight, 0, 0), localToWorld), 1), worldToClip);
        return MathF.Max(OnViewport(at, up), OnViewport(at, right));
    }

    /// <summary>The distance in viewport pixels between two clip-space points (the second one's w taken as the first's when behind).</summary>
    float OnViewport(Vector4 a, Vector4 b)
    {
        var w = b.W > 1e-6f ? b.W : a.W;
        var d = new Vector2(b.X / w - a.X / a.W, b.Y / w - a.Y / a.W) * (viewportSize / 2f);
        return d.Length();
    }

    /// <summary>
    /// Lays a text out in a plane (x right, y up, in baked pixels times scale) with its anchor at the given point.
    /// Lines break at '\n'. The pen moves as the font's metrics measure, as the UI's own layout and the font's character
    /// records do, whatever size the glyphs were baked at.
    /// </summary>
    static void LayOut(BakedFace font, string text, float scale, float lineSpacing, Vector2 at, TextAnchor anchor,
        TextAlignment alignment, List<GlyphQuad> into)
    {
        var size = font.BaseSize * scale;
        var metrics = Engine.UI.FontMetrics.For(font.Font);
        metrics.Sync(font.Font);
        var lineHeight = size * lineSpacing;
        var lines = 1;
        var blockWidth = 0f;
        for (var start = 0; start < text.Length; lines++)
        {
            var end = LineEnd(text, start);
            blockWidth = MathF.Max(blockWidth, LineWidth(metrics, text, start, end, size));
            if (end >= text.Length) break;
            start = end + 1;
        }
        var column = (int)anchor % 3;
        var row = (int)anchor / 3;
        var left = at.X - column * 0.5f * blockWidth;
        var top = at.Y + row * 0.5f * (lines * lineHeight);

        float texW = font.TextureWidth, texH = font.TextureHeight, pad = BakedFace.Padding;
        var lineTop = top;
        for (var start = 0; start <= text.Length;)
        {
            var end = LineEnd(text, start);
            var width = LineWidth(metrics, text, start, end, size);
            var x = left + (alignment switch { TextAlignment.Center => (blockWidth - width) / 2f, TextAlignment.Right => blockWidth - width, _ => 0f });
            for (var i = start; i < end; i++)
            {
                var cp = CodepointAt(text, ref i);
                var advance = metrics.Advance(cp, size);
                if (!font.TryGlyph(cp, out var g, out var r))
                {
                    x += advance;
                    continue;
                }
                if (cp != ' ' && r.Width > 0)
                {
                    var x0 = x + (g.OffsetX - pad) * scale;
                    var y0 = lineTop - (g.OffsetY - pad) * scale;
                    // The atlas is stored top row first.
                    into.Add(new GlyphQuad(x0, y0, x0 + (r.Width + 2 * pad) * scale, y0 - (r.Height + 2 * pad) * scale,
                        (r.X - pad) / texW, (r.Y - pad) / texH, (r.X + r.Width + pad) / texW, (r.Y + r.Height + pad) / texH));
                }
                x += advance;
            }
            lineTop -= lineHeight;
            if (end >= text.Length) break;
            start = end + 1;
        }
    }

    /// <summary>Draws laid-out glyphs through the matrix (screen texts pass the identity and skip the transform).</summary>
    void EmitGlyphs(BakedFace font, ReadOnlySpan<GlyphQuad> glyphs, in Matrix4x4 m, Color32 color)
    {
        BeginPrimitives(font.TextureId, DrawMode.Quads);
        SetColour(color);
        var identity = m.IsIdentity;
        foreach (ref readonly var g in glyphs)
        {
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
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    static int LineEnd(string text, int start)
    {
        var end = text.IndexOf('\n', start);
        return end < 0 ? text.Length : end;
    }

    static float LineWidth(Engine.UI.FontMetrics metrics, string text, int start, int end, float size)
    {
        var width = 0f;
        for (var i = start; i < end; i++) width += metrics.Advance(CodepointAt(text, ref i), size);
        return width;
    }

    /// <summary>The character at i, stepping over the second half of a surrogate pair.</summary>
    static int CodepointAt(string text, ref int i)
    {
        if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            return char.ConvertToUtf32(text[i], text[++i]);
        return text[i];
    }
}
