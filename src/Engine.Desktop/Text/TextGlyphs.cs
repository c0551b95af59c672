namespace Engine.Desktop;

/// <summary>
/// One screen text as last laid out: its glyph quads in pixels and the rectangle they cover, kept while the text,
/// its font (and the font's bake), size, rectangle and anchor stay the same.
/// </summary>
internal sealed class TextGlyphs
{
    string? text;
    Font? font;
    int fontVersion;
    bool fontGone;
    float size;
    Rect rect;
    TextAnchor anchor;

    public readonly List<GlyphQuad> Quads = new();

    /// <summary>The baked face the quads point into; null when no font could be baked, and nothing is drawn.</summary>
    public BakedFace? Face { get; private set; }

    public Rect Bounds { get; private set; }

    internal bool Matches(in ScreenDrawCommand cmd) =>
        Face != null && ReferenceEquals(font, cmd.Font) && fontVersion == Font.Resolve(cmd.Font).Version && fontGone == (cmd.Font?.IsDestroyed ?? false)
        && size == cmd.FontSize && rect == cmd.Rect && anchor == cmd.Anchor && string.Equals(text, cmd.Text, StringComparison.Ordinal);

    /// <summary>Takes the command's key once its quads are laid out (after its characters were baked).</summary>
    internal void Keep(in ScreenDrawCommand cmd, BakedFace? face)
    {
        text = cmd.Text;
        font = cmd.Font;
        fontVersion = Font.Resolve(cmd.Font).Version;
        fontGone = cmd.Font?.IsDestroyed ?? false;
        size = cmd.FontSize;
        rect = cmd.Rect;
        anchor = cmd.Anchor;
        Face = face;
        if (Quads.Count == 0)
        {
            Bounds = default;
            return;
        }
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (var q in Quads)
        {
            xMin = MathF.Min(xMin, MathF.Min(q.X0, q.X1));
            xMax = MathF.Max(xMax, MathF.Max(q.X0, q.X1));
            yMin = MathF.Min(yMin, MathF.Min(q.Top, q.Bottom));
            yMax = MathF.Max(yMax, MathF.Max(q.Top, q.Bottom));
        }
        Bounds = Rect.MinMax(xMin, yMin, xMax, yMax);
    }
}
