/*
 * Turns a rich-text string into placed lines, link areas and, when asked, one quad per character.
 * Layout runs the steps in a fixed order: Parse strips tags and records a style per character,
 * BreakLines cuts the clean text into line ranges, and Layout then walks those lines to place runs
 * and fill the result. The steps pass their work on through static buffers, which hold only the
 * latest text, so a nested Layout call would overwrite them.
 */
using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Engine.UI;

public sealed partial class Text
{
    internal sealed class LayoutResult
    {
        public readonly List<TextLink> Links = new();
        /// <summary>
        /// Visible counts characters of the tag-free text up to the end of the last shown line,
        /// line feeds included.
        /// </summary>
        public int Visible, LineCount;
        public float Width, Height;

        public void Clear()
        {
            Links.Clear();
            Visible = LineCount = 0;
            Width = Height = 0;
        }
    }

    /// <summary>
    /// Link is an index into LinkSpans, or -1 outside links. Layout compares styles by value to
    /// find runs, so a field added here would also split runs.
    /// </summary>
    readonly record struct Style(Color Color, float Size, int Link);

    /// <summary>
    /// End is exclusive and leaves out the line feed that ended the line. Width omits trailing
    /// spaces; Height is MaxSize times the line spacing.
    /// </summary>
    readonly record struct Line(int Start, int End, float Width, float Height, float MaxSize);

    // Layout runs on the main thread only; these are reused from one layout to the next.
    static readonly StringBuilder Clean = new();
    /// <summary>
    /// One entry per character of Clean, an index into Styles; the two must grow together.
    /// </summary>
    static readonly List<int> StyleOf = new();
    static readonly List<Style> Styles = new();
    static readonly List<Line> Lines = new();
    /// <summary>
    /// The range indexes Clean; end is -1 while the link is still open.
    /// </summary>
    static readonly List<(string id, int start, int end)> LinkSpans = new();
    static readonly Stack<Color> Colors = new();
    static readonly Stack<float> Sizes = new();

    /// <summary>
    /// Lays the text out in the rectangle; with a mesh given, adds one quad per shown character to it from the atlas
    /// (line breaks, spaces and the second half of a surrogate pair included, as quads of no size), in text order.
    /// </summary>
    void Layout(string source, Rect rect, LayoutResult result, bool wrap, bool truncate, VertexHelper? mesh = null, FontAtlas? atlas = null)
    {
        result.Clear();
        var metrics = FontMetrics.For(Font);
        metrics.Sync(Font);
        Parse(source);
        // Quads are made only when there is both a mesh and an atlas; without a mesh the call just
        // measures. Preparing the atlas reads Clean, so it must follow Parse.
        if (mesh == null) atlas = null;
        else if (atlas != null) Prepare(atlas);
        BreakLines(metrics, wrap ? rect.Width : float.PositiveInfinity);

        var blockHeight = 0f;
        var visibleLines = 0;
        foreach (var line in Lines)
        {
            // The first line that doesn't fit hides every later one too, even a shorter one.
            if (truncate && blockHeight + line.Height > rect.Height + 0.001f) break;
            blockHeight += line.Height;
            visibleLines++;
            result.Width = MathF.Max(result.Width, line.Width);
        }
        result.LineCount = visibleLines;
        result.Height = blockHeight;
        // The start of the first hidden line equals the number of characters before it. The first
        // case also covers empty text, which has no lines to index.
        result.Visible = visibleLines == Lines.Count ? Clean.Length : Lines[visibleLines].Start;

        // The alignment value packs row and column: 5 gives row 1, column 2, so half the spare
        // height goes above the block and all the spare width goes left of each line.
        var row = (int)alignment / 3;
        var column = (int)alignment % 3;
        var top = rect.YMax - (rect.Height - blockHeight) * row * 0.5f;
        var links = LinkSpans.Count == 0 ? [] : new TextLink?[LinkSpans.Count];
        for (var l = 0; l < visibleLines; l++)
        {
            var line = Lines[l];
            var x = rect.XMin + (rect.Width - line.Width) * column * 0.5f;
            // The baseline comes from the line's largest size; each run then derives its own top
            // from it, so mixed sizes share one baseline.
            var baseline = top - line.MaxSize * lineSpacing * metrics.AscentRatio;
            for (var i = line.Start; i < line.End;)
            {
                var style = Styles[StyleOf[i]];
                var start = i;
                var runX = x;
                var runTop = baseline + style.Size * metrics.AscentRatio;
                while (i < line.End && Styles[StyleOf[i]] == style)
                {
                    var advance = AdvanceAt(metrics, i, style.Size);
                    if (atlas != null) AddGlyph(mesh!, atlas, i, x, runTop, advance, style);
                    x += advance;
                    i++;
                }
                if (style.Link >= 0)
                {
                    // Created on the link's first shown run. A link wrapped over two lines gets a
                    // rectangle on each.
                    var link = links[style.Link] ??= new TextLink(LinkSpans[style.Link].id, style.Link);
                    link.rects.Add(Rect.MinMax(runX, top - line.Height, x, top));
                }
            }
            // The line feed lies outside the line's range, so its empty quad is added here; this
            // keeps a quad's index equal to its character's index in Clean.
            if (atlas != null && line.End < Clean.Length && Clean[line.End] == '\n')
                AddGlyph(mesh!, atlas, line.End, x, baseline + line.MaxSize * metrics.AscentRatio, 0, Styles[StyleOf[line.End]]);
            top -= line.Height;
        }
        for (var i = 0; i < links.Length; i++)
        {
            var (id, start, end) = LinkSpans[i];
            // A link with no shown run still gets an entry, without rectangles, so Links keeps the
            // order of LinkSpans.
            var link = links[i] ?? new TextLink(id, i);
            link.Text = Clean.ToString(start, end - start);
            result.Links.Add(link);
        }
    }

    /// <summary>Has the atlas baked for every character of the text.</summary>
    static void Prepare(FontAtlas atlas)
    {
        if (Clean.Length > 0)
        {
            var chars = ArrayPool<char>.Shared.Rent(Clean.Length);
            Clean.CopyTo(0, chars, 0, Clean.Length);
            atlas.Font.RequestCharactersInTexture(chars.AsSpan(0, Clean.Length));
            ArrayPool<char>.Shared.Return(chars);
        }
        atlas.Prepare();
    }

    /// <summary>
    /// The quad of character i with the pen at x on a line whose top (for its size) is at top: the baked glyph, or
    /// before anything is baked the character's advance box, so the mesh keeps its shape without a GPU.
    /// </summary>
    void AddGlyph(VertexHelper mesh, FontAtlas atlas, int i, float x, float top, float advance, in Style style)
    {
        var c = Clean[i];
        var size = style.Size;
        Rect quad;
        Vector2 uvMin = default, uvMax = default;
        if (c < ' ' || char.IsLowSurrogate(c)) quad = new Rect(x, top, 0, 0);
        else
        {
            var codepoint = char.IsHighSurrogate(c) && i + 1 < Clean.Length && char.IsLowSurrogate(Clean[i + 1]) ? char.ConvertToUtf32(c, Clean[i + 1]) : c;
            if (atlas.TryGlyph(codepoint, out var g))
            {
                // Glyph measures are per unit of font size: at size 20, a Top of 0.2 and a Height
                // of 0.7 put the quad from 18 to 4 below top.
                quad = new Rect(x + g.Left * size, top - (g.Top + g.Height) * size, g.Width * size, g.Height * size);
                (uvMin, uvMax) = (g.UVMin, g.UVMax);
            }
            else quad = c == ' ' ? new Rect(x, top, 0, 0) : new Rect(x, top - size, advance, size);
        }
        var color = style.Color.ToColor32();
        Span<UIVertex> corners =
        [
            new(new Vector2(quad.XMin, quad.YMin), color, uvMin),
            new(new Vector2(quad.XMin, quad.YMax), color, new Vector2(uvMin.X, uvMax.Y)),
            new(new Vector2(quad.XMax, quad.YMax), color, uvMax),
            new(new Vector2(quad.XMax, quad.YMin), color, new Vector2(uvMax.X, uvMin.Y)),
        ];
        mesh.AddUIVertexQuad(corners);
    }

    float AdvanceAt(FontMetrics metrics, int i, float size)
    {
        var c = Clean[i];
        // A pair's whole advance is counted on its first half, so summing over characters counts
        // it once.
        if (char.IsLowSurrogate(c)) return 0;
        if (char.IsHighSurrogate(c) && i + 1 < Clean.Length && char.IsLowSurrogate(Clean[i + 1]))
            return metrics.Advance(char.ConvertToUtf32(c, Clean[i + 1]), size);
        return c < ' ' ? 0 : metrics.Advance(c, size);
    }

    /// <summary>Breaks at line feeds, and when wrapping before the word (or CJK character) that would cross the width.</summary>
    void BreakLines(FontMetrics metrics, float width)
    {
        Lines.Clear();
        if (Clean.Length == 0) return;
        for (var start = 0; ;)
        {
            var x = 0f;
            var breakAt = -1;
            var next = -1;
            var end = start;
            for (; end < Clean.Length; end++)
            {
                var c = Clean[end];
                if (c == '\n')
                {
                    next = end + 1;
                    break;
                }
                if (end > start && IsIdeograph(c)) breakAt = end;
                var advance = AdvanceAt(metrics, end, Styles[StyleOf[end]].Size);
                // With width 50 and advances of 10, "aaa bbbb" crosses at the second b; breakAt is
                // 4, so the line is "aaa " and the next starts at 4. The first character is taken
                // however wide it is, so each pass moves on. Spaces may hang over the edge, and a
                // surrogate pair isn't split.
                if (x + advance > width && end > start && c != ' ' && !char.IsLowSurrogate(c))
                {
                    if (breakAt > start) end = breakAt;
                    next = end;
                    break;
                }
                x += advance;
                if (c == ' ' || IsIdeograph(c)) breakAt = end + 1;
            }
            // A final line feed sets next to the text's end, so one more pass adds an empty last
            // line.
            AddLine(metrics, start, end);
            if (next < 0) return;
            start = next;
        }
    }

    void AddLine(FontMetrics metrics, int start, int end)
    {
        var width = 0f;
        var maxSize = 0f;
        var lastInk = start;
        for (var i = start; i < end; i++)
        {
            var size = Styles[StyleOf[i]].Size;
            maxSize = MathF.Max(maxSize, size);
            width += AdvanceAt(metrics, i, size);
            if (Clean[i] != ' ') lastInk = i + 1;
        }
        // Spaces at a line's end take no room when it is aligned.
        for (var i = lastInk; i < end; i++) width -= AdvanceAt(metrics, i, Styles[StyleOf[i]].Size);
        // An empty line has no characters to size it, so it takes the base font size and keeps its
        // height.
        if (maxSize == 0) maxSize = fontSize;
        Lines.Add(new Line(start, end, width, maxSize * lineSpacing, maxSize));
    }

    static bool IsIdeograph(char c) => c >= '\u2E80' && !char.IsSurrogate(c);

    /// <summary>Strips the tags it knows into styles; anything else between angle brackets stays as text.</summary>
    void Parse(string source)
    {
        Clean.Clear();
        StyleOf.Clear();
        Styles.Clear();
        LinkSpans.Clear();
        var colors = Colors;
        var sizes = Sizes;
        colors.Clear();
        sizes.Clear();
        var link = -1;
        Styles.Add(new Style(Color, fontSize, -1));
        var style = 0;
        for (var i = 0; i < source.Length; i++)
        {
            // A refused tag leaves only its '<' as text and scanning goes on from the next
            // character, so in "<x<b>" the inner tag is still stripped.
            if (supportRichText && source[i] == '<' && source.IndexOf('>', i + 1) is var close and > 0
                && ApplyTag(source.AsSpan(i + 1, close - i - 1), colors, sizes, ref link))
            {
                // The top of each stack is the innermost open tag's value; an empty stack falls
                // back to the component's own.
                Styles.Add(new Style(colors.Count > 0 ? colors.Peek() : Color, sizes.Count > 0 ? sizes.Peek() : fontSize, link));
                style = Styles.Count - 1;
                i = close;
                continue;
            }
            Clean.Append(source[i]);
            StyleOf.Add(style);
        }
        for (var i = 0; i < LinkSpans.Count; i++)
            if (LinkSpans[i].end < 0) LinkSpans[i] = LinkSpans[i] with { end = Clean.Length };
    }

    /// <summary>
    /// Returns whether the tag is consumed; false makes Parse keep it as text. Names are matched
    /// case-sensitively, and a closing tag with nothing open is consumed without effect.
    /// </summary>
    bool ApplyTag(ReadOnlySpan<char> tag, Stack<Color> colors, Stack<float> sizes, ref int link)
    {
        switch (tag)
        {
            case "b" or "/b" or "i" or "/i":
                return true;
            case "/color":
                colors.TryPop(out _);
                return true;
            case "/size":
                sizes.TryPop(out _);
                return true;
            case "/a" or "/link":
                if (link >= 0) LinkSpans[link] = LinkSpans[link] with { end = Clean.Length };
                link = -1;
                return true;
        }
        var eq = tag.IndexOf('=');
        if (eq < 0) return false;
        var name = tag[..eq].Trim();
        var value = tag[(eq + 1)..].Trim().Trim('"').Trim('\'');
        switch (name)
        {
            case "color":
                if (!TryParseColor(value.ToString(), out var c)) return false;
                colors.Push(c);
                return true;
            case "size":
                if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) || size <= 0) return false;
                sizes.Push(size);
                return true;
            case "a href" or "link":
                LinkSpans.Add((value.ToString(), Clean.Length, -1));
                link = LinkSpans.Count - 1;
                return true;
        }
        return false;
    }

    static bool TryParseColor(string value, out Color color)
    {
        if (value.StartsWith('#')) return Color.TryParseHtml(value, out color);
        // Clear marks an unknown name, so it can't itself be offered as a named colour here.
        color = value.ToLowerInvariant() switch
        {
            "white" => Color.White,
            "black" => Color.Black,
            "red" => Color.Red,
            "green" => Color.Green,
            "blue" => Color.Blue,
            "yellow" => Color.Yellow,
            "grey" or "gray" => Color.Grey,
            _ => Color.Clear,
        };
        return color != Color.Clear;
    }
}
