/*
 * Runs the sample's interaction page and checks it from outside, through pointer input, the log
 * lines that start with its prefix, and the state of its scene objects. Each test sets the sample
 * variable before launching, then steps until the cards are built, because the start-up writes
 * lines of its own. Tests that go on to act note the number of lines at that point and compare
 * only what follows. The last test repeats the card drag in a real window with mouse events from
 * xdotool and checks pixels of a screenshot.
 */
using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.Desktop.Tests;
using Engine.UI;

namespace Client.Tests.UI;

/// <summary>
/// The sample's interaction page: tabs over a banner, the small controls, an accordion and cards in two zones. Screen
/// points are the engine's, y up: the cards' zones span x 940..1260, the top one y 475..605 and the bottom one
/// y 305..435; cards are 50 x 100, 60 apart from x 950.
/// </summary>
public sealed class ShowcaseInteractionTests
{
    const string Prefix = "[ShowcaseInteraction]";
    /// <summary>
    /// FirstCard is the centre of the card in the top zone's first place: x 950 + 25, and y midway
    /// between 475 and 605. BottomRight lies at the bottom zone's mid-height, right of its two
    /// cards, which end at x 1060.
    /// </summary>
    static readonly Vector2 FirstCard = new(975, 540), BottomRight = new(1180, 370);
    static readonly Color32 FirstCardColour = new(237, 84, 69, 255);

    static List<string> Lines(ClientWorld world) => world.Messages().Where(m => m.StartsWith(Prefix, StringComparison.Ordinal)).ToList();

    static void UntilCardsBuilt(ClientWorld world, Action step)
    {
        // Gives up silently after 120 steps, so a page that never builds its cards shows up in the
        // caller's assertions. The step is passed in because the window test has to step its
        // window instead of the host.
        for (var i = 0; i < 120 && !Lines(world).Contains(Prefix + " cards built: 5"); i++) step();
    }

    [Fact]
    public void Opened_it_selects_Red_opens_the_first_item_and_builds_the_five_cards()
    {
        using var _ = SampleVariable.Set("Interaction");
        using var world = SamplePanels.Launch();
        UntilCardsBuilt(world, () => world.Host.Step());

        Assert.Equal([Prefix + " tab Red selected", Prefix + " detail Item0/3", Prefix + " cards built: 5"], Lines(world));
        var page = SceneObject.FindByName("ShowcaseInteraction")!.Find("Area")!;
        Assert.Equal(new Color(0.86f, 0.26f, 0.24f, 1).ToColor32(), page.Find("Banner")!.GetComponent<Image>()!.Color.ToColor32());
        Assert.Equal(["1", "2", "3"], page.Find("Cards/Top")!.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.Empty(world.Errors());
    }

    [Fact]
    public void Its_tabs_accordion_cards_and_controls_answer_the_pointer()
    {
        using var _ = SampleVariable.Set("Interaction");
        using var world = SamplePanels.Launch();
        UntilCardsBuilt(world, () => world.Host.Step());
        var host = world.Host;
        // Lines up to here belong to the start-up and are skipped in the comparison.
        var before = Lines(world).Count;

        host.Click(new Vector2(420, 580));   // the Green tab
        host.Click(new Vector2(750, 400));   // Item1's header, below Item0's four rows
        host.SetPointer(FirstCard, true);
        host.Step();
        // Eight moves of about 26 across and 21 down, one frame each, so the drag passes through
        // points on the way and does not jump to its target.
        for (var i = 1; i <= 8; i++)
        {
            host.SetPointer(Vector2.Lerp(FirstCard, BottomRight, i / 8f), true);
            host.Step();
        }
        host.SetPointer(BottomRight, false);
        host.Step(2);
        // Writes no log line; its effect is checked through the Count text at the end.
        host.Click(new Vector2(430, 411));   // "+"
        host.Click(new Vector2(320, 330));   // the switch
        host.Click(new Vector2(490, 330));   // the second check box

        Assert.Equal([
            Prefix + " tab Green selected",
            Prefix + " detail Item1/3",
            Prefix + " card 1 dropped on Bottom",
            Prefix + " switch off",
            // The first box, switched off by the group, reports nothing: it tells only changes made by clicks.
            Prefix + " CheckB true",
        ], Lines(world).Skip(before));
        var area = SceneObject.FindByName("ShowcaseInteraction")!.Find("Area")!;
        // The dropped card goes behind the two already there, since it was let go to their right.
        Assert.Equal(["4", "5", "1"], area.Find("Cards/Bottom")!.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.Equal("1", area.Find("Count")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void The_switch_shows_the_state_it_holds_in_the_label_its_knob_leaves_lit()
    {
        using var _ = SampleVariable.Set("Interaction");
        using var world = SamplePanels.Launch();
        UntilCardsBuilt(world, () => world.Host.Step());
        var control = SceneObject.FindByName("ShowcaseInteraction")!.Find("Area/Switch")!;
        // The label farther from the knob is the one it leaves uncovered.
        string Face()
        {
            var knob = control.Find("Knob")!.Transform.Position.X;
            var label = new[] { "On", "Off" }.Select(n => control.Find(n)!.GetComponent<Text>()!).MaxBy(t => MathF.Abs(t.Transform.Position.X - knob))!;
            // A red value above 0.8 counts as lit, so the result joins the visible label's text
            // with its brightness, as in "ON lit".
            return $"{label.Value} {(label.Color.R > 0.8f ? "lit" : "dim")}";
        }

        Assert.Equal("ON lit", Face());
        Assert.True(control.GetComponent<Switch>()!.isOn);
        world.Host.Click(new Vector2(320, 330));
        // Gives the knob time to cross over; Face measures from the knob's position, so reading
        // too early could pick the wrong label.
        world.Host.Step(20);
        Assert.Equal("OFF lit", Face());
        Assert.Contains(Prefix + " switch off", Lines(world));
    }

    [Fact]
    public void Its_button_fades_the_other_check_mark_in_and_the_boxes_follow_the_animation()
    {
        using var _ = SampleVariable.Set("Interaction");
        using var world = SamplePanels.Launch();
        UntilCardsBuilt(world, () => world.Host.Step());
        var checks = SceneObject.FindByName("ShowcaseInteraction")!.Find("Area/Checks")!;
        // Names every box that is on, so a single name also proves that the other one is off.
        string Checked() => string.Join(" ", checks.GetComponentsInChildren<UIToggleEx>().Where(t => t.isOn).Select(t => t.SceneObject.Name));
        var before = Lines(world).Count;

        world.Host.Click(new Vector2(380, 260));   // the button below the check boxes
        // The boxes follow the animation and not the click itself, so it needs frames to run
        // before they are read.
        world.Host.Step(30);
        Assert.Equal("CheckB", Checked());
        world.Host.Click(new Vector2(380, 260));
        world.Host.Step(30);
        Assert.Equal("CheckA", Checked());

        // Two boxes change on each click, yet only the one that comes on is logged.
        Assert.Equal([Prefix + " CheckB true", Prefix + " CheckA true"], Lines(world).Skip(before));
        Assert.Empty(world.Errors());
    }

    [Fact]
    public void A_finger_slid_across_the_pads_lights_each_the_press_area_answers_beside_its_lamp_and_the_emboss_lies_under_its_label()
    {
        using var _ = SampleVariable.Set("Interaction");
        using var world = SamplePanels.Launch();
        UntilCardsBuilt(world, () => world.Host.Step());
        var host = world.Host;
        var before = Lines(world).Count;

        // The pads stand 60 apart from x 300 at y 155; the press area spans x 270..450 at y 80, its lamp x 280..320.
        host.SetPointer(new Vector2(250, 155), true);
        host.Step();
        // Steps of 12 put about five positions into each pad's 60, so none is jumped over. The
        // last x is 598, just short of the release point.
        for (var x = 262; x <= 600; x += 12)
        {
            host.SetPointer(new Vector2(x, 155), true);
            host.Step();
        }
        host.SetPointer(new Vector2(600, 155), false);
        host.Step(20);
        // x 420 is inside the press area but well right of the lamp, which ends at 320: the whole
        // area must answer, and not just the lamp.
        host.SetPointer(new Vector2(420, 80), true);
        host.Step(3);
        var lamp = SceneObject.FindByName("ShowcaseInteraction")!.Find("Area/Press/Lamp")!.GetComponent<Image>()!;
        // Taken while the pointer is still down, because the colour to check is the one shown
        // during the press.
        var lit = lamp.Color;
        host.SetPointer(new Vector2(420, 80), false);
        host.Step(2);

        Assert.Equal([Prefix + " swept 1", Prefix + " swept 2", Prefix + " swept 3", Prefix + " swept 4", Prefix + " swept 5",
            Prefix + " pressed", Prefix + " let up"], Lines(world).Skip(before));
        Assert.Equal(new Color(1, 0.85f, 0.3f, 1).ToColor32(), lit.ToColor32());
        var banner = SceneObject.FindByName("ShowcaseInteraction")!.Find("Area/Banner")!;
        // Children are drawn in order, so Emboss has to come first to lie under the label.
        Assert.Equal(["Emboss", "Label"], banner.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.Empty(world.Errors());
    }

    /// <summary>Runs xdotool against the test's window: positions are in the window's pixels, y down from the top.</summary>
    static void XDo(string arguments)
    {
        var info = new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(info) ?? throw new InvalidOperationException("xdotool did not start (scripts/setup.sh installs it)");
        p.WaitForExit(10_000);
        // xdotool's own error text goes into the failure message, since its exit code alone says
        // little.
        Assert.True(p.ExitCode == 0, $"xdotool {arguments}: {p.StandardError.ReadToEnd()}");
    }

    [Fact]
    public void In_the_window_a_card_dragged_by_the_mouse_to_the_other_zone_shows_inside_that_zone()
    {
        const string title = "interaction";
        using var _ = SampleVariable.Set("Interaction");
        using var world = new ClientWorld();
        // The window has the page's size of 1280 x 720 and cannot be resized, so page points and
        // window pixels differ only in the direction of y.
        using var window = new WindowHost(world.Runtime, new WindowSettings(1280, 720, title, Resizable: false));
        Assert.True(window.Open(), "the window opens (the tests run under xvfb-run)");
        SamplePanels.Prepare(world);
        Application.TargetFrameRate = 0;
        UntilCardsBuilt(world, () => window.Step());
        window.Step(5);

        // Flips y for xdotool: FirstCard at (975, 540) becomes "975 180".
        static string At(Vector2 p) => $"{p.X:0} {720 - p.Y:0}";
        // The anchors make the title match in full, and %1 is the first window found. Moving and
        // pressing in one command puts the button down on the card.
        XDo($"search --name ^{title}$ mousemove --window %1 {At(FirstCard)} mousedown 1");
        window.Step(2);
        for (var i = 1; i <= 8; i++)
        {
            // Two steps follow each move so that the window can take in the mouse event before the
            // next one is sent.
            XDo($"search --name ^{title}$ mousemove --window %1 {At(Vector2.Lerp(FirstCard, BottomRight, i / 8f))}");
            window.Step(2);
        }
        XDo("mouseup 1");
        window.Step(3);
        var path = Path.Combine(world.Folder, "interaction.png");
        // Another step runs before the file is read; keep that order, so that a capture finished
        // by the frame is on disk.
        window.SaveScreenshot(path);
        window.Step();
        var shot = Texture2D.LoadImage(File.ReadAllBytes(path))!;

        Assert.Contains(Prefix + " card 1 dropped on Bottom", Lines(world));
        // The card now stands third in the bottom zone (x 1070..1120, y 320..420); the top zone's first place
        // (x 950..1000, y 490..590) shows card 2. Both are read beside their number's glyph.
        PixelAssert.Near(FirstCardColour, shot.GetPixel(1078, 335), "the dragged card inside the bottom zone");
        // Both points lie 8 right and 15 up from their card's lower left corner: 1070 + 8 and 320
        // + 15 for the dragged card, 950 + 8 and 490 + 15 for card 2. The screenshot is read with
        // y up, like the page's points.
        PixelAssert.Near(new Color32(245, 158, 51, 255), shot.GetPixel(958, 505), "card 2 moved up to the top zone's first place");
    }
}
