/*
 * Checks what the world-map and battle input handlers do to the camera and which calls they send
 * to their listeners. Each test builds its own CameraWorld and adds one handler, whose fields a
 * callback can set, then feeds scrolls, drags or direct camera moves and steps frames before it
 * asserts. The Lua listeners register on InputBase.Current, so the handler has to be added first.
 * They store what they hear in Lua globals, which the tests read back through Count, Strings and
 * Global. Waits are counted in frames, 60 to the second.
 */
using System.Numerics;
using Engine;
using static GameFramework.SLGCameraControl;

namespace Client.Tests.Input.Camera;

/// <summary>The world-map and battle handlers: pans, the cells and view positions they report, and the zoom's spring-back.</summary>
public sealed class WorldMapHandlerTests
{
    /// <summary>The world-map handler with its drag steps open to the test, so a glide's length is known: about four times the step.</summary>
    public sealed class SteppedBigMap : BigMapInputHandler
    {
        /// <summary>
        /// The camera moves against the step: -0.1 carries it about 0.4 towards +x. Only x is
        /// given, so a glide stays on one row of cells.
        /// </summary>
        public void DragBy(float dx) => OnDragging(new Vector3(dx, 0, 0), default);
    }

    [Fact]
    public void Start_takes_the_move_range_the_largest_speed_and_a_zoom_range_around_the_field_of_view()
    {
        using var w = new CameraWorld();
        // The Rect reads as x, y, width, height, with its y used as world z: x runs from -10 to
        // -10 + 20 = 10 and z from -40 to -40 + 30 = -10. Multi-touch is set to false here because
        // the start must turn it on regardless.
        w.Handler<BigMapInputHandler>(h => (h.mCamMoveRange, h.mMaxMoveSpeed, h.SupportMultiTouch) = (new Rect(-10, -40, 20, 30), 25, false));
        var limits = w.Control.mCameraLimitParam;
        Assert.Equal((-10f, 10f, -40f, -10f, 25f), (limits.bonudsMin.X, limits.bonudsMax.X, limits.bonudsMin.Z, limits.bonudsMax.Z, limits.maxSpeed));
        Assert.Equal((40f, 65f), (limits.mMinFov, limits.mMaxFov));
        Assert.True(InputBase.Current!.SupportMultiTouch);

        using var flat = new CameraWorld();
        // A range without width leaves the upper x bound open; computed like the others it would
        // be -10 + 0 and pin the camera to a single x.
        flat.Handler<BigMapInputHandler>(h => h.mCamMoveRange = new Rect(-10, -40, 0, 30));
        Assert.Equal(float.MaxValue, flat.Control.mCameraLimitParam.bonudsMax.X);
    }

    [Fact]
    public void A_glide_within_one_cell_reports_nothing_and_crossing_into_the_next_reports_once_to_the_dragging_listener_and_the_edge_grid()
    {
        using var w = new CameraWorld();
        var input = w.Handler<SteppedBigMap>(h => h.mMaxMoveSpeed = 100);
        // Starting in the middle of cell (0, 0) leaves room for one glide of 0.4 inside the cell,
        // and not for two.
        w.Control.LookAt(0.5f, 0, 0.5f);
        w.Run("""
            cells = {}
            InputBase.Current:RegisterOnViewPosChangedEvent(function(x, z) viewed = (viewed or 0) + 1 end)
            InputBase.Current:RegisterDraggingEvent(function(x, z) cells[#cells + 1] = string.format('%d %d', x, z) end)
            """);
        // Twelve frames are 0.2 s, enough for the first view check. Its report is spent here, so a
        // later count above 1 could only come from the drags or from another check.
        w.Step(12);
        Assert.Equal(1, w.Count("viewed"));
        // The reset comes before the grid manager is fetched, so that grid and region data belong
        // to the same new system.
        BigMapSystem.Reset();
        var grid = BigMapSystem.Get().GetGridManager();
        // A region edge at x 4: near the cell (1, 0), not yet near (0, 0).
        BigMapSystem.Get().GetRegionData().AddRegion(1, 4, -100, 100, 100);

        // From x 0.5 this glide ends at 0.9, still in cell 0, so neither the listener nor the edge
        // grid may react. The second one ends near 1.3, in cell 1, and both must.
        input.DragBy(-0.1f);
        w.Step(10);
        Assert.Equal(eCameraState.Idle, w.Control.mState);
        Assert.Equal(0.9f, w.Control.Position.X, 2);
        Assert.Empty(w.Strings("cells"));
        Assert.Equal(BigMapGridManager.eState.Off, grid.State);
        input.DragBy(-0.1f);
        w.Step(10);
        Assert.Equal(["1 0"], w.Strings("cells"));
        Assert.Equal(BigMapGridManager.eState.Flash, grid.State);
        w.Step(30);
        // The crossing went to the dragging listener alone, and the view checks of the 30 extra
        // frames do not report the new cell a second time.
        Assert.Equal(1, w.Count("viewed"));
    }

    [Fact]
    public void The_view_check_reports_at_most_five_times_a_second_on_unscaled_time_and_never_while_the_camera_rests()
    {
        using var w = new CameraWorld();
        w.Handler<BigMapInputHandler>();
        w.Run("views = {}; InputBase.Current:RegisterOnViewPosChangedEvent(function(x, z) views[#views + 1] = string.format('%d %d', x, z) end)");
        // Game time stands still from here on, so a check that counted scaled time would never
        // fire.
        Time.TimeScale = 0f;
        // Eleven frames are just short of the 0.2 s between checks; the twelfth, stepped below,
        // reaches it.
        w.Step(11);
        Assert.Empty(w.Strings("views"));
        w.Step();
        // Two seconds at rest hold about ten checks, and none may repeat the cell already
        // reported.
        w.Step(120);
        Assert.Equal(["0 0"], w.Strings("views"));

        // The camera moves one cell per frame, yet only every twelfth position is seen: 60 moves
        // give five reports, at 12, 24, 36, 48 and 60.
        for (var i = 1; i <= 60; i++)
        {
            w.Control.LookAt(i, 0, 0);
            w.Step();
        }
        Assert.Equal(["0 0", "12 0", "24 0", "36 0", "48 0", "60 0"], w.Strings("views"));
    }

    [Fact]
    public void Without_a_dragging_listener_the_cells_a_drag_crosses_reach_the_view_listener_and_the_glide_end_goes_to_the_drag_end_listener()
    {
        using var w = new CameraWorld();
        w.Handler<BigMapInputHandler>(h => h.mMaxMoveSpeed = 100);
        w.Run("""
            views = {}
            InputBase.Current:RegisterOnViewPosChangedEvent(function(x, z) views[#views + 1] = string.format('%d %d', x, z) end)
            InputBase.Current:RegisterDragEndEvent(function(x, z) endX, endZ = x, z end)
            InputBase.Current:RegisterDragBeginEvent(function() began = (began or 0) + 1 end)
            """);
        w.Step(12);
        var from = CameraWorld.Centre;
        // Dragging the centre to where x -6 appears pans the camera towards +6. The glide
        // afterwards has no exact length here, hence the wide range asserted for x.
        w.Drag(from, w.ScreenOf(new Vector3(-6, 0, 0)));
        w.Step(60);
        var x = w.Control.Position.X;
        Assert.InRange(x, 4f, 12f);
        Assert.Equal(1, w.Count("began"));
        // The drag-end listener gets the exact resting position, where the view listener gets
        // whole cells.
        Assert.Equal(x, w.Global<float>("endX"), 3);
        Assert.Equal(0f, w.Global<float>("endZ"), 3);
        var views = w.Strings("views");
        Assert.Equal("0 0", views[0]);
        // x is positive here, so the cast to int gives the same cell as rounding down would.
        Assert.Equal($"{(int)x} 0", views[^1]);
    }

    [Fact]
    public void A_drag_an_override_takes_pans_nothing_and_calls_no_listener()
    {
        using var w = new CameraWorld();
        var input = w.Handler<BigMapInputHandler>(h => h.mMaxMoveSpeed = 100);
        // Both overrides return true, which claims the drag: a pointer move of 300 by 100 pixels
        // must leave the camera exactly at its start, even after 30 more frames.
        input.Evt_OnDragBegin += () => true;
        input.Evt_OnDragging += (delta, pos) => true;
        w.Run("""
            local input = InputBase.Current
            local function heard() heard = (heard or 0) + 1 end
            input:RegisterDragBeginEvent(heard)
            input:RegisterDraggingEvent(heard)
            input:RegisterDragEndEvent(heard)
            """);
        w.Drag(CameraWorld.Centre, CameraWorld.Centre + new Vector2(300, 100));
        w.Step(30);
        Assert.Equal((CameraWorld.Start, 0), (w.Control.Position, w.Count("heard")));
    }

    [Fact]
    public void A_drag_in_frames_of_no_game_time_starts_no_glide()
    {
        using var w = new CameraWorld();
        w.Handler<BigMapInputHandler>(h => h.mMaxMoveSpeed = 100);
        // The scale is set before the drag, so each of its frames passes zero game time. The
        // camera has to stay idle at its start and log no warning.
        Time.TimeScale = 0f;
        w.Drag(CameraWorld.Centre, CameraWorld.Centre + new Vector2(300, 100));
        Assert.Equal((CameraWorld.Start, eCameraState.Idle), (w.Control.Position, w.Control.mState));
        Assert.Empty(w.Warnings());
    }

    [Fact]
    public void Zooming_the_world_map_out_to_the_top_of_its_range_springs_back_in_0_8_seconds()
    {
        using var w = new CameraWorld();
        w.Handler<BigMapInputHandler>();
        // Forty notches out are enough to hit the upper limit of 65, so the spring-back starts
        // from a known value.
        w.Host.Scroll(-40);
        w.Step();
        Assert.Equal(65f, w.Control.fieldOfView);
        // The zoom ends in the first still frame, whose late update takes the first step back.
        w.Step(24);
        // After 24 of the 48 frames, half of the 5 degrees from 65 to 60 is undone.
        Assert.Equal(62.5f, w.Control.fieldOfView, 2);
        w.Step(24);
        Assert.Equal(60f, w.Control.fieldOfView);
    }

    /// <summary>
    /// A notch changes the field of view by 0.2 degrees from 60: 90 notches give 60 - 18 = 42, 50
    /// give 50 and -5 give 61. The range starts at 40, so 42 lies below 40 + 3 and rises to 43, 61
    /// falls back to 60, and 50 lies between the two and stays.
    /// </summary>
    [Theory]
    [InlineData(90f, 42f, 43f)]
    [InlineData(50f, 50f, 50f)]
    [InlineData(-5f, 61f, 60f)]
    public void A_battle_zoom_springs_back_to_the_start_from_above_and_to_3_above_the_bottom_from_below_that(float notches, float zoomed, float settled)
    {
        using var w = new CameraWorld();
        w.Handler<BattleInputHandler>();
        w.Host.Scroll(notches);
        w.Step();
        Assert.Equal(zoomed, w.Control.fieldOfView, 3);
        w.Step(32);
        Assert.Equal(settled, w.Control.fieldOfView, 3);
    }

    [Fact]
    public void A_battle_screen_drag_pans_relative_to_the_camera_heading_inside_the_scene_box()
    {
        using var w = new CameraWorld();
        var box = new SceneObject("Battle range").AddComponent<BoxCollider>();
        // The limits come from the box's centre plus and minus half its size: y is 20 - 5 = 15 to
        // 20 + 5 = 25, and x and z are -50 to 50.
        box.Transform.Position = new Vector3(0, 20, 0);
        box.Size = new Vector3(100, 10, 100);
        w.Handler<BattleInputHandler>(h => (h.mCamMoveRange, h.mDragMode, h.mMoveSpeedScaleParam) = (box, InputBase.eDragMode.Screen, new Vector2(0.01f)));
        Assert.Equal((new Vector3(-50, 15, -50), new Vector3(50, 25, 50)), (w.Control.mCameraLimitParam.bonudsMin, w.Control.mCameraLimitParam.bonudsMax));
        Assert.Equal((40f, 62f), (w.Control.mCameraLimitParam.mMinFov, w.Control.mCameraLimitParam.mMaxFov));

        // A yaw of 90 turns the camera's right onto world -z. The pointer goes left, so the camera
        // goes to its right, and only z may change; a pan that ignored the heading would show up
        // in x.
        w.Control.SetRotation(45, 90, 0);
        w.Drag(CameraWorld.Centre, CameraWorld.Centre + new Vector2(-40, 0), frames: 4);
        w.Step(30);
        Assert.Equal(0f, w.Control.Position.X, 3);
        Assert.True(w.Control.Position.Z < -20f, $"a drag to the left turned by the heading pans along -z, at {w.Control.Position}");
    }
}
