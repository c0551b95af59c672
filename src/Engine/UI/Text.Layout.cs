using System.Globalization;
using System.Text;

namespace Engine.UI;

public sealed partial class Text
{
    /// <summary>One piece of a line in one style: drawn with its top-left corner at (X, Top) in local space.</summary>
    internal readonly record struct Run(string Text, float X, float Top, float Width, float Size, Color Color);

    internal sealed class LayoutResult
    {
        public readonly List<Run> Runs = new();
        public readonly List<TextLink> Links = new();
        public int Visible, LineCount;
        public float Width, Height;

        public void Clear()
        {
            Runs.Clear();
            Links.Clear();
            Visible = LineCount = 0;
            Width = Height = 0;
        }
    }

    readonly record struct Style(Color Color, float Size, int Link);

    readonly record struct Line(int Start, int End, float Width, float Height, float MaxSize);

    // Layout runs on the main thread only; these are reused from one layout to the next.
    static readonly StringBuilder Clean = new();
    static readonly List<int> StyleOf = new();
    static readonly List<Style> Styles = new();
    static readonly List<Line> Lines = new();
    static readonly List<(string id, int start, int end)> LinkSpans = new();
    static readonly Stack<Color> Colors = new();
    static readonly Stack<float> Sizes = new();

    void Layout(string source, Rect rect, LayoutResult result, bool wrap, bool truncate)
    {
        result.Clear();
        var metrics = FontMetrics.For(Font);
        metrics.Sync(Font);
        Parse(source);
        BreakLines(metrics, wrap ? rect.Width : float.PositiveInfinity);

        var blockHeight = 0f;
        var visibleLines = 0;
        foreach (var line in Lines)
        {
            if (truncate && blockHeight + line.Height > rect.Height + 0.001f) break;
            blockHeight += line.Height;
            visibleLines++;
            result.Width = MathF.Max(result.Width, line.Width);
        }
        result.LineCount = visibleLines;
        result.Height = blockHeight;
        result.Visible = visibleLines == Lines.Count ? Clean.Length : Lines[visibleLines].Start;

        var row = (int)alignment / 3;
        var column = (int)alignment % 3;
        var top = rect.YMax - (rect.Height - blockHeight) * row * 0.5f;
        var links = new TextLink?[LinkSpans.Count];
        for (var l = 0; l < visibleLines; l++)
        {
            var line = Lines[l];
            var x = rect.XMin + (rect.Width - line.Width) * column * 0.5f;
            var baseline = top - line.MaxSize * lineSpacing * metrics.AscentRatio;
            for (var i = line.Start; i < line.End;)
            {
                var style = Styles[StyleOf[i]];
                var start = i;
                var runX = x;
                while (i < line.End && Styles[StyleOf[i]] == style)
                {
                    x += AdvanceAt(metrics, i, style.Size);
                    i++;
                }
                var runText = Clean.ToString(start, i - start);
                var runTop = baseline + style.Size * metrics.AscentRatio;
                if (!string.IsNullOrWhiteSpace(runText))
                    result.Runs.Add(new Run(runText, runX, runTop, x - runX, style.Size, style.Color));
                if (style.Link >= 0)
                {
                    var link = links[style.Link] ??= new TextLink(LinkSpans[style.Link].id, style.Link);
                    link.rects.Add(Rect.MinMax(runX, top - line.Height, x, top));
                }
            }
            top -= line.Height;
        }
        for (var i = 0; i < links.Length; i++)
        {
            var (id, start, end) = LinkSpans[i];
            var link = links[i] ?? new TextLink(id, i);
            link.Text = Clean.ToString(start, end - start);
            result.Links.Add(link);
        }
    }

    float AdvanceAt(FontMetrics metrics, int i, float size)
    {
        var c = Clean[i];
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
                if (x + advance > width && end > start && c != ' ' && !char.IsLowSurrogate(c))
                {
                    if (breakAt > start) end = breakAt;
                    next = end;
                    break;
                }
                x += advance;
                if (c == ' ' || IsIdeograph(c)) breakAt = end + 1;
            }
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
            if (supportRichText && source[i] == '<' && source.IndexOf('>', i + 1) is var close and > 0
                && ApplyTag(source.AsSpan(i + 1, close - i - 1), colors, sizes, ref link))
            {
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
