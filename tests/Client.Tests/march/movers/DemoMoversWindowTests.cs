/*
 * Plays the movers demo in a real 1280 by 720 window, which needs a display. One test takes a
 * screenshot and compares pixels at places the camera projects from the world, the other drags
 * with the mouse and follows the camera along its road. In both, the window opens first, then the
 * demo is prepared and the window stepped until the scene reports that it has started.
 */
using Client.Tests.Input;
using Engine;
using Engine.Desktop;
using Engine.Desktop.Tests;

namespace Client.Tests.March.Movers;

/// <summary>The movers demo in a window.</summary>
public sealed class DemoMoversWindowTests
{
    /// <summary>
    /// Ground serves two checks: it must be found on open ground and must be absent around each
    /// moving object.
    /// </summary>
    static readonly Color32 Ground = new(84, 140, 69, 255), Sky = new(140, 179, 217, 255);

    [Fact]
    public void The_cart_and_the_balls_stand_out_of_the_ground_under_the_sky_large_enough_to_follow()
    {
        using var world = new ClientWorld();
        using var window = new WindowHost(world.Runtime, new WindowSettings(1280, 720, "demo-movers", Resizable: false));
        Assert.True(window.Open(), "the window opens (the tests run under xvfb-run)");
        SampleDemo.Prepare(world, "movers");
        SampleDemo.RunUntil(world, "[Demo] scene movers started", () => window.Step(), frames: 600);
        window.Step(10);
        var path = Path.Combine(world.Folder, "movers.png");
        window.SaveScreenshot(path);
        // The picture is read after one more frame has run since the request to save it.
        window.Step();
        var shot = Texture2D.LoadImage(File.ReadAllBytes(path))!;
        var camera = Engine.Camera.Main!;

        PixelAssert.At(shot, camera.WorldToScreenPoint(new System.Numerics.Vector3(12, 0, 12)), Ground, "open ground");
        // Screen Y grows upwards, so 700 of 720 lies near the top edge.
        PixelAssert.At(shot, new System.Numerics.Vector3(640, 700, 0), Sky, "the sky beyond the ground");
        foreach (var name in new[] { "Cart", "Ball1", "Ball2", "Ball3" })
        {
            // The square reaches 12 pixels each way from the object's centre, and a single pixel
            // within 20 of the ground colour fails it.
            var at = camera.WorldToScreenPoint(SceneObject.FindByName(name)!.Transform.Position);
            // At least 24 pixels across: the camera stands near enough for a player to follow them.
            Assert.True(PixelAssert.Count(shot, (int)at.X - 12, (int)at.Y - 12, (int)at.X + 12, (int)at.Y + 12, Ground, 20) == 0, $"{name} is drawn at {at}, 24 pixels across");
        }
    }

    [Fact]
    public void A_real_drag_moves_the_camera_along_its_road_and_never_off_it()
    {
        using var world = new ClientWorld();
        using var window = new WindowHost(world.Runtime, new WindowSettings(1280, 720, "demo-movers-road", Resizable: false));
        Assert.True(window.Open(), "the window opens (the tests run under xvfb-run)");
        SampleDemo.Prepare(world, "movers");
        SampleDemo.RunUntil(world, "[Demo] scene movers started", () => window.Step(), frames: 600);
        // Takes the same name as the window's title above; the two have to stay equal.
        var mouse = new XServerInput("demo-movers-road");
        var camera = Engine.Camera.Main!.Transform;
        var start = camera.Position;
        var road = GameFramework.SLGCameraControl.Current!.GetComponent<RoadPathInputHandler>()!;
        // Lines logged up to here are skipped later, so the first new line must come from the
        // drag.
        var before = SampleDemo.Lines(world).Count;

        // Dragged to the left, the view goes east along the road, which holds it.
        mouse.Drag(window, new System.Numerics.Vector2(900, 360), new System.Numerics.Vector2(300, 360), 12);
        // The glide comes to rest well within two seconds.
        window.Step(120);
        Assert.Equal("[Demo] road drag begin", SampleDemo.Lines(world).Skip(before).First());
        Assert.True(camera.Position.X > start.X + 1, $"the camera went east along the road: {start} to {camera.Position}");
        var next = camera.Position;
        // The handler takes its second argument by ref and may change it, so it gets a local copy,
        // not the camera's own position.
        Assert.True(road.CheckCameraPosHandler(next, ref next), $"the camera {camera.Position} is on its road");
        Assert.Empty(world.Errors());
    }
}
