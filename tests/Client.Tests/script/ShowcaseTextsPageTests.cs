/*
 * Starts the sample game on the showcase's texts page and follows its counter, level bar, typed
 * report and floating numbers. Two tests launch without a window and read the page's log lines and
 * components after stepping. The third opens a window, waits for the right moment by polling the
 * log and the number tweens, and counts coloured pixels in a screenshot. Frame loops carry an
 * upper limit, so a page that never gets there ends in a failed assert and not in a hang.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.Desktop.Tests;
using Engine.UI;

namespace Client.Tests;

/// <summary>The showcase's texts and controls page in the sample game.</summary>
public sealed class ShowcaseTextsPageTests
{
    /// <summary>
    /// Cuts off the prefix and the space after it, so tests compare bare text such as "volley
    /// done", in the log's order.
    /// </summary>
    static List<string> Lines(ClientWorld world) =>
        world.Messages().Where(m => m.StartsWith("[ShowcaseTexts]", StringComparison.Ordinal)).Select(m => m["[ShowcaseTexts] ".Length..]).ToList();

    [Fact]
    public void Started_on_the_page_the_game_hears_the_counter_end_each_level_the_bar_end_and_the_first_volley_free_again()
    {
        using var variable = SampleVariable.Set("Texts");
        using var world = SamplePanels.Launch();
        // Errors logged up to here are the baseline, so the test fails just for those the page
        // adds.
        var errors = world.Errors().Count;
        world.Host.Step(60 * 5);

        var lines = Lines(world);
        // The bar's end line starts with "level" too, so one comparison covers the order: three
        // levels passed, then the end at 4.3.
        Assert.Equal(["level 2", "level 3", "level 4", "level bar ended at 4.3"], lines.Where(l => l.StartsWith("level")));
        Assert.Contains("counter ended at 1234567", lines);
        Assert.Single(lines, "volley done");
        // Presence was checked above, so neither index can be the -1 of a missing line.
        Assert.True(lines.IndexOf("volley done") < lines.IndexOf("level 3"), string.Join(" / ", lines));
        Assert.Equal("1,234,567", SceneObject.FindByName("Counter")!.GetComponent<Text>()!.Value);
        Assert.Equal(errors, world.Errors().Count);
    }

    [Fact]
    public void The_report_s_box_grows_with_each_typed_line_and_stops_at_its_limit()
    {
        using var variable = SampleVariable.Set("Texts");
        using var world = SamplePanels.Launch();
        for (var i = 0; i < 120 && SceneObject.FindByName("ShowcaseTexts") == null; i++) world.Host.Step();
        var box = SceneObject.FindByName("ShowcaseTexts")!.Find("Area/Report")!;
        var line = box.Find("Line")!.GetComponent<Text>()!;
        // A set keeps distinct heights, so its count is the number of sizes the box went through,
        // however many frames each one lasted.
        var heights = new SortedSet<float>();
        for (var i = 0; i < 600 && !Lines(world).Contains("report typed"); i++)
        {
            world.Host.Step();
            heights.Add(((RectTransform)box.Transform).SizeDelta.Y);
        }
        world.Host.Step(2);

        Assert.Contains("report typed", Lines(world));
        // One height a line: its text's height and a margin, never above the box's 96.
        Assert.True(line.LineCount >= 3, $"{line.LineCount} lines");
        Assert.True(heights.Count >= 3, string.Join(", ", heights));
        // A text 30 high makes the box 42 high. One 90 high would ask for 102 and is held at 96.
        Assert.Equal(MathF.Min(((RectTransform)line.Transform).SizeDelta.Y + 12, 96), ((RectTransform)box.Transform).SizeDelta.Y);
        // The lower bound shows that the box was caught while still small and did not start at its
        // limit.
        Assert.True(heights.Min < 50 && heights.Max <= 96, string.Join(", ", heights));
    }

    [Fact]
    public void In_the_window_the_ended_counter_shows_in_its_colour_and_a_volley_floats_above_the_target()
    {
        using var variable = SampleVariable.Set("Texts");
        using var world = new ClientWorld();
        using var window = new WindowHost(world.Runtime, new WindowSettings(1280, 720, "texts", Resizable: false));
        Assert.True(window.Open(), "the window opens (the tests run under xvfb-run)");
        SamplePanels.Prepare(world);
        for (var i = 0; i < 120 && !world.Messages().Contains("[GlobalBehaviour] OnUIShow ShowcaseTexts"); i++) window.Step();
        // The clock is stepped: frames need not wait for the game's frame rate.
        Application.TargetFrameRate = -1;
        for (var i = 0; i < 600 && !Lines(world).Contains("counter ended at 1234567"); i++) window.Step();
        // Then into the next volley, once its first number has risen a while.
        UIHUDText? rising = null;
        for (var i = 0; i < 300 && rising == null; i++)
        {
            window.Step();
            // Takes a number in use whose tween is past 40 percent, so it is clear of the target.
            // One without the tween component fails the pattern too, and the search goes on next
            // frame.
            rising = SceneObject.FindByName("Hud")!.GetComponentsInChildren<UIHUDText>()
                .FirstOrDefault(t => !t.IsFree && t.GetComponent<CvUIFrameWork.TweenPosition>() is { tweenFactor: > 0.4f });
        }
        Assert.NotNull(rising);

        var path = Path.Combine(world.Folder, "texts.png");
        window.SaveScreenshot(path);
        window.Step();
        var shot = Texture2D.LoadImage(File.ReadAllBytes(path))!;

        var ui = Core.Instance.PanelMgr!.GetUICamera();
        var counter = SceneObject.FindByName("Counter")!.GetComponent<Text>()!;
        // Corners 0 and 2 lie diagonally opposite, so they serve as the lower and upper limits of
        // the pixel box.
        var corners = counter.RectTransform.GetWorldCorners().Select(c => RectTransform.WorldToScreenPoint(ui, c)).ToArray();
        Assert.True(PixelAssert.Count(shot, (int)corners[0].X, (int)corners[0].Y, (int)corners[2].X, (int)corners[2].Y, counter.Color.ToColor32(), 16) > 100,
            "the counter's gold in its label");

        var target = Util.GetMainCamera()!.WorldToScreenPoint(SceneObject.FindByName("Target")!.Transform.Position);
        int x = (int)target.X, y = (int)target.Y;
        var floating = new[] { rising.Red, rising.Yellow, rising.Blue }.Sum(c => PixelAssert.Count(shot, x - 100, y + 26, x + 100, y + 180, c.ToColor32(), 16));
        Assert.True(floating > 40, $"numbers in their colours above the target at ({x}, {y}): {floating} pixels");
        // The same colours must be missing below the target, which shows that the pixels counted
        // above it come from the numbers and not from the scenery.
        Assert.Equal(0, new[] { rising.Red, rising.Yellow, rising.Blue }.Sum(c => PixelAssert.Count(shot, x - 100, y - 180, x + 100, y - 30, c.ToColor32(), 16)));
    }
}
