/*
 * Plays the home demo without a window and follows it through the "[Demo]" lines it logs. Most
 * tests begin with Landed, which runs the intro and the glide to area 1, then press keys or move
 * the pointer and step frames so that the demo can react. They note the number of log lines before
 * acting and compare only what came after, so the order of the actions is part of each expected
 * list. The caller owns the returned world and disposes of it.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Client.Tests.Input.Home;

/// <summary>The sample started with "--demo home": its intro, its areas, the talking characters, the guard's tag and the map.</summary>
public sealed class DemoHomeTests
{
    /// <summary>
    /// Steps until the log shows the arrival in area 1, with 600 frames as the limit. Tests that
    /// use it therefore start with the harbour as the current area.
    /// </summary>
    static ClientWorld Landed()
    {
        var world = SampleDemo.Launch("home");
        SampleDemo.RunUntil(world, "[Demo] area 1", () => world.Host.Step(), frames: 600);
        return world;
    }

    /// <summary>
    /// The key is down for one frame and up for the next, so that two presses in a row count as
    /// separate ones.
    /// </summary>
    static void Press(ClientWorld world, KeyCode key)
    {
        Engine.Input.SetKey(key, true);
        world.Host.Step();
        Engine.Input.SetKey(key, false);
        world.Host.Step();
    }

    static List<string> After(ClientWorld world, int count) => SampleDemo.Lines(world).Skip(count).ToList();

    [Fact]
    public void The_intro_lands_once_then_the_camera_glides_to_the_harbour_once_and_the_fisher_talks_over_the_character_nearest_the_centre()
    {
        using var world = Landed();
        // Two more seconds give a repeated intro or glide the time to show up as an extra log
        // line.
        world.Host.Step(120);
        Assert.Equal(["[Demo] scene home started", "[Demo] intro done", "[Demo] area 1"], SampleDemo.Lines(world));
        Assert.Empty(world.Errors());
        var town = SceneObject.FindByName("TownCamera")!.Transform;
        Assert.True(Vector3.Distance(new Vector3(30, 35, -25), town.Position) < 1e-3f, $"the town's camera stands at the harbour's view, at {town.Position}");
        var input = (HomeInputHandler)InputBase.Current!;
        Assert.Equal(1, input.CurSubSceneIndex);

        // Bubbles are keyed by the character they are pinned to. Two active bubbles on one
        // character would make ToDictionary throw, so the test also covers that.
        var bubbles = Core.Instance.PanelMgr!.GUILayerHUD!.Children.Select(c => c.SceneObject).Where(o => o.Name.StartsWith("NpcTips") && o.ActiveSelf)
            .ToDictionary(o => o.GetComponent<GameFramework.UIBindSceneObjectScale>()!.bindTransform!.SceneObject.Name);
        Assert.Equal(["Fisher", "Sailor"], bubbles.Keys.Order());
        // Either text is accepted, as the line a speaker begins with is not fixed.
        foreach (var bubble in bubbles.Values)
            Assert.Contains(bubble.Transform.Find("Panel/LableInfo")!.SceneObject.GetComponent<Text>()!.Value,
                new[] { "Fine weather for the harvest.", "The harbour is busy today." });
        // The fisher stands nearer the camera, in front of the sailor: his bubble, made first, draws over the sailor's.
        Assert.True(bubbles["Fisher"].Transform.GetSiblingIndex() > bubbles["Sailor"].Transform.GetSiblingIndex());
    }

    [Fact]
    public void The_key_H_on_the_start_screen_opens_the_home_city_in_its_place()
    {
        using var world = SampleDemo.LaunchOnStartScreen();
        Press(world, KeyCode.H);
        // The wait ends at the intro's end, before the glide to the harbour, which is why no area
        // line is expected below.
        SampleDemo.RunUntil(world, "[Demo] intro done", () => world.Host.Step(), frames: 600);
        SampleDemo.LeftTheStartScreenFor(world, "home");
        Assert.Equal(["[Demo] scene home started", "[Demo] intro done"], SampleDemo.Lines(world));
    }

    [Fact]
    public void A_drag_pans_with_both_drag_lines_and_the_keys_cycle_the_mode_and_switch_and_glide_between_areas()
    {
        using var world = Landed();
        var camera = SceneObject.FindByName("TownCamera")!.Transform;
        var before = SampleDemo.Lines(world).Count;
        var start = camera.Position;
        world.Host.SetPointer(new Vector2(640, 300), true);
        // The pointer is held still for two frames first, so the press is seen before the twelve
        // moves of 10 pixels each.
        world.Host.Step(2);
        for (var y = 310; y <= 420; y += 10)
        {
            world.Host.SetPointer(new Vector2(640, y), true);
            world.Host.Step();
        }
        world.Host.SetPointer(new Vector2(640, 420), false);
        // The glide after the release needs time to run out before position and log are read.
        world.Host.Step(60);
        Assert.Equal(["[Demo] drag begin", "[Demo] drag end"], After(world, before));
        Assert.True(camera.Position.Z < start.Z - 1f, $"dragging down pans the camera back, from {start} to {camera.Position}");

        before = SampleDemo.Lines(world).Count;
        // The order matters. The demo stands in area 1, so key 1 has to switch to area 0 before N,
        // which goes on to the other area, can glide back to 1.
        Press(world, KeyCode.C);
        Press(world, KeyCode.Alpha1);
        Press(world, KeyCode.N);
        // A glide takes 1.5 s, or 90 frames, so 100 frames see it finished.
        world.Host.Step(100);
        Assert.Equal(["[Demo] op mode 1", "[Demo] switched to area 0", "[Demo] gliding to area 1"], After(world, before));
        // A glide carries the shown camera along instead of changing to the other area's, so the
        // town's camera is still the one in use.
        Assert.True(SceneObject.FindByName("TownCamera")!.GetComponent<Engine.Camera>()!.Enabled);
    }

    [Fact]
    public void The_guard_s_tag_reports_its_click_and_the_map_reports_its_taps_in_map_units()
    {
        using var world = Landed();
        var before = SampleDemo.Lines(world).Count;
        // Back to the town's own view, where the guard stands.
        Press(world, KeyCode.N);
        world.Host.Step(100);
        var tag = (RectTransform)SceneObject.FindByName("GuardTag")!.Transform;
        // The anchored position counts from the screen centre; adding half of 1280 by 720 turns it
        // into a pointer position.
        world.Host.Click(tag.AnchoredPosition + new Vector2(640, 360));
        world.Host.Step(2);

        Press(world, KeyCode.M);
        world.Host.Step(40);
        // The click is at pixel (640, 360), while the log must give 1024 768: the tap is converted
        // into the map's own units before it is reported.
        world.Host.Click(new Vector2(640, 360));
        world.Host.Step(2);
        Press(world, KeyCode.M);
        Assert.Equal(["[Demo] gliding to area 0", "[Demo] model click Guard", "[Demo] map shown", "[Demo] map tap 1024 768", "[Demo] map hidden"], After(world, before));
        Assert.Empty(world.Errors());
    }
}
