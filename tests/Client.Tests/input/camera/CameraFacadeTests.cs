/*
 * Runs Lua snippets against the scene's input component and checks where the camera ends up, which
 * callbacks ran and whether their functions were released. A call goes from the script through the
 * input handler to the SLGCameraControl on the camera, and stepping the world then carries out the
 * move. Script functions count their calls in Lua globals, which the tests read back with Count.
 * Release is checked by noting Lua.HandleCount before a script hands over functions and expecting
 * the same number once the moves are over, so the baseline must be taken before the script runs.
 */
using System.Numerics;
using Engine;
using GameFramework;
using static GameFramework.SLGCameraControl;

namespace Client.Tests.Input.Camera;

/// <summary>The camera facade as scripts use it through the scene's input component: one-shot callbacks and their release.</summary>
public sealed class CameraFacadeTests
{
    /// <summary>
    /// Builds a world with the input handler in place and stores the input component and the
    /// camera's object in Lua globals, not locals, so that later snippets can use them. The caller
    /// owns the world and must dispose it.
    /// </summary>
    static CameraWorld WithFacade(out CameraBasedInputHandler input)
    {
        var w = new CameraWorld();
        input = w.Handler<CameraBasedInputHandler>();
        w.Run("input = InputBase.Current; rider = Engine.SceneObject.FindByName('Main Camera')");
        return w;
    }

    /// <summary>
    /// Bounds set before the handler exists are wiped when it binds, so a limit that should last
    /// has to be set afterwards. The second half gives a handler a camera without a controller: one
    /// is added within a step, and having two handlers in the scene logs an error.
    /// </summary>
    [Fact]
    public void The_handler_binds_the_controller_on_its_camera_and_clears_its_limits_or_adds_one()
    {
        using var w = new CameraWorld();
        w.Control.mCameraLimitParam.SetBoundsX(-1, 1);
        w.Handler<CameraBasedInputHandler>();
        Assert.Equal(float.MaxValue, w.Control.mCameraLimitParam.bonudsMax.X);
        Assert.Same(w.Control, SLGCameraControl.Current);

        var bare = new SceneObject("Bare camera").AddComponent<Engine.Camera>();
        var handler = new SceneObject("Input").AddComponent<BigMapInputHandler>();
        handler.mCamera = bare;
        w.Step();
        Assert.NotNull(bare.GetComponent<SLGCameraControl>());
        Assert.Contains("Input Compoment Exist More Than On Insatance!", w.Errors());
    }

    /// <summary>
    /// The start camera is 20 high and pitched 45 degrees, so its look-at distance is 20 * √2 =
    /// 28.284. An argument of exactly 0.1 leaves that default alone, while 0.2 replaces it and so
    /// changes where the camera ends up.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 28.284f)]
    [InlineData(0.2f, 0.2f)]
    public void A_timed_look_at_takes_a_look_at_distance_above_0_1_and_calls_back_once_at_the_end(float lookAtDistance, float distance)
    {
        using var w = WithFacade(out _);
        var before = w.Lua.HandleCount;
        w.Run($"input:MoveCameraToLookAt_Time(5, 0, 5, 0.5, {lookAtDistance}, function() arrived = (arrived or 0) + 1 end, false)");
        Assert.Equal(distance, w.Control.mDefaultParam.defaultLookAtDistance, 3);
        // 0.5 s is 30 frames: nothing may be called after 29, and the call must have come by 32.
        w.Step(29);
        Assert.Equal(0, w.Count("arrived"));
        w.Step(3);
        Assert.Equal(1, w.Count("arrived"));
        CameraWorld.Near(w.Control.GetCameraPosFromLookAtPos(new Vector3(5, 0, 5)), w.Control.Position);
        w.Step(30);
        Assert.Equal((1, before), (w.Count("arrived"), w.Lua.HandleCount));
    }

    /// <summary>
    /// The start camera already looks at the origin, so both glides have no length. They call back
    /// inside the script run, before any step, and the 30 steps that follow must not call again.
    /// </summary>
    [Fact]
    public void A_look_at_by_speed_to_the_point_looked_at_calls_back_at_once_exactly_once()
    {
        using var w = WithFacade(out _);
        var before = w.Lua.HandleCount;
        w.Run("""
            input:MoveCameraToLookAt(0, 0, 0, 10, function() here = (here or 0) + 1 end, false)
            input:MoveCameraToLookAt_Speed(0, 0, 0, 10, 0, function() here = (here or 0) + 1 end, false)
            """);
        Assert.Equal(2, w.Count("here"));
        w.Step(30);
        Assert.Equal((2, eCameraState.Idle, before), (w.Count("here"), w.Control.mState, w.Lua.HandleCount));
    }

    /// <summary>
    /// With interruption switched off, the moves are turned down whatever their kind, including the
    /// one to the origin, which would otherwise call back at once. A refused move must still
    /// release the function it was given, or the handle count would stay above the baseline.
    /// </summary>
    [Fact]
    public void Moves_refused_by_an_uninterruptible_state_never_call_back_and_their_functions_are_let_go()
    {
        using var w = WithFacade(out _);
        var before = w.Lua.HandleCount;
        w.Run("""
            local function count() called = (called or 0) + 1 end
            input:SetCameraStateCanInterrupt(false)
            input:CameraLookAt(9, 0, 9)
            input:MoveCameraToLookAt(0, 0, 0, 10, count, false)
            input:MoveCameraToLookAt_Time(5, 0, 5, 0.5, 0, count, false)
            input:MoveCameraToLookAt_Speed(5, 0, 5, 10, 0, count, false)
            input:FollowTarget(rider.Transform, 0, count)
            input:StartSmoothTransition(1, 2, 3, 0, 0, 0, 0.5, count, 0, false)
            input:RevertPos('none', 0.5, count, 0)
            """);
        w.Step(60);
        Assert.Equal((0, CameraWorld.Start, before), (w.Count("called"), w.Control.Position, w.Lua.HandleCount));
    }

    [Fact]
    public void Following_nothing_ends_a_running_follow_once_and_lets_the_new_end_function_go()
    {
        using var w = WithFacade(out _);
        var before = w.Lua.HandleCount;
        new SceneObject("Rider").Transform.Position = new Vector3(3, 0, 3);
        w.Run("""
            input:FollowTarget(Engine.SceneObject.FindByName('Rider').Transform, 0, function() ended = (ended or 0) + 1 end)
            input:FollowTarget(nil, 0, function() other = 1 end)
            """);
        // Following nil ends the running follow inside the same script run and calls that follow's
        // end function. The function passed along with nil has no follow to end, so it is released
        // uncalled.
        Assert.Equal((1, 0, eCameraState.Idle), (w.Count("ended"), w.Count("other"), w.Control.mState));
        w.Step(10);
        Assert.Equal((1, before), (w.Count("ended"), w.Lua.HandleCount));
    }

    [Fact]
    public void A_script_transition_of_no_time_places_the_camera_and_one_with_time_holds_off_drags_until_the_scripts_allow_them()
    {
        using var w = new CameraWorld();
        w.Handler<BigMapInputHandler>(h => h.mMaxMoveSpeed = 200);
        var before = w.Lua.HandleCount;
        // Set after the handler was added, because binding a handler clears the limits.
        w.Control.mCameraLimitParam.SetBoundsZ(-25, 0);
        w.Run("""
            local input = InputBase.Current
            input:StartSmoothTransition(0, 20, -40, 45, 0, 0, 0, function() placed = 1 end, 0, true)
            """);
        // The last argument keeps the camera in its bounds, so z = -40 is clamped to -25. With no
        // time to run, the camera is placed during the call, and the callback is released without
        // being called.
        Assert.Equal((new Vector3(0, 20, -25), 0), (w.Control.Position, w.Count("placed")));

        w.Run("InputBase.Current:StartSmoothTransition(0, 20, -20, 45, 0, 0, 2, function() ended = 1 end, 0, false)");
        var from = CameraWorld.Centre;
        w.Drag(from, from + new Vector2(200, 0));
        // The timed transition changes only z, so an x of 0 shows that the drag had no effect.
        Assert.Equal(0f, w.Control.Position.X, 4);
        Assert.Equal(eCameraState.SmoothTransition, w.Control.mState);

        w.Run("InputBase.Current:SetCameraStateCanInterrupt(true)");
        w.Drag(from, from + new Vector2(200, 0));
        Assert.True(w.Control.Position.X < -1f, "the drag pans the camera once the scripts allow it");
        // 150 frames are 2.5 s, longer than the 2 s transition. The count of 0 for its end
        // function therefore shows that the drag cancelled it, not that it is still running.
        w.Step(150);
        Assert.Equal((0, 0, before), (w.Count("placed"), w.Count("ended"), w.Lua.HandleCount));
    }

    [Fact]
    public void The_zoom_spring_back_glides_a_camera_outside_its_box_to_the_nearer_face_on_its_view_line()
    {
        using var w = new CameraWorld();
        var input = w.Handler<CameraBasedInputHandler>();
        var limits = w.Control.mCameraLimitParam;
        (limits.bonudsMin, limits.bonudsMax) = (new Vector3(-10, 5, -30), new Vector3(10, 30, 10));
        // The start position lies inside the box, so there is nothing to spring back from.
        input.CheckZoomSpringBack();
        Assert.Equal(eCameraState.Idle, w.Control.mState);

        w.Control.SetPosition(0, 40, -20);
        // While the pointer is held down the spring back must not start, even though y = 40 is
        // above the box's top of 30.
        w.Host.SetPointer(CameraWorld.Centre, true);
        w.Step();
        input.CheckZoomSpringBack();
        Assert.Equal(eCameraState.Idle, w.Control.mState);
        w.Pointer(CameraWorld.Centre, false, 2);

        input.CheckZoomSpringBack();
        Assert.False(w.Control.CanChangeState());
        w.Step(62);
        // Pitched 45 degrees down, the view line from (0, 40, -20) falls one unit for each unit
        // forward. It enters the box through the top at (0, 30, -10) and leaves at (0, 10, 10);
        // the nearer point wins, and the rotation stays as it was.
        CameraWorld.Near(new Vector3(0, 30, -10), w.Control.Position);
        CameraWorld.Near(RotationMath.Euler(45, 0, 0), w.Control.Rotation);

        // The view line has no x component, so from x = 50 it can never meet a box that ends at x
        // = 10. No face is found, and an error is logged.
        w.Control.SetPosition(50, 40, -20);
        input.CheckZoomSpringBack();
        Assert.Equal(["[CheckZoomSpringBack] ret count=0"], w.Errors());
    }

    [Fact]
    public void A_hundred_rounds_of_scripts_starting_replacing_and_abandoning_camera_moves_hold_no_function_afterwards()
    {
        using var w = WithFacade(out _);
        // Strings together moves that replace, refuse, finish at once or abandon one another.
        // Allowing interruption near the end matters: a timed transition holds other moves off
        // until a script does so, and the next round has to start its follow again.
        var round = w.Function("""
            local i = ...
            local function count() calls = (calls or 0) + 1 end
            input:MoveCameraToLookAt_Time(i % 7, 0, 0, 0.5, 0, count, false)
            input:MoveCameraToLookAt_Speed(0, 0, i % 5, 20, 0, count, false)
            input:FollowTarget(rider.Transform, 0.5, count)
            input:FollowTarget(rider.Transform, 0, function() followEnded = (followEnded or 0) + 1 end)
            input:FollowTarget(nil, 0, count)
            input:RevertPos('nowhere', 0.5, count, 0)
            input:RecordPos('here')
            input:RevertPos('here', 0, count, 0)
            input:StartSmoothTransition(1, 20, -20, 45, 0, 0, 0, count, 0, false)
            input:StartSmoothTransition(0, 20, -20, 45, 0, 0, 0.5, count, 0, false)
            input:MoveCameraToLookAt(3, 0, 3, 10, count, false)
            input:StartSmoothTransition(2, 20, -20, 45, 0, 0, 0.5, count, 0, false)
            input:SetCameraStateCanInterrupt(true)
            input:MoveCameraToLookAt(i % 3, 0, 1, 10, count, false)
            """);
        // Taken after the round function was created, so the handle that keeps that function is
        // part of the baseline.
        var before = w.Lua.HandleCount;
        for (var i = 0; i < 100; i++)
        {
            round.Call(i);
            // Leaves 0 to 3 frames between rounds, so moves are cut short both before their first
            // update and part way through.
            w.Step(i % 4);
        }
        w.Step(120);
        Assert.Equal(before, w.Lua.HandleCount);
        // One per round: the follow of no time starts at once, and following nil ends it with a
        // call.
        Assert.Equal(100, w.Count("followEnded"));
    }
}
