/*
 * Checks how Text breaks, places, colours and counts characters by reading back the vertices the
 * canvas drew. Label measures one character of the monospaced font and sizes a text in whole
 * characters and lines, so expected positions are multiples of that width and of the 20 unit line
 * height. A test then runs a frame, which fills the draw list, and Quads turns the vertices into
 * one rectangle and colour per character. An index into the quads is therefore an index into the
 * displayed text, with spaces and line breaks counted.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Layout with a monospaced font from the machine's font package, so every character has one width.</summary>
public sealed class TextLayoutTests : IDisposable
{
    const string MonoPath = "/usr/share/fonts/truetype/dejavu/DejaVuSansMono.ttf";

    readonly UIWorld ui = new();
    /// <summary>
    /// Read anew for each test instance; a missing font file throws here, before the test body
    /// runs.
    /// </summary>
    readonly Font mono = Font.FromBytes(File.ReadAllBytes(MonoPath), "mono")!;

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Makes a text widthInChars wide and heightInLines high at font size 20, and hands back the
    /// measured width of one character so tests can state distances in characters.
    /// </summary>
    Text Label(string value, float widthInChars, float heightInLines, out float charWidth)
    {
        var probe = ui.Add<Text>("Probe", Vector2.Zero, new Vector2(100, 100));
        probe.Font = mono;
        probe.FontSize = 20;
        probe.Value = "a";
        charWidth = probe.PreferredWidth;
        // Quads reads the whole canvas, so a probe left active would put its own character among
        // the label's and shift the indices.
        probe.SceneObject.SetActive(false);
        var text = ui.Add<Text>("Label", Vector2.Zero, new Vector2(charWidth * widthInChars, 20 * heightInLines));
        text.Font = mono;
        text.FontSize = 20;
        text.Value = value;
        return text;
    }

    [Fact]
    public void Advances_are_the_fonts_widths_cut_to_whole_baked_pixels()
    {
        // Called for the measured width alone; the empty label itself is not looked at.
        Label("", 1, 1, out var charWidth);
        // DejaVu Sans Mono: advance 1233 of 2384 units per line; baked at 48 px that is 24 whole pixels.
        Assert.Equal(24f * 20 / 48, charWidth);
        var text = ui.Add<Text>("Wide", Vector2.Zero, new Vector2(100, 100));
        text.Font = mono;
        text.FontSize = 20;
        text.Value = "abc\nabcdef";
        // The preferred width is that of the longest line: "abcdef" has 6 characters of 10 units,
        // so 60, and the line break adds nothing.
        Assert.Equal(6 * charWidth, text.PreferredWidth);
    }

    /// <summary>The screen rectangle and colour of each character quad the canvas drew, in text order.</summary>
    (Rect rect, Color32 color)[] Quads()
    {
        // The draw list is filled by a frame, so call ui.Frame() after changing a text and before
        // reading this.
        var v = ui.Canvas.DrawList!.Vertices;
        var quads = new (Rect, Color32)[v.Length / 4];
        for (var q = 0; q < quads.Length; q++)
        {
            // Four vertices make one character. Taking the minimum and maximum over them gives the
            // rectangle whatever order the corners come in.
            var corners = v.Slice(q * 4, 4);
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var c in corners)
            {
                (x0, y0) = (MathF.Min(x0, c.Position.X), MathF.Min(y0, c.Position.Y));
                (x1, y1) = (MathF.Max(x1, c.Position.X), MathF.Max(y1, c.Position.Y));
            }
            quads[q] = (Rect.MinMax(x0, y0, x1, y1), corners[0].Color);
        }
        return quads;
    }

    [Fact]
    public void Lines_wrap_before_the_word_that_crosses_the_width_and_truncated_lines_are_not_visible()
    {
        // At 10 characters a line, "aaaa bbbb " fills the first line with indices 0 to 9, and
        // "cccc dd" starts the second at index 10; together they are 17 characters.
        var text = Label("aaaa bbbb cccc dd", 10, 2, out var w);
        ui.Frame();
        var quads = Quads();
        Assert.Equal(17, quads.Length);
        Assert.Equal(2, text.LineCount);
        Assert.Equal(17, text.VisibleCharacterCount);
        // Upper left: the first line's top is the rectangle's top, the next one a line lower, starting again at the left.
        var rect = text.RectTransform.Rect;
        var topLeft = ui.ScreenPoint(new Vector2(rect.XMin, rect.YMax));
        Assert.Equal((topLeft.X, topLeft.Y), (quads[0].rect.XMin, quads[0].rect.YMax));
        Assert.Equal((topLeft.X, topLeft.Y - 20), (quads[10].rect.XMin, quads[10].rect.YMax));
        Assert.Equal(20f, quads[10].rect.Height);
        // The spaces are quads of no size at the pen.
        Assert.Equal(0f, quads[4].rect.Width);
        Assert.Equal(quads[3].rect.XMax, quads[4].rect.XMin, 3);

        // 24 characters need three lines of 10, 10 and 4. The rectangle holds two, so 20 are
        // visible until vertical overflow lets the third line count as well.
        Assert.Equal(20, text.CountVisibleCharacters("aaaa bbbb cccc dddd eeee"));
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(24, text.CountVisibleCharacters("aaaa bbbb cccc dddd eeee"));
        text.Value = "aaaa bbbb cccc dddd eeee";
        Assert.Equal(3 * 20f, text.PreferredHeight);
    }

    [Fact]
    public void A_line_break_is_a_quad_of_no_size_at_the_end_of_its_line()
    {
        Label("ab\ncd", 10, 3, out var w);
        ui.Frame();
        var quads = Quads();
        // The line break keeps its own place at index 2, so "c" is quad 3.
        Assert.Equal(5, quads.Length);
        Assert.Equal((0f, 0f), (quads[2].rect.Width, quads[2].rect.Height));
        Assert.Equal(quads[1].rect.XMax, quads[2].rect.XMin, 3);
        Assert.Equal(quads[0].rect.XMin, quads[3].rect.XMin, 3);
        Assert.Equal(quads[0].rect.YMax - 20, quads[3].rect.YMax, 3);
    }

    [Fact]
    public void A_word_longer_than_the_line_breaks_inside_it_and_centred_lines_are_centred()
    {
        // Ten characters at 4 a line break into "abcd", "efgh" and "ij", with no space to wrap at.
        var text = Label("abcdefghij", 4, 3, out var w);
        text.Alignment = TextAnchor.UpperCenter;
        ui.Frame();
        var quads = Quads();
        Assert.Equal(10, quads.Length);
        Assert.Equal([0f, 0f, 0f, 0f, -20f, -20f, -20f, -20f, -40f, -40f], quads.Select(q => q.rect.YMax - quads[0].rect.YMax).ToArray());
        // The first line is quads 0 to 3 and the last is quads 8 and 9; their middles agree
        // although one is twice as wide as the other.
        var centreOfFirst = (quads[0].rect.XMin + quads[3].rect.XMax) / 2;
        var centreOfLast = (quads[8].rect.XMin + quads[9].rect.XMax) / 2;
        Assert.Equal(centreOfFirst, centreOfLast, 3);
    }

    [Fact]
    public void Rich_text_colours_its_characters_and_marks_link_regions()
    {
        // The colour, bold and link tags are taken out of the displayed text, while the unknown
        // tag <x> stays as three literal characters, which leaves 16 quads.
        var text = Label("<color=#ff0000>Red</color> <b>and</b> <a href=\"item:5\">link</a> <x>", 40, 1, out var w);
        ui.Frame();
        var quads = Quads();
        Assert.Equal("Red and link <x>".Length, quads.Length);
        Assert.All(quads[..3], q => Assert.Equal(Color.Red.ToColor32(), q.color));
        Assert.Equal(Color.White.ToColor32(), quads[4].color);

        var link = Assert.Single(text.Links);
        Assert.Equal(("item:5", "link", 0), (link.Id, link.Text, link.Index));
        var r = link.Rects[0];
        Assert.Equal(4 * w, r.Width, 3);
        Assert.Equal(0, text.FindLinkAt(r.Center));
        // Six characters left of the link's middle lies at the start of "and", outside the link,
        // so the answer is -1.
        Assert.Equal(-1, text.FindLinkAt(r.Center - new Vector2(6 * w, 0)));
        // This overload takes a screen point. The label sits at the canvas centre, so its local
        // point can be passed through ScreenPoint as a canvas point.
        Assert.Equal(0, text.FindLinkAt(ui.ScreenPoint(r.Center), null));
        Assert.Equal("Red and link <x>".Length, text.VisibleCharacterCount);
    }
}
