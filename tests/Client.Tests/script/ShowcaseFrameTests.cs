/*
 * Drives the showcase frame as a player would, by clicks at screen positions, and also through Lua
 * calls to its panels. A probe page that logs its OnShow and OnHide makes page switches visible in
 * the messages. The tests cover switching pages, room for the statistics strip, the way back from
 * the bag, starting on a chosen page, and a full round of pages up to shutdown. Steps after each
 * action give panels time to open or close before anything is read.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Client.Tests;

/// <summary>The sample's showcase: its page buttons, its pages as panels of their own, and how the game reaches it.</summary>
public sealed class ShowcaseFrameTests
{
    /// <summary>The first two page buttons' centres in screen pixels (y up) on the 1280 x 720 screen.</summary>
    static readonly Vector2 FirstPage = new(120, 636), SecondPage = new(120, 568);

    /// <summary>
    /// Clicked by position in the same pixels as the page buttons, so moving the bag's close button
    /// in its layout means changing this point too.
    /// </summary>
    static readonly Vector2 BagClose = new(928, 538);

    /// <summary>A page of the tests' own, shipped beside the sample's: it fills the page area and tells what it is shown with.</summary>
    static readonly Dictionary<string, string> ProbePage = new()
    {
        ["ui/ShowcaseProbe.prefab"] = """
            { "name": "ShowcaseProbe",
              "components": [{ "type": "RectTransform", "fields": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } }] }
            """,
        ["lua/UI/ShowcaseProbePanel.lua"] = """
            ShowcaseProbePanel = {}
            function ShowcaseProbePanel.OnShow(...) print('[ShowcaseProbe] OnShow ' .. table.concat({ ... }, ',')) end
            function ShowcaseProbePanel.OnHide() print('[ShowcaseProbe] OnHide') end
            """,
    };

    static List<string> Lines(ClientWorld world, string prefix) => world.Messages().Where(m => m.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Runs in the launched game's own Lua state, so a world must be launched first. Results come
    /// back as an array of boxed values that the caller casts.
    /// </summary>
    static object?[] Lua(string code) => Core.Instance.LuaMgr!.luaState!.DoString(code);

    [Fact]
    public void The_frame_shows_a_labelled_button_per_page_and_each_opens_its_page_in_place_of_the_last()
    {
        using var world = SamplePanels.Launch(ProbePage);
        world.Host.Step(20);
        // Lua lists count from 1, so inserting at 2 makes the probe the second button, the one
        // SecondPage points at. The start screen is closed first, as the frame is opened here
        // directly.
        Lua("Core.Instance.PanelMgr:ClosePanel('Start', false) table.insert(ShowcasePanel.Pages, 2, 'Probe') ShowcasePanel.Open('Probe', 'x')");
        world.Host.Step(20);

        var pages = SceneObject.FindByName("Showcase")!.Find("Pages")!;
        // Child order is button order; inactive children are left out of the comparison.
        var buttons = pages.Transform.Children.Select(c => c.SceneObject).Where(o => o.ActiveSelf).ToList();
        Assert.Equal(["Tweens", "Probe", "Render", "Lists", "Texts", "Interaction", "Effects"], buttons.Select(b => b.Name));
        Assert.Equal(["Tweens", "Probe", "Render", "Lists", "Texts", "Interaction", "Effects"], buttons.Select(b => b.Find("Label")!.GetComponent<Text>()!.Value));
        Assert.Equal(["[ShowcaseProbe] OnShow x"], Lines(world, "[ShowcaseProbe]"));
        var probe = SceneObject.FindByName("ShowcaseProbe")!;

        world.Host.Click(FirstPage);
        world.Host.Step(20);
        Assert.Equal("[ShowcaseProbe] OnHide", Lines(world, "[ShowcaseProbe]")[^1]);
        Assert.False(probe.ActiveSelf);
        var tweens = SceneObject.FindByName("ShowcaseTweens")!;
        Assert.True(tweens.ActiveSelf);

        world.Host.Step(20);
        world.Host.Click(SecondPage);
        world.Host.Step(20);
        // The trailing space is expected: a button opens its page without arguments, so the joined
        // list is empty, whereas the first opening printed x.
        Assert.Equal("[ShowcaseProbe] OnShow ", Lines(world, "[ShowcaseProbe]")[^1]);
        Assert.True(probe.ActiveSelf);
        Assert.False(tweens.ActiveSelf);
    }

    [Fact]
    public void The_frame_rate_strip_lies_below_the_page_buttons_where_no_page_draws()
    {
        using var world = SamplePanels.Launch();
        world.Host.Step(20);
        // A line as long as the game's: a frame rate of two digits, tens of megabytes.
        var strip = StatsGUI.AreaFor("FPS: 60  TotalAlloc:99.99M");
        // The page buttons are centred at x = 120, so a column from the left edge ends at 240.
        Assert.True(strip.XMax <= 240, $"the strip {strip} stays in the column of page buttons");
        var pages = ((string)Lua("return table.concat(ShowcasePanel.Pages, ' ')")[0]!).Split(' ');
        // Guards the loop below: a page added or lost has to be noticed here.
        Assert.Equal(6, pages.Length);
        foreach (var page in pages)
        {
            Lua($"ShowcasePanel.Open('{page}')");
            world.Host.Step(30);
            var drawn = SceneObject.FindByName("Showcase" + page)!.GetComponentsInChildren<Graphic>().Where(g => g.IsActiveAndEnabled).ToList();
            Assert.NotEmpty(drawn);
            foreach (var graphic in drawn)
            {
                // A canvas without an event camera has its corners in screen pixels already, so
                // they are used as they are; otherwise the camera projects them.
                var camera = graphic.RectTransform.Canvas!.EventCamera;
                var corners = graphic.RectTransform.GetWorldCorners().Select(c => camera?.WorldToScreenPoint(c) ?? c).ToArray();
                // Takes the extremes of all four corners, so a rotated graphic is covered by its
                // upright bounding box.
                var rect = Rect.MinMax(corners.Min(c => c.X), corners.Min(c => c.Y), corners.Max(c => c.X), corners.Max(c => c.Y));
                Assert.False(rect.Overlaps(strip), $"{page}: {graphic.Name} at {rect} lies under the strip");
            }
        }
    }

    [Fact]
    public void Closing_the_bag_by_its_button_brings_back_the_start_screen()
    {
        using var world = SamplePanels.Launch();
        world.Host.Step(20);
        Lua("StartPanel.Go({ kind = 'bag', name = 'Bag' })");
        world.Host.Step(20);
        var bag = SceneObject.FindByName("Bag")!;
        world.Host.Click(BagClose);
        world.Host.Step(20);

        Assert.Contains("[StartPanel] back from bag Bag", world.Messages());
        Assert.True(Core.Instance.PanelMgr!.IsUIVisible("Start"));
        Assert.False(bag.ActiveSelf);
    }

    /// <summary>
    /// Text after the colon goes to the page as its argument, and the name is matched whatever its
    /// case. An unknown name is answered with the list of pages, and even then the start screen
    /// stays away.
    /// </summary>
    [Theory]
    [InlineData("Tweens", "[ShowcasePanel] page Tweens")]
    [InlineData("Tweens:10", "[ShowcasePanel] page Tweens 10")]
    [InlineData("tWEENS", "[ShowcasePanel] page Tweens")]
    [InlineData("Nope:1", "[ShowcasePanel] no page Nope; the pages are Tweens, Render, Lists, Texts, Interaction, Effects")]
    public void The_sample_variable_starts_the_game_on_its_page_with_its_argument_instead_of_the_start_screen(string sample, string line)
    {
        using var variable = SampleVariable.Set(sample);
        using var world = SamplePanels.Launch();
        world.Host.Step(20);
        Assert.Contains(line, world.Messages());
        Assert.Empty(Lines(world, "[StartPanel]"));
    }

    [Fact]
    public void Every_page_opens_closes_and_goes_and_the_game_shuts_down_without_a_note_of_the_hooks_its_script_leaves_out()
    {
        using var world = SamplePanels.Launch();
        world.Host.Step(20);
        // The number arrives as a boxed double and must be unboxed as one before the cast to int;
        // a direct cast to int would throw.
        var pages = (int)(double)Lua("return #ShowcasePanel.Pages")[0]!;
        for (var i = 1; i <= pages; i++)
        {
            Lua($"ShowcasePanel.ShowPage(ShowcasePanel.Pages[{i}])");
            world.Host.Step(30);
        }
        // Past the pages' cache time: the closed ones are destroyed, then the rest go with the game.
        world.Host.Step(400);
        // Proves the loop got as far as the last page, so the absence of notes below means
        // something.
        Assert.Contains(world.Messages(), m => m == "[ShowcasePanel] page Effects");
        // Called explicitly so that whatever the shutdown logs is there for the two checks after
        // it; disposal at the end would come too late.
        world.Shutdown();

        Assert.DoesNotContain(world.Messages(), m => m.StartsWith("[LuaState.GetFunction]"));
        Assert.Empty(world.Errors());
    }
}
