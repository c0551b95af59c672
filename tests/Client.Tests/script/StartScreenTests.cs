/*
 * Plays through the sample's start screen with keys and clicks and checks its entries, its
 * language switch and the way back from pages and demos. Launch brings a world to the point where
 * the screen is shown, RunUntil waits for later changes, and Press and Centre supply the input.
 * Results are read from the log and from the labels on screen. Tests own the world they get from
 * Launch and dispose of it.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Client.Tests;

/// <summary>The sample's start screen: a button per place with its key, the way back, the quit offer and the language switch.</summary>
public sealed class StartScreenTests
{
    static List<string> Lines(ClientWorld world, string prefix) => world.Messages().Where(m => m.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Waits in stages: the game has started, the start panel has logged that it is shown, and two
    /// more frames have passed. Input sent earlier could arrive before the panel is there.
    /// </summary>
    static ClientWorld Launch()
    {
        var world = new ClientWorld();
        SampleGame.Prepare(world);
        if (!ScriptContent.RunUntilStarted(world)) throw new InvalidOperationException("the sample game did not start");
        RunUntil(world, () => Lines(world, "[StartPanel] shown").Count > 0);
        world.Host.Step(2);
        return world;
    }

    static void RunUntil(ClientWorld world, Func<bool> done, int frames = 300)
    {
        // The condition is tested before each step, so one that already holds costs no frame. It
        // runs once more in the assert and must therefore be free of side effects.
        for (var i = 0; i < frames && !done(); i++) world.Host.Step();
        Assert.True(done(), "reached within " + frames + " frames");
    }

    /// <summary>The centre of a UI element on the screen, in the engine's pixels (y up).</summary>
    public static Vector2 Centre(SceneObject element)
    {
        // The cast demands an element with a RectTransform, and a plain scene object would throw
        // here.
        var rect = (RectTransform)element.Transform;
        var camera = Core.Instance.PanelMgr!.GetUICamera();
        var corners = rect.GetWorldCorners();
        // The middle of two opposite corners is the centre: (10, 20) and (110, 60) give (60, 40).
        return RectTransform.WorldToScreenPoint(camera, (corners[0] + corners[2]) / 2);
    }

    static SceneObject Start => SceneObject.FindByName("Start")!;

    static void Press(ClientWorld world, KeyCode key)
    {
        // Down for one frame and up for the next, so two calls with the same key count as two
        // presses, as the Esc checks need.
        Engine.Input.SetKey(key, true);
        world.Host.Step();
        Engine.Input.SetKey(key, false);
        world.Host.Step();
    }

    static string Label(SceneObject button, string part = "Label") => button.Find(part)!.GetComponent<Text>()!.Value;

    [Fact]
    public void It_lists_the_bag_the_pages_and_the_demos_each_with_its_key()
    {
        using var world = Launch();
        var content = Start.Find("Content")!;
        // Follows the order of the children, so the comparisons below also fix the order of the
        // buttons.
        string[] Entries(string column) => content.Find(column)!.Transform.Children.Select(c => c.SceneObject)
            .Select(b => b.Find("Key/Letter")!.GetComponent<Text>()!.Value + " " + Label(b)).ToArray();

        Assert.Equal(["I Bag", "1 Tweens", "2 Render", "3 Lists", "4 Texts", "5 Interaction", "6 Effects"], Entries("Panels"));
        Assert.Equal(["M World map", "C Camera", "V Movers", "B Battle grid", "H Home city", "D Dungeon", "T Tutorial"], Entries("Scenes"));
        Assert.Equal("Esc (or Back on a page) returns here from anywhere; Esc here offers to quit.", content.Find("Hint")!.GetComponent<Text>()!.Value);
        Assert.Empty(world.Errors());
    }

    [Fact]
    public void The_switch_to_Chinese_translates_the_screen_gives_it_the_Chinese_font_and_sizes_and_greys_English()
    {
        using var world = Launch();
        var title = Start.Find("Content/Title")!.GetComponent<Text>()!;
        var worldMap = Start.Find("Content/Scenes/worldmap")!;
        var english = Start.Find("Languages/English")!.Find("Label")!.GetComponent<Text>()!;
        Assert.Equal(("Vantor sample", "DejaVuSans", 36), (title.Value, title.Font?.Name, title.FontSize));

        world.Host.Click(Centre(Start.Find("Languages/ChineseSimplified")!));
        world.Host.Step(2);

        Assert.Contains("[StartPanel] language ChineseSimplified", world.Messages());
        Assert.Contains("[Game] OnLanguageChanged", world.Messages());
        Assert.Equal(("维尔克示例", "wqy-microhei", 38), (title.Value, title.Font?.Name, title.FontSize));
        Assert.Equal(("世界地图", 30), (Label(worldMap), worldMap.Find("Label")!.GetComponent<Text>()!.FontSize));
        // Loosely bounded here, while the switch back below demands pure white.
        Assert.True(english.Color.R < 0.8f, "the language not in use is greyed");

        // A panel takes one click in a short while.
        world.Host.Step(30);
        world.Host.Click(Centre(Start.Find("Languages/English")!));
        world.Host.Step(2);
        Assert.Contains("[StartPanel] language English", world.Messages());
        Assert.Equal(("Vantor sample", "DejaVuSans", 36), (title.Value, title.Font?.Name, title.FontSize));
        Assert.Equal(Color.White, english.Color);
        Assert.Empty(world.Errors());
    }

    [Fact]
    public void Esc_comes_back_from_a_page_and_a_demo_and_on_the_start_screen_offers_to_quit_until_pressed_again()
    {
        using var world = Launch();
        // Looked up once and kept, because the checks below ask about the screen while it is
        // hidden.
        var start = Start;
        Press(world, KeyCode.Alpha1);
        RunUntil(world, () => world.Messages().Contains("[ShowcasePanel] page Tweens"));
        Press(world, KeyCode.Escape);
        RunUntil(world, () => start.ActiveInHierarchy);
        // The start screen being back is not enough: the showcase itself must have closed.
        Assert.False(Core.Instance.PanelMgr!.IsUIVisible("Showcase"));

        world.Host.Click(Centre(start.Find("Content/Scenes/movers")!));
        RunUntil(world, () => world.Messages().Contains("[Demo] scene movers started"));
        Assert.False(start.ActiveInHierarchy);
        Press(world, KeyCode.Escape);
        RunUntil(world, () => start.ActiveInHierarchy);
        Assert.Contains("[Game] OnActiveSceneChanged Lobby", world.Messages());
        // An object of the demo's scene must be gone, which shows that the scene was left and not
        // just covered.
        Assert.Null(SceneObject.FindByName("Cart"));

        var quit = start.Find("Quit")!;
        Press(world, KeyCode.Escape);
        Assert.True(quit.ActiveSelf, "the quit box shows");
        Press(world, KeyCode.Escape);
        Assert.False(quit.ActiveSelf, "a second Esc takes it away");
        // Closing the offer with Esc must not be taken for accepting it.
        Assert.False(Application.IsQuitRequested);
        // The panel's "shown" lines are dropped. What remains must match in full, so the second
        // Esc adds no further "quit offered".
        Assert.Equal(["[StartPanel] open page Tweens", "[StartPanel] back from page Tweens", "[StartPanel] open demo movers",
            "[StartPanel] back from demo movers", "[StartPanel] quit offered"], Lines(world, "[StartPanel] ").Where(l => !l.EndsWith("shown")));
        Assert.Empty(world.Errors());
    }
}
