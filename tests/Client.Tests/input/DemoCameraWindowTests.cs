using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.Desktop.Tests;

namespace Client.Tests.Input;

/// <summary>The camera demo in a window: what it draws, and clicks and keys that come through the X server as a player's would.</summary>
public sealed class DemoCameraWindowTests
{
    const string Title = "demo-camera";
    static readonly Color32 Ground = new(84, 140, 69, 255), Building = new(230, 148, 64, 255), Npc = new(77, 115, 230, 255), Sky = new(140, 179, 217, 255);

    /// <summary>Opens the window and runs the demo until its start-up moves have ended.</summary>
    static XServerInput Started(ClientWorld world, WindowHost window)
    {
        Assert.True(window.Open(), "the window opens (the tests run under xvfb-run)");
        SampleDemo.Prepare(world, "camera");
        SampleDemo.RunUntil(world, "[Demo] transition end", () => window.Step(), frames: 2000);
        return new XServerInput(Title);
    }

    [Fact]
    public void At_every_corner_of_its_move_range_the_camera_looks_at_ground_not_sky()
    {
        using var world = new ClientWorld();
        using var window = new WindowHost(world.Runtime, new WindowSettings(1280, 720, Title, Resizable: false));
        Started(world, window);
        var limits = GameFramework.SLGCameraControl.Current!.mCameraLimitParam;
        var height = Engine.Camera.Main!.Transform.Position.Y;
        WindowShot.AssertGroundAtCorners(world, window, limits.bonudsMin with { Y = height }, limits.bonudsMax with { Y = height }, Sky, "the camera");
    }

    [Fact]
    public void The_window_shows_ground_buildings_and_NPCs_and_real_clicks_reach_the_demo_after_its_own()
    {
        using var world = new ClientWorld();
        using var window = new WindowHost(world.Runtime, new WindowSettings(1280, 720, Title, Resizable: false));
        var mouse = Started(world, window);

        window.Step(5);
        var shot = WindowShot.Take(world, window, "demo.png");
        var camera = Engine.Camera.Main!;
        // The middle of a box's face towards the camera: its centre lies on the rim between two faces.
        Vector2 FrontOf(string name)
        {
            var t = SceneObject.FindByName(name)!.Transform;
            var s = camera.WorldToScreenPoint(t.Position - new Vector3(0, 0, t.LocalScale.Z / 2));
            return new Vector2(s.X, s.Y);
        }
        WindowShot.AssertPixel(Building, shot, FrontOf("CentreCastle"), "the castle in the middle");
        WindowShot.AssertPixel(Npc, shot, FrontOf("Bandit1"), "an NPC");
        WindowShot.AssertPixel(Ground, shot, new Vector2(640, 60), "open ground near the camera");
        WindowShot.AssertPixel(Ground, shot, new Vector2(640, 710), "ground up to the top of the view: the camera stays over the ground");

        var before = SampleDemo.Lines(world).Count;
        mouse.Click(window, new Vector2(640, 360));
        mouse.Click(window, new Vector2(640, 60));
        Assert.Equal(["[Demo] click type=3 id=1 hit=(0.00, 1.50, -1.50)", "[Demo] click nothing"], SampleDemo.Lines(world).Skip(before));

        before = SampleDemo.Lines(world).Count;
        mouse.Drag(window, new Vector2(300, 300), new Vector2(700, 300), 12);
        for (var i = 0; i < 2000 && !SampleDemo.Lines(world).Skip(before).Any(l => l.StartsWith("[Demo] glide end ", StringComparison.Ordinal)); i++) window.Step();
        var drag = SampleDemo.Lines(world).Skip(before).ToList();
        Assert.Equal("[Demo] drag begin", drag[0]);
        var view = drag.FindIndex(l => l.StartsWith("[Demo] view ", StringComparison.Ordinal) && l != "[Demo] view 0.00 0.00");
        var end = drag.FindIndex(l => l.StartsWith("[Demo] glide end ", StringComparison.Ordinal));
        Assert.True(view > 0 && end > view, "a view in a new cell, then the glide's end: " + string.Join(" / ", drag));
    }

    [Fact]
    public void A_ten_ms_click_and_a_ten_ms_key_tap_each_reach_the_demo_at_five_frames_a_second()
    {
        using var world = new ClientWorld();
        using var window = new WindowHost(world.Runtime, new WindowSettings(1280, 720, Title, Resizable: false));
        var input = Started(world, window);
        input.Point(new Vector2(640, 360));   // the castle in the middle
        window.Step(2);

        // A frame takes 200 ms, nearly all of it waiting: the taps come and go while the game waits.
        Application.TargetFrameRate = 5;
        var before = SampleDemo.Lines(world).Count;
        Exception? failed = null;
        // The window's frames stay on this thread, where its drawing context is.
        var taps = new Thread(() =>
        {
            try
            {
                Thread.Sleep(250);
                input.Click();
                Thread.Sleep(600);
                input.Tap("r");
            }
            catch (Exception e) { failed = e; }
        });
        taps.Start();
        while (taps.IsAlive) window.Step();
        window.Step(3);
        Assert.Null(failed);

        // The view's own check reports the cell it settled on at its own pace.
        var lines = SampleDemo.Lines(world).Skip(before).Where(l => !l.StartsWith("[Demo] view ", StringComparison.Ordinal));
        Assert.Equal(["[Demo] click type=3 id=1 hit=(0.00, 1.50, -1.50)", "[Demo] pose recorded"], lines);
    }
}
