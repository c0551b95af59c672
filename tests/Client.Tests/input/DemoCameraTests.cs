/*
 * Runs the sample's camera demo and checks it mostly through the "[Demo]" lines it logs. Settled
 * launches the demo and steps until its opening sequence has ended; the tests then send clicks,
 * drags and keys and compare the lines that follow. Story drops the view reports, whose number
 * depends on the camera's path, so the rest can be compared exactly. The last test starts an
 * unknown demo name and expects an error instead of a scene.
 */
using System.Numerics;
using Engine;
using GameFramework;

namespace Client.Tests.Input;

/// <summary>The sample started with "--demo camera": its scene, its script's lines and the clicks it answers.</summary>
public sealed class DemoCameraTests
{
    const string Started = "[Demo] scene camera started";

    /// <summary>The demo's lines but the view reports, which come as the camera crosses cells.</summary>
    static List<string> Story(ClientWorld world) => SampleDemo.Lines(world).Where(l => !l.StartsWith("[Demo] view ", StringComparison.Ordinal)).ToList();

    static ClientWorld Settled()
    {
        var world = SampleDemo.Launch("camera");
        // Steps until the closing line of the opening sequence appears, for at most 300 frames.
        SampleDemo.RunUntil(world, Settled_, () => world.Host.Step(), frames: 300);
        return world;
    }

    const string Settled_ = "[Demo] transition end";

    [Fact]
    public void The_demo_opens_its_scene_clicks_the_centre_castle_once_and_glides_returns_and_settles_the_camera_in_turn()
    {
        using var world = Settled();
        // Another 60 frames, so that a repeated click or a late line would break the exact list
        // below.
        world.Host.Step(60);
        Assert.Equal(
            [Started, "[Demo] simulated click", "[Demo] click type=3 id=1 hit=(0.00, 0.00, 0.00)", "[Demo] arrived", "[Demo] reverted", "[Demo] transition end"],
            Story(world));
        Assert.Null(SceneObject.FindByName("Bag"));
        Assert.Empty(world.Errors());
        var camera = Engine.Camera.Main!.Transform;
        Assert.True(Vector3.Distance(new Vector3(0, 30, -30), camera.Position) < 1e-3f, $"the camera settles where it started, at {camera.Position}");
        Assert.Equal("[Demo] view 0.00 0.00", SampleDemo.Lines(world)[^1]);

        Assert.Equal(Layers.NameToLayer(ConstDefine.Layer_Buildings), SceneObject.FindByName("CentreCastle")!.Layer);
        Assert.Equal(Layers.NameToLayer(ConstDefine.Layer_NPC), SceneObject.FindByName("Bandit1")!.Layer);
        Assert.Equal(SceneLayers.FirstOwnLayer, SceneObject.FindByName("Ground")!.Layer);
        var tags = SceneObject.FindByName("Buildings")!.GetComponentsInChildren<MapObjectBindData>()
            .Concat(SceneObject.FindByName("NPCs")!.GetComponentsInChildren<MapObjectBindData>());
        // An id counts together with its object type, so twelve different pairs must exist under
        // the two roots.
        Assert.Equal(12, tags.Select(t => (t.objectType, t.id)).Distinct().Count());
    }

    [Fact]
    public void A_click_on_the_centre_reports_the_castle_a_click_on_open_ground_nothing_and_a_drag_pans_with_its_view_and_glide_end()
    {
        using var world = Settled();
        // Lines of the opening sequence are counted here and skipped later, leaving only what the
        // input caused.
        var story = Story(world).Count;
        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        // The expected hit lies on the line from the camera at (0, 30, -30) to the origin: 28.5
        // down and 28.5 forward gives (0, 1.5, -1.5).
        world.Host.Click(centre);
        world.Host.Step();
        world.Host.Click(new Vector2(centre.X, 30));
        world.Host.Step();
        // Counts all lines, view reports included, since the drag is checked for those as well.
        var views = SampleDemo.Lines(world).Count;
        world.Host.SetPointer(new Vector2(300, 300), true);
        world.Host.Step(2);
        // Twenty moves of 20 pixels, one a frame, carry the held pointer from 300 to 700. The 120
        // frames after the release leave time for the glide to end.
        for (var x = 320; x <= 700; x += 20)
        {
            world.Host.SetPointer(new Vector2(x, 300), true);
            world.Host.Step();
        }
        world.Host.SetPointer(new Vector2(700, 300), false);
        world.Host.Step(120);
        Assert.Equal(["[Demo] click type=3 id=1 hit=(0.00, 1.50, -1.50)", "[Demo] click nothing", "[Demo] drag begin"], Story(world).Skip(story).Take(3));
        var afterDrag = SampleDemo.Lines(world).Skip(views).ToList();
        Assert.Equal("[Demo] drag begin", afterDrag[0]);
        Assert.StartsWith("[Demo] glide end ", afterDrag[^1]);
        // The opening sequence ended at view 0.00 0.00, so a different cell proves that the drag
        // moved the view.
        Assert.Contains(afterDrag, l => l.StartsWith("[Demo] view ", StringComparison.Ordinal) && l != "[Demo] view 0.00 0.00");
        var camera = Engine.Camera.Main!.Transform.Position;
        Assert.True(camera.X < -10f, $"a drag to the right pans the camera left, to {camera}");
    }

    [Fact]
    public void Keys_glide_to_the_marker_record_and_return_to_a_pose_and_fly_the_orbit()
    {
        using var world = Settled();
        var story = Story(world).Count;
        // Holds the key for a single frame, then runs the given number of frames for the movement
        // it starts.
        void Press(KeyCode key, int frames)
        {
            Engine.Input.SetKey(key, true);
            world.Host.Step();
            Engine.Input.SetKey(key, false);
            world.Host.Step(frames);
        }
        // The pose is recorded before the glide to the marker, so T has the settled position to
        // return to.
        Press(KeyCode.R, 1);
        Press(KeyCode.G, 40);
        Press(KeyCode.T, 40);
        // Checked before the orbit starts, because that ends at another position.
        Assert.True(Vector3.Distance(new Vector3(0, 30, -30), Engine.Camera.Main!.Transform.Position) < 1e-3f);
        Press(KeyCode.O, 130);
        Assert.Equal(["[Demo] pose recorded", "[Demo] at the marker", "[Demo] pose reverted", "[Demo] orbit end"], Story(world).Skip(story));
        Assert.Equal(new Vector3(40, 30, 20), Engine.Camera.Main!.Transform.Position);
    }

    [Fact]
    public void A_demo_name_with_no_demo_is_an_error_and_opens_nothing()
    {
        using var world = SampleDemo.Launch("nowhere");
        world.Host.Step(30);
        Assert.Contains("[Demo] no demo is named 'nowhere'; the demos are battlegrid, camera, dungeon, home, movers, tutorial, worldmap", world.Errors());
        Assert.Null(SceneObject.FindByName("Bag"));
        // No input object may be current either, so the failed start leaves nothing listening.
        Assert.Null(InputBase.Current);
    }
}
