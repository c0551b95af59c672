/*
 * Starts the sample game on the showcase's tween page and checks the order in which its animations
 * end, the state they leave behind and the greying of a row of items. Three tests launch without a
 * window and combine the page's log lines with component values. The last opens a window and
 * compares one pixel before and after the card's group has ended, through Shot and PixelAssert.
 * Log lines serve as the clock: loops step until an expected line appears or a frame limit is
 * reached.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.UI;

namespace Client.Tests;

/// <summary>The showcase's tween page in the sample game.</summary>
public sealed class ShowcaseTweensPageTests
{
    /// <summary>The card's place once it has slid in, and the grey button, in screen pixels (y up) on the 1280 x 720 screen.</summary>
    static readonly Vector2 CardPoint = new(420, 460), GreyButton = new(1090, 70);

    static readonly Color32 CardColour = new Color(0.92f, 0.55f, 0.2f).ToColor32();

    /// <summary>
    /// Returns the page's lines without their prefix, oldest first, so IndexOf can be used to
    /// compare times.
    /// </summary>
    static List<string> Lines(ClientWorld world) =>
        world.Messages().Where(m => m.StartsWith("[ShowcaseTweens]", StringComparison.Ordinal)).Select(m => m["[ShowcaseTweens] ".Length..]).ToList();

    [Fact]
    public void Started_on_the_page_the_game_hears_the_group_end_the_counter_reach_1000_and_each_flight_land()
    {
        using var variable = SampleVariable.Set("Tweens");
        using var world = SamplePanels.Launch();
        var errors = world.Errors().Count;
        // Four seconds at 60 steps a second. The exact flight list below depends on this length,
        // since a longer run could log further landings.
        world.Host.Step(60 * 4);

        var lines = Lines(world);
        Assert.Contains("group Show ended", lines);
        Assert.Contains("counter reached 1000", lines);
        Assert.Equal(["flight 1 landed", "flight 2 landed"], lines.Where(l => l.StartsWith("flight")));
        // The asserts above come first for a reason: a missing landing would have index -1 and
        // pass this comparison.
        Assert.True(lines.IndexOf("counter reached 1000") > lines.IndexOf("flight 1 landed"), string.Join(" / ", lines));
        Assert.Equal("1000", SceneObject.FindByName("Counter")!.GetComponent<Text>()!.Value);
        Assert.Equal(errors, world.Errors().Count);
    }

    [Fact]
    public void The_page_s_notice_fades_in_its_tag_draws_over_the_card_its_lamp_glows_and_its_star_marker_and_gem_reach_their_places()
    {
        using var variable = SampleVariable.Set("Tweens");
        using var world = SamplePanels.Launch();
        // Stops on the first frame that has the page, because the notice must be seen while still
        // faint.
        for (var i = 0; i < 120 && SceneObject.FindByName("ShowcaseTweens") == null; i++) world.Host.Step();
        var area = SceneObject.FindByName("ShowcaseTweens")!.Find("Area")!;
        var notice = area.Find("Notice")!.GetComponent<CanvasGroup>()!;
        var lamp = area.Find("Lamp")!.GetComponent<Animator>()!;
        var gem = area.Find("Gem")!;
        // Noted before the gem moves, to tell later whether it has left its place.
        var gemStart = gem.Transform.LocalPosition;
        world.Host.Step();
        Assert.True(notice.Alpha < 0.5f, $"the notice starts faint ({notice.Alpha})");
        Assert.True(lamp.Enabled);
        Assert.Equal("Glow", lamp.CurrentStateName);

        for (var i = 0; i < 60 * 5 && !Lines(world).Contains("marker at x=100"); i++) world.Host.Step();
        Assert.Equal(1f, notice.Alpha);
        var tag = area.Find("Tag")!.GetComponent<Canvas>()!;
        // Without its own sorting the tag would be covered, because the card is drawn after it.
        Assert.True(tag.OverrideSorting && tag.SortingOrder == 1, "the tag sorts above the card drawn after it");
        Assert.Contains("star turned in", Lines(world));
        var star = area.Find("Star")!.Transform;
        // Exact equality: the flight has to set its end position and not merely come close to it.
        Assert.Equal(area.Find("StarTo")!.Transform.Position, star.Position);
        Assert.Equal(new Vector3(1, 1, 1), star.LocalScale);
        Assert.Contains("gem flown", Lines(world));
        Assert.True(!gem.ActiveSelf || gem.Transform.LocalPosition != gemStart, "a flown gem goes back hidden to its place, or is on its next flight");
        Assert.True(Lines(world).IndexOf("group Show ended") < Lines(world).IndexOf("star turned in"));

        // Opening another page from script hides this one, which has to stop the lamp's animator
        // as well.
        Core.Instance.LuaMgr!.luaState!.DoString("ShowcasePanel.Open('Texts')");
        world.Host.Step(2);
        Assert.False(lamp.Enabled, "the lamp goes out with the page");
        Assert.Empty(world.Errors());
    }

    [Fact]
    public void The_grey_button_greys_the_row_of_items_and_a_second_click_restores_it()
    {
        using var variable = SampleVariable.Set("Tweens");
        using var world = SamplePanels.Launch();
        world.Host.Step(30);
        var sword = SceneObject.FindByName("Sword")!;
        var label = sword.Find("Label")!.GetComponent<Text>()!;
        var image = sword.GetComponent<Image>()!;

        world.Host.Click(GreyButton);
        Assert.Equal("row greyed", Lines(world).Last(l => l.StartsWith("row", StringComparison.Ordinal)));
        Assert.Equal(Color.FromBytes(159, 159, 159), label.Color);
        // An untouched image has no material, so the name would be null and the comparison would
        // fail.
        Assert.Equal("CorvanGame/UI/ImageGray", image.Material?.Shader.Name);

        // A panel ignores a click that follows too soon on another, so the second one waits 20
        // frames.
        world.Host.Step(20);
        world.Host.Click(GreyButton);
        Assert.Equal("row restored", Lines(world).Last(l => l.StartsWith("row", StringComparison.Ordinal)));
        Assert.Equal(Color.White, label.Color);
        // The item must give up the grey material altogether, not swap it for another.
        Assert.Null(image.Material);
    }

    [Fact]
    public void In_the_window_the_card_shows_at_its_place_only_once_its_group_has_ended()
    {
        using var variable = SampleVariable.Set("Tweens");
        using var world = new ClientWorld();
        using var window = new WindowHost(world.Runtime, new WindowSettings(1280, 720, "tweens", Resizable: false));
        Assert.True(window.Open(), "the window opens (the tests run under xvfb-run)");
        SamplePanels.Prepare(world);
        for (var i = 0; i < 120 && !world.Messages().Contains("[GlobalBehaviour] OnUIShow ShowcaseTweens"); i++) window.Step();

        // Taken as soon as the page is reported shown, before the card has slid in. The second
        // shot reads the same pixel after the group's end.
        var start = Shot(world, window, "tweens-start.png");
        for (var i = 0; i < 120 && !Lines(world).Contains("group Show ended"); i++) window.Step();
        var end = Shot(world, window, "tweens-end.png");

        PixelAssert(false, start.GetPixel((int)CardPoint.X, (int)CardPoint.Y), "the card before it has come in");
        PixelAssert(true, end.GetPixel((int)CardPoint.X, (int)CardPoint.Y), "the card once its group has ended");
    }

    static Texture2D Shot(ClientWorld world, WindowHost window, string name)
    {
        var path = Path.Combine(world.Folder, name);
        window.SaveScreenshot(path);
        // The step between request and reading lets the picture be written, so the game is one
        // frame further on afterwards.
        window.Step();
        return Texture2D.LoadImage(File.ReadAllBytes(path))!;
    }

    static void PixelAssert(bool card, Color32 actual, string where)
    {
        // A pixel counts as the card when red, green and blue each lie within 12 of its colour,
        // and one channel outside is enough to reject it. With card false the assert is turned
        // round: the pixel must not match.
        var near = Math.Abs(CardColour.R - actual.R) <= 12 && Math.Abs(CardColour.G - actual.G) <= 12 && Math.Abs(CardColour.B - actual.B) <= 12;
        Assert.True(near == card, $"{where}: the card is {CardColour}, found {actual}");
    }
}
