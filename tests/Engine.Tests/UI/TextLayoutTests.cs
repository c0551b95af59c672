using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Layout with a monospaced font from the machine's font package, so every character has one width.</summary>
public sealed class TextLayoutTests : IDisposable
{
    const string MonoPath = "/usr/share/fonts/truetype/dejavu/DejaVuSansMono.ttf";

    readonly UIWorld ui = new();
    readonly Font mono = Font.FromBytes(File.ReadAllBytes(MonoPath), "mono")!;

    public void Dispose() => ui.Dispose();

    Text Label(string value, float widthInChars, float heightInLines, out float charWidth)
    {
        var probe = ui.Add<Text>("Probe", Vector2.Zero, new Vector2(100, 100));
        probe.Font = mono;
        probe.FontSize = 20;
        probe.Value = "a";
        charWidth = probe.PreferredWidth;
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
        Label("", 1, 1, out var charWidth);
        // DejaVu Sans Mono: advance 1233 of 2384 units per line; baked at 48 px that is 24 whole pixels.
        Assert.Equal(24f * 20 / 48, charWidth);
        var text = ui.Add<Text>("Wide", Vector2.Zero, new Vector2(100, 100));
        text.Font = mono;
        text.FontSize = 20;
        text.Value = "abc\nabcdef";
        Assert.Equal(6 * charWidth, text.PreferredWidth);
    }

    [Fact]
    public void Lines_wrap_before_the_word_that_crosses_the_width_and_truncated_lines_are_not_visible()
    {
        var text = Label("aaaa bbbb cccc dd", 10, 2, out var w);
        ui.Frame();
        var runs = ui.Canvas.DrawList!.Commands.ToArray().Where(c => c.IsText).ToArray();
        Assert.Equal(["aaaa bbbb ", "cccc dd"], runs.Select(r => r.Text!).ToArray());
        Assert.Equal(2, text.LineCount);
        Assert.Equal(17, text.VisibleCharacterCount);
        // Upper left: the first line's top is the rectangle's top, the next one a line lower.
        var rect = text.RectTransform.Rect;
        Assert.Equal(ui.ScreenPoint(new Vector2(rect.XMin, rect.YMax)).Y, runs[0].Rect.YMax, 3);
        Assert.Equal(runs[0].Rect.YMax - 20, runs[1].Rect.YMax, 3);
        Assert.Equal(20f, runs[0].FontSize);

        Assert.Equal(20, text.CountVisibleCharacters("aaaa bbbb cccc dddd eeee"));
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(24, text.CountVisibleCharacters("aaaa bbbb cccc dddd eeee"));
        text.Value = "aaaa bbbb cccc dddd eeee";
        Assert.Equal(3 * 20f, text.PreferredHeight);
    }

    [Fact]
    public void A_word_longer_than_the_line_breaks_inside_it_and_centred_lines_are_centred()
    {
        var text = Label("abcdefghij", 4, 3, out var w);
        text.Alignment = TextAnchor.UpperCenter;
        ui.Frame();
        var runs = ui.Canvas.DrawList!.Commands.ToArray().Where(c => c.IsText).ToArray();
        Assert.Equal(["abcd", "efgh", "ij"], runs.Select(r => r.Text!).ToArray());
        Assert.Equal(runs[0].Rect.Center.X, runs[2].Rect.Center.X, 3);
    }

    [Fact]
    public void Rich_text_colours_runs_and_marks_link_regions()
    {
        var text = Label("<color=#ff0000>Red</color> <b>and</b> <a href=\"item:5\">link</a> <x>", 40, 1, out var w);
        ui.Frame();
        var runs = ui.Canvas.DrawList!.Commands.ToArray().Where(c => c.IsText).ToArray();
        Assert.Equal(["Red", " and ", "link", " <x>"], runs.Select(r => r.Text!).ToArray());
        Assert.Equal(Color.Red, runs[0].Color);
        Assert.Equal(Color.White, runs[1].Color);

        var link = Assert.Single(text.Links);
        Assert.Equal(("item:5", "link", 0), (link.Id, link.Text, link.Index));
        var r = link.Rects[0];
        Assert.Equal(4 * w, r.Width, 3);
        Assert.Equal(0, text.FindLinkAt(r.Center));
        Assert.Equal(-1, text.FindLinkAt(r.Center - new Vector2(6 * w, 0)));
        Assert.Equal(0, text.FindLinkAt(ui.ScreenPoint(r.Center), null));
        Assert.Equal("Red and link <x>".Length, text.VisibleCharacterCount);
    }
}
