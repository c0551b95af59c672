/*
 * Runs the home demo in a real window and checks the rendered pixels, and a drag sent through the
 * X server. Both tests open the window before preparing the demo, run the long lead-in at a
 * quarter second per frame, then return to 60 frames a second for the part they measure. World
 * positions are projected to screen points to find the pixels to compare.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.Desktop.Tests;
using Engine.UI;

namespace Client.Tests.Input.Home;

/// <summary>The home demo in a window: the picture 15 s in, and a drag that comes through the X server.</summary>
public sealed class DemoHomeWindowTests
{
    /// <summary>
    /// The window and the X server input share this title, so both must use the same constant.
    /// </summary>
    const string Title = "demo-home";
    static readonly Color32 Bubble = new(250, 242, 209, 255), Npc = new(77, 115, 230, 255), Ground = new(84, 140, 69, 255), Sky = new(140, 179, 217, 255);

    [Fact]
    public void Anywhere_in_either_area_s_move_range_the_camera_looks_at_ground_not_sky()
    {
        using var world = new ClientWorld();
        using var window = new WindowHost(world.Runtime, new WindowSettings(1280, 720, Title, Resizable: false));
        Assert.True(window.Open(), "the window opens (the tests run under xvfb-run)");
        SampleDemo.Prepare(world, "home");
        // Large steps keep the lead-in short: the 200 frames allowed cover 50 s of demo time.
        world.Clock.FrameStep = 0.25;
        SampleDemo.RunUntil(world, "[Demo] area 1", () => window.Step(), frames: 200);
        world.Clock.FrameStep = 1.0 / 60;
        for (var area = 0; area < 2; area++)
        {
            // The area is switched at once, without a glide, and false keeps the camera where it
            // was last left. The limits read below are then those of this area.
            Core.Instance.LuaMgr!.luaState!.DoString($"InputBase.Current:SwitchCameraToSubScene({area}, false)");
            window.Step(2);
            var limits = GameFramework.SLGCameraControl.Current!.mCameraLimitParam;
            // The bounds are the extremes the camera can reach, so sky at one of their corners
            // would mean that a player could pan past the ground.
            WindowShot.AssertGroundAtCorners(world, window, limits.bonudsMin, limits.bonudsMax, Sky, "area " + area);
        }
    }

    [Fact]
    public void Fifteen_seconds_in_a_bubble_hangs_over_the_character_nearest_the_centre_and_a_real_drag_pans_with_both_drag_lines()
    {
        using var world = new ClientWorld();
        using var window = new WindowHost(world.Runtime, new WindowSettings(1280, 720, Title, Resizable: false));
        Assert.True(window.Open(), "the window opens (the tests run under xvfb-run)");
        SampleDemo.Prepare(world, "home");
        // Quarter seconds per frame: the demo runs on the stepped frames.
        world.Clock.FrameStep = 0.25;
        while (world.Runtime.Clock.RealTimeSinceStartup < 15) window.Step();
        // Quarter-second frames would make the drag and its glide far too coarse, so the normal
        // step is restored before input is sent.
        world.Clock.FrameStep = 1.0 / 60;
        Assert.Contains("[Demo] area 1", SampleDemo.Lines(world));

        var shot = WindowShot.Take(world, window, "home.png");
        var camera = Engine.Camera.Main!;
        var sailor = camera.WorldToScreenPoint(SceneObject.FindByName("Sailor")!.Transform.Position);
        // The bubble goes to the character nearest the centre, so the sailor has to be within 60
        // pixels of it for the rest to hold.
        Assert.True(Vector2.Distance(new Vector2(sailor.X, sailor.Y), new Vector2(640, 360)) < 60, $"the sailor stands near the centre, at {sailor}");
        WindowShot.AssertPixel(Npc, shot, new Vector2(sailor.X, sailor.Y), "the sailor");
        // Single fails both when the sailor has no active bubble and when he has more than one.
        var bubble = Core.Instance.PanelMgr!.GUILayerHUD!.Children.Select(c => c.SceneObject)
            .Single(o => o.Name.StartsWith("NpcTips") && o.ActiveSelf && o.GetComponent<GameFramework.UIBindSceneObjectScale>()!.bindTransform!.SceneObject.Name == "Sailor");
        // The anchored position is relative to the centre of the 1280 by 720 screen, so half its
        // size is added to compare it with the projected sailor.
        var foot = ((RectTransform)bubble.Transform).AnchoredPosition + new Vector2(640, 360);
        // Screen y grows upwards: the bubble's foot must be above the sailor's position by less
        // than 80 pixels and within 2 pixels of it sideways.
        Assert.True(foot.Y > sailor.Y && foot.Y - sailor.Y < 80 && MathF.Abs(foot.X - sailor.X) < 2, $"the bubble stands on the sailor, at {foot}");
        WindowShot.AssertPixel(Bubble, shot, foot + new Vector2(-130, 4), "the bubble's lower-left corner");
        // A low y is near the bottom edge of the picture, where the ground closest to the camera
        // appears.
        WindowShot.AssertPixel(Ground, shot, new Vector2(640, 60), "the ground near the camera");

        var mouse = new XServerInput(Title);
        var before = SampleDemo.Lines(world).Count;
        var start = camera.Transform.Position;
        mouse.Drag(window, new Vector2(640, 300), new Vector2(640, 420), 12);
        // One second lets the glide after the release end, so that the drag-end line is in the
        // log.
        window.Step(60);
        Assert.Equal(["[Demo] drag begin", "[Demo] drag end"], SampleDemo.Lines(world).Skip(before));
        Assert.True(camera.Transform.Position.Z < start.Z - 1f, $"dragging down pans the camera back, from {start} to {camera.Transform.Position}");
    }
}
