/*
 * Tests the tutorial mask: a GuideBehaviour that covers the screen, cuts a hole over a locked
 * target and lets a tap through to it. GuideWorld supplies the 400 x 300 canvas, the mask and the
 * script VM; a test locks a button or scene object, steps frames or clicks, then reads the hole
 * from the material's _HoleParams (centre X and Y, then two size values) and the results from
 * script globals. A lock refuses taps for its first 0.1 s, so tests call Settle between locking
 * and tapping. Handle counts show that the guide gives back the script functions it was handed.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using GameFramework;

namespace Client.Tests;

public sealed class GuideMaskTests
{
    static readonly Vector2 Target = new(-100, 50);

    /// <summary>
    /// The size values are half-extents for a rectangle: 200 x 100 gives 100 and 50. A circle takes
    /// the distance from the centre to a corner, sqrt(100 * 100 + 50 * 50) = 111.8034, for both, so
    /// that it encloses the button.
    /// </summary>
    [Theory]
    [InlineData(GuideBehaviour.HoleShape.Rect, 100f, 50f, "_HOLESHAPE_RECT")]
    [InlineData(GuideBehaviour.HoleShape.Circle, 111.8034f, 111.8034f, "_HOLESHAPE_CIRCLE")]
    public void A_locked_button_gets_a_hole_of_its_shape_centred_on_it(GuideBehaviour.HoleShape shape, float z, float w, string keyword)
    {
        using var g = new GuideWorld(shape);
        var button = g.Button("Buy", Target, new Vector2(200, 100));

        g.Guide.LockTargetUI(button.SceneObject);

        var hole = g.Material.GetVector("_HoleParams");
        Assert.Equal(Target.X, hole.X, 3);
        Assert.Equal(Target.Y, hole.Y, 3);
        Assert.Equal(z, hole.Z, 3);
        Assert.Equal(w, hole.W, 3);
        Assert.Equal((float)shape, g.Material.GetFloat("_HoleShape"));
        Assert.Equal([keyword], g.Material.ShaderKeywords);
        Assert.True(g.Mask.Enabled && g.Mask.RaycastTarget);
    }

    [Fact]
    public void Only_a_tap_inside_the_hole_reaches_the_button_and_the_click_function_hears_it_once()
    {
        using var g = new GuideWorld();
        var button = g.Button("Buy", Target, new Vector2(200, 100));
        var beside = g.Button("Other", new Vector2(120, -80), new Vector2(100, 60));
        g.Guide.RegisterClickEvent(g.Function("heard = (heard or '') .. tostring(select(1, ...)) .. ';'"));
        g.Guide.LockTargetUI(button.SceneObject);

        // This tap is on target but falls inside the 0.1 s after the lock, so it is refused; a
        // global the script has not set reads as 0.
        g.Host.Click(GuideWorld.ScreenPoint(Target));
        Assert.Equal(0, g.Global<int>("clicks"));

        g.Settle();
        g.Host.Click(GuideWorld.ScreenPoint(new Vector2(120, -80)));
        Assert.Equal(0, g.Global<int>("clicks"));
        Assert.Null(g.Global<string>("heard"));

        g.Host.Click(GuideWorld.ScreenPoint(Target + new Vector2(30, 10)));
        g.Settle();
        // The second accepted tap still reaches the button, but the click function was spent on
        // the first: heard holds a single 'true;'.
        g.Host.Click(GuideWorld.ScreenPoint(Target));
        Assert.Equal(2, g.Global<int>("clicks"));
        Assert.Equal("true;", g.Global<string>("heard"));
        Assert.NotNull(beside);
    }

    [Fact]
    public void The_click_function_hears_false_when_the_button_locks_the_next_target()
    {
        using var g = new GuideWorld();
        var first = g.Button("First", Target, new Vector2(200, 100));
        var next = g.Button("Next", new Vector2(100, -50), new Vector2(80, 80));
        // The button's own listeners run before the click function, so by then the lock has moved
        // to Next and the function is told false instead of true.
        first.OnClick.AddListener(() => g.Guide.LockTargetUI(next.SceneObject));
        g.Guide.RegisterClickEvent(g.Function("heard = tostring(select(1, ...))"));
        g.Guide.LockTargetUI(first.SceneObject);
        g.Settle();

        g.Host.Click(GuideWorld.ScreenPoint(Target));

        Assert.Equal("false", g.Global<string>("heard"));
        Assert.Same(next.SceneObject, g.Guide.lockTarget);
        Assert.Equal(100f, g.Material.GetVector("_HoleParams").X, 3);
    }

    [Theory]
    [InlineData(GuideBehaviour.HoleShape.Rect, 20f)]
    [InlineData(GuideBehaviour.HoleShape.Circle, 128f)]
    public void The_hole_opens_over_the_whole_canvas_and_refuses_taps_until_it_has_nearly_shrunk(GuideBehaviour.HoleShape shape, float settle)
    {
        using var g = new GuideWorld(shape, playAnimation: true);
        var button = g.Button("Buy", Target, new Vector2(200, 100));
        g.Guide.LockTargetUI(button.SceneObject);

        // The farthest canvas corner from (-100, 50) is (200, -150).
        var wide = MathF.Sqrt(300 * 300 + 200 * 200);
        Assert.Equal(wide, g.Material.GetVector("_HoleParams").Z, 2);
        var final = shape == GuideBehaviour.HoleShape.Circle ? 111.8034f : 100f;
        // What is left to shrink: a rectangle starts at about 360.6 - 100 = 260.6 and takes taps
        // below 20, a circle starts at about 360.6 - 111.8 = 248.8 and takes them below 128.
        float Left() => g.Material.GetVector("_HoleParams").Z - final;
        // Seven frames get past the 0.1 s tap window but not past the shrinking, so the refusals
        // counted below come from the hole's size alone.
        g.Settle(7);
        var refused = 0;
        while (true)
        {
            // Read before the click, because the click itself steps frames and the hole shrinks
            // meanwhile. A tap refused below the limit fails the assertion, which also ends the
            // loop if taps are never taken.
            var before = Left();
            g.Host.Click(GuideWorld.ScreenPoint(Target));
            if (g.Global<int>("clicks") > 0) break;
            refused++;
            Assert.True(before >= settle, $"a tap was refused with only {before} left");
        }
        Assert.True(refused > 0);
        Assert.True(Left() < settle, $"a tap was taken with {Left()} left");
        Assert.Equal(1, g.Global<int>("clicks"));

        g.Host.Step(180);
        var hole = g.Material.GetVector("_HoleParams");
        Assert.Equal(final, hole.Z, 2);
    }

    [Fact]
    public void The_hole_and_the_arrow_follow_a_moved_button_keeping_their_size()
    {
        using var g = new GuideWorld();
        var button = g.Button("Buy", Target, new Vector2(200, 100));
        var arrow = g.Button("Arrow", Vector2.Zero, new Vector2(10, 10)).SceneObject;
        arrow.SetActive(false);
        g.Guide.arrow = arrow;
        g.Guide.LockTargetUI(button.SceneObject);

        ((RectTransform)button.Transform).AnchoredPosition = new Vector2(40, -20);
        g.Host.Step();

        // The first two values follow the button, the half-extents stay, and the guide itself has
        // switched the arrow on.
        Assert.Equal(new Vector4(40, -20, 100, 50), g.Material.GetVector("_HoleParams"));
        Assert.Equal(new Vector2(40, -20), ((RectTransform)arrow.Transform).AnchoredPosition);
        Assert.True(arrow.ActiveSelf);
    }

    [Fact]
    public void A_tap_on_a_monitored_scene_target_calls_the_monitor_once_instead_of_the_scene_input()
    {
        using var g = new GuideWorld();
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var input = new SceneObject("Input").AddComponent<InputBase>();
        // The guide's clicks come with a click record; a plain click on open scene has none.
        input.RegisterClickEvent(g.Function("if ... then sceneClicks = (sceneClicks or 0) + 1 end"));
        var castle = new SceneObject("Castle");
        // Taken after the input's function was made, so the later comparison is about the
        // monitor's handle, which must be gone after its one call.
        var before = g.Lua.HandleCount;
        g.Guide.LockTargetSceneMonitor(castle, g.Function("monitored = (monitored or 0) + 1"));
        var centre = camera.WorldToScreenPoint(Vector3.Zero);
        Assert.Equal(new Vector2(0, 0), new Vector2(g.Material.GetVector("_HoleParams").X, g.Material.GetVector("_HoleParams").Y));
        g.Settle();

        g.Host.Click(new Vector2(centre.X, centre.Y));
        // The first tap cleared the lock and disabled the mask, so this one falls on open scene
        // and must not call the monitor again.
        g.Host.Click(new Vector2(centre.X, centre.Y));

        Assert.Equal(1, g.Global<int>("monitored"));
        Assert.Null(g.Guide.lockTarget);
        Assert.False(g.Mask.Enabled);
        Assert.Equal(0, g.Global<int>("sceneClicks"));
        Assert.Equal(before, g.Lua.HandleCount);

        g.Guide.LockTargetScene(castle);
        g.Settle();
        g.Host.Click(new Vector2(centre.X, centre.Y));
        Assert.Equal(1, g.Global<int>("sceneClicks"));
    }

    /// <summary>
    /// Castle stands at (2, 0, 0) with scale 2, so the collider's centre (0, 1, 0) lands at (2, 2,
    /// 0) in the world. The scale does not enter the size: 300 x 160 is used as it is, 3 x 2 is
    /// raised to 100 each way, and a circle takes the larger 300 for both.
    /// </summary>
    public static TheoryData<GuideBehaviour.HoleShape, Vector3?, Vector3, Vector2> SceneHoles => new()
    {
        // shape, box collider size (none: no collider), the point the hole centres on, the hole's size values
        { GuideBehaviour.HoleShape.Rect, null, new(2, 0, 0), new(100, 100) },
        { GuideBehaviour.HoleShape.Rect, new(3, 2, 1), new(2, 2, 0), new(100, 100) },
        { GuideBehaviour.HoleShape.Rect, new(300, 160, 1), new(2, 2, 0), new(300, 160) },
        { GuideBehaviour.HoleShape.Circle, new(300, 160, 1), new(2, 2, 0), new(300, 300) },
    };

    [Theory]
    [MemberData(nameof(SceneHoles))]
    public void A_scene_target_gets_its_hole_from_its_box_collider_at_least_100_each_way(GuideBehaviour.HoleShape shape, Vector3? boxSize, Vector3 centre, Vector2 size)
    {
        using var g = new GuideWorld(shape);
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var castle = new SceneObject("Castle");
        castle.Transform.Position = new Vector3(2, 0, 0);
        castle.Transform.LocalScale = new Vector3(2, 2, 2);
        if (boxSize is { } box)
        {
            var collider = castle.AddComponent<BoxCollider>();
            collider.Center = new Vector3(0, 1, 0);
            collider.Size = box;
        }

        g.Guide.LockTargetScene(castle);

        var screen = camera.WorldToScreenPoint(centre);
        var hole = g.Material.GetVector("_HoleParams");
        Assert.Equal(screen.X - GuideWorld.Width / 2, hole.X, 2);
        Assert.Equal(screen.Y - GuideWorld.Height / 2, hole.Y, 2);
        Assert.Equal((size.X, size.Y), (hole.Z, hole.W));
    }

    [Fact]
    public void A_tap_on_a_scene_target_counts_near_its_box_colliders_world_extent()
    {
        using var g = new GuideWorld();
        var camera = new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var castle = new SceneObject("Castle");
        castle.AddComponent<BoxCollider>().Size = new Vector3(20, 20, 2);
        g.Guide.LockTargetSceneMonitor(castle, g.Function("monitored = (monitored or 0) + 1"));
        g.Settle();

        // The world half-extents put the tap point far up and right of the object's own position.
        var position = camera.WorldToScreenPoint(Vector3.Zero);
        g.Host.Click(new Vector2(position.X, position.Y));
        Assert.Equal(0, g.Global<int>("monitored"));
        // Pixel (380, 290) is canvas point (180, 140). The refused tap before it left the lock in
        // place, or this one could not reach the monitor.
        g.Host.Click(new Vector2(380, 290));
        Assert.Equal(1, g.Global<int>("monitored"));
    }

    [Fact]
    public void The_guide_releases_every_handle_it_holds_once_whether_replaced_cleared_or_destroyed()
    {
        using var g = new GuideWorld();
        var before = g.Lua.HandleCount;
        var castle = new SceneObject("Castle");
        var first = g.Function("");
        g.Guide.RegisterClickEvent(first);
        // Registering the same handle twice must not count or release it twice; the registration
        // after this one is what kills it.
        g.Guide.RegisterClickEvent(first);
        g.Guide.RegisterClickEvent(g.Function(""));
        Assert.False(first.IsAlive);
        g.Guide.LockTargetSceneMonitor(castle, g.Function(""));
        g.Guide.LockTargetSceneMonitor(castle, g.Function(""));
        g.Guide.SetUpdate(g.Function("ticks = (ticks or 0) + 1"), 0.05f);
        g.Guide.BeginUpdate();
        g.Host.Step(30);
        Assert.InRange(g.Global<int>("ticks"), 8, 10);
        // Three are held: the last click function, the last monitor and the update function.
        // ClearLock gives back the monitor, and destroying the guide gives back the other two.
        Assert.Equal(before + 3, g.Lua.HandleCount);

        g.Guide.ClearLock();
        Assert.Equal(before + 2, g.Lua.HandleCount);
        EngineObject.DestroyImmediate(g.Guide.SceneObject);
        Assert.Equal(before, g.Lua.HandleCount);
    }

    [Fact]
    public void The_camera_move_calls_back_once_on_arrival_and_never_when_the_camera_refuses()
    {
        using var g = new GuideWorld();
        var before = g.Lua.HandleCount;
        // Without a camera control the call logs an error and releases the function at once,
        // unrun: arrived is still 0 further down.
        g.Guide.MoveCameraToLookAt(1, 0, 2, 0.1f, 0.5f, g.Function("arrived = (arrived or 0) + 1"));
        Assert.Contains("[GuideBehaviour.MoveCameraToLookAt]SLGCameraControl.Current is null!", g.World.Errors());
        Assert.Equal(before, g.Lua.HandleCount);

        var cameraObject = new SceneObject("Camera");
        cameraObject.AddComponent<Camera>();
        var camera = cameraObject.AddComponent<SLGCameraControl>();
        g.Guide.MoveCameraToLookAt(1, 0, 2, 0.1f, 0.5f, g.Function("arrived = (arrived or 0) + 1"));
        // The move takes 0.5 s, 30 frames at 60 a second, so it is still under way after 20 and
        // over after 40.
        g.Host.Step(20);
        Assert.Equal(0, g.Global<int>("arrived"));
        g.Host.Step(20);
        Assert.Equal(1, g.Global<int>("arrived"));
        Assert.Equal(10f, camera.mDefaultParam.defaultLookAtDistance);
        Assert.Equal(camera.GetCameraPosFromLookAtPos(new Vector3(1, 0, 2)), camera.Position);
        Assert.Equal(before, g.Lua.HandleCount);

        // Makes the camera refuse the move: the function is released without a call, yet the new
        // distance is still stored.
        camera.mStateCanInterrupt = false;
        g.Guide.MoveCameraToLookAt(1, 0, 5, 12f, 0.5f, g.Function("arrived = (arrived or 0) + 1"));
        g.Host.Step(60);
        Assert.Equal(1, g.Global<int>("arrived"));
        Assert.Equal(12f, camera.mDefaultParam.defaultLookAtDistance);
        Assert.Equal(before, g.Lua.HandleCount);
    }
}
