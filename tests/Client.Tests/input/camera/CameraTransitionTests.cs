/*
 * Checks the camera movements that run over several frames: transitions, returns to recorded
 * poses, turns around a point, orbits and following a target. Most tests start a movement, step to
 * a point inside it and again past its end, with a few spare frames for rounding. End functions
 * are script counters, so Count tells how often one ran. Where the script's HandleCount is
 * compared, it is read before the first function is created, and its return to that value shows
 * that each function was released, whether it was called, refused or replaced.
 */
using System.Numerics;
using Engine;
using static GameFramework.SLGCameraControl;

namespace Client.Tests.Input.Camera;

/// <summary>Smooth transitions, saved poses, rotation around a centre, orbit flights and riding along.</summary>
public sealed class CameraTransitionTests
{
    static readonly Vector3 Far = new(10, 30, 0);
    static readonly Quaternion Level = RotationMath.Euler(0, 90, 0);

    [Fact]
    public void A_transition_of_no_time_jumps_keeps_the_state_and_lets_its_end_function_go_uncalled()
    {
        using var w = new CameraWorld();
        var before = w.Lua.HandleCount;
        // A running pan gives the jump a state to leave alone: afterwards the state is still
        // InertiaMove, and neither the field of view of 30 nor the false for interruption has been
        // applied.
        w.Control.StartInertiaMove(new Vector3(5, 0, 0), null, null);
        Assert.True(w.Control.StartSmoothTransition(Far, Level, 0f, w.Counter("ended"), 30f, false));
        Assert.Equal((Far, eCameraState.InertiaMove, true, 60f), (w.Control.Position, w.Control.mState, w.Control.mStateCanInterrupt, w.Control.fieldOfView));
        CameraWorld.Near(Level, w.Control.Rotation);
        w.Step(40);
        Assert.Equal((0, before), (w.Count("ended"), w.Lua.HandleCount));
    }

    [Fact]
    public void A_transition_blends_pose_and_field_of_view_on_scaled_time_holds_off_other_moves_and_ends_once()
    {
        using var w = new CameraWorld();
        var before = w.Lua.HandleCount;
        Time.TimeScale = 0.5f;
        w.Control.StartSmoothTransition(Far, Level, 1f, w.Counter("ended"), 40f, false);
        // Sixty frames at half speed are 0.5 s of the 1 s transition, so pose and field of view
        // are midway.
        w.Step(60);
        CameraWorld.Near(Vector3.Lerp(CameraWorld.Start, Far, 0.5f), w.Control.Position);
        CameraWorld.Near(Quaternion.Lerp(RotationMath.Euler(45, 0, 0), Level, 0.5f), w.Control.Rotation);
        Assert.Equal(50f, w.Control.fieldOfView, 2);
        // The transition was started with false as its last argument, so until it ends other moves
        // return false, including a second transition that passes true itself.
        Assert.False(w.Control.MoveCameraToLookAt(0, 0, 0, 10f, null, false));
        Assert.False(w.Control.StartSmoothTransition(CameraWorld.Start, Level, 1f, w.Counter("refused"), 0f, true));

        w.Step(62);
        Assert.Equal((Far, 40f, 1, 0), (w.Control.Position, w.Control.fieldOfView, w.Count("ended"), w.Count("refused")));
        Assert.Equal((eCameraState.Idle, true), (w.Control.mState, w.Control.mStateCanInterrupt));
        Assert.Equal(before, w.Lua.HandleCount);
    }

    [Fact]
    public void An_end_function_that_starts_a_transition_logs_the_override_and_the_new_end_function_is_the_one_held()
    {
        using var w = new CameraWorld();
        var before = w.Lua.HandleCount;
        // The handler must exist and have run a frame before the script does, because the script
        // reaches the camera through InputBase.Current.
        w.Handler<CameraBasedInputHandler>();
        w.Run("""
            InputBase.Current:StartSmoothTransition(10, 30, 0, 0, 90, 0, 0.5, function()
              first = 1
              InputBase.Current:StartSmoothTransition(0, 20, -20, 45, 0, 0, 0.5, function() second = 1 end, 0, false)
            end, 0, false)
            """);
        // 0.5 s is 30 frames, so after 32 the first transition has ended and the second, started
        // from inside its end function, is under way. One handle above the start count is the
        // second function's; the first is already released.
        w.Step(32);
        Assert.Equal(["StartSmoothTransition被新的操作覆盖，回掉函数未被执行！"], w.Errors());
        Assert.Equal((1, 0, eCameraState.SmoothTransition, before + 1), (w.Count("first"), w.Count("second"), w.Control.mState, w.Lua.HandleCount));
        w.Step(32);
        Assert.Equal((1, before), (w.Count("second"), w.Lua.HandleCount));
        CameraWorld.Near(CameraWorld.Start, w.Control.Position);
    }

    [Fact]
    public void A_pose_comes_back_at_once_or_by_a_transition_at_its_own_height_or_at_the_one_given()
    {
        using var w = new CameraWorld();
        var before = w.Lua.HandleCount;
        w.Control.RecordPos("start");
        w.Control.SetPosition(30, 40, 50);
        w.Control.SetRotation(10, 20, 0);
        // Changed after recording, to show which returns restore the field of view: the immediate
        // ones leave it at 45, the timed one brings back the recorded 60.
        w.Control.SetFieldOfView(45);

        w.Control.RevertPos("start", 0f, w.Counter("ended"), 0f);
        Assert.Equal((CameraWorld.Start, 45f), (w.Control.Position, w.Control.fieldOfView));
        CameraWorld.Near(RotationMath.Euler(45, 0, 0), w.Control.Rotation);
        // A last argument other than 0 replaces only the height, so x and z still come from the
        // recorded pose.
        w.Control.RevertPos("start", 0f, null, 12f);
        Assert.Equal(new Vector3(0, 12, -20), w.Control.Position);

        w.Control.SetPosition(30, 40, 50);
        w.Control.RevertPos("start", 0.5f, w.Counter("ended"), 0f);
        Assert.False(w.Control.CanChangeState());
        w.Step(32);
        // The count is 1, not 2: the immediate return above took an end function too, but did not
        // call it.
        Assert.Equal((CameraWorld.Start, 60f, 1), (w.Control.Position, w.Control.fieldOfView, w.Count("ended")));

        w.Control.RemovePos("start");
        w.Control.RevertPos("start", 0.5f, w.Counter("ended"), 0f);
        Assert.Equal(["[SLGCameraControl.RevertPos] Not Find Pos Info! name=start"], w.Errors());
        // An unknown name starts nothing, so the end function stays uncalled and is released.
        w.Step(32);
        Assert.Equal((1, before), (w.Count("ended"), w.Lua.HandleCount));
    }

    /// <summary>
    /// From (0, 20, -20) at 45 degrees the camera looks at the origin, whose offset to the camera points along -z: 90
    /// degrees from +x. Turning 90 degrees puts it at (-20, 20, 0) looking along +x, unless its arc ends before.
    /// </summary>
    [Theory]
    [InlineData(0f, 180f, -20f, 20f, 0f, 90f)]
    [InlineData(80f, 99f, -2.7834f, 20f, -19.8054f, 8f)]
    [InlineData(0f, 0f, 0f, 20f, -20f, 0f)]
    public void Rotating_around_turns_about_the_point_looked_at_within_the_allowed_arc(float min, float max, float x, float y, float z, float yaw)
    {
        using var w = new CameraWorld();
        w.Control.SetRotateAroundRange(min, max);
        // Turning goes on at a time scale of 0, so it runs on unscaled time.
        Time.TimeScale = 0f;
        w.Control.StartRotateAround(60f, 0.5f);
        w.Step(10);
        // A second call adds to the turn still running: 60 + 30 gives the 90 degrees of the first
        // case.
        w.Control.StartRotateAround(30f, 0.5f);
        w.Step(50);
        Assert.Equal(eCameraState.Idle, w.Control.mState);
        // In the second case the turn goes 60 / 30 = 2 degrees a frame from 90, and a step that
        // would pass the end of the arc is dropped whole: 98 is reached, 100 would exceed 99, so
        // the camera stops 8 degrees round.
        CameraWorld.Near(new Vector3(x, y, z), w.Control.Position, 0.01f);
        Assert.Equal(yaw, w.Control.Yaw, 2);
    }

    [Fact]
    public void Looking_straight_down_there_is_nothing_to_turn_around()
    {
        using var w = new CameraWorld();
        w.Control.SetRotateAroundRange(0, 180);
        w.Control.SetPosition(3, 20, 4);
        w.Control.SetRotation(90, 0, 0);
        // The point looked at lies straight below, so the horizontal offset to turn is zero and
        // the pose stays as it was.
        w.Control.StartRotateAround(90f, 0.2f);
        w.Step(20);
        Assert.Equal(new Vector3(3, 20, 4), w.Control.Position);
        Assert.Equal(90f, w.Control.mCamTrans.EulerAngles.X, 2);
    }

    /// <summary>
    /// The leg time sits on the node where the leg arrives, so the first node carries none.
    /// </summary>
    static CameraOrbitData TwoNodes(float legTime) => new()
    {
        mOrbitNodeList =
        [
            new CameraOrbitData.OrbitNode { position = new Vector3(0, 10, 0), euler = new Vector3(30, 0, 0) },
            new CameraOrbitData.OrbitNode { position = new Vector3(10, 10, 0), euler = new Vector3(30, 90, 0), p1 = legTime },
        ],
    };

    [Fact]
    public void A_two_node_orbit_of_two_seconds_flies_for_two_seconds_and_ends_after_passing_the_last_node()
    {
        using var w = new CameraWorld();
        var before = w.Lua.HandleCount;
        // An orbit starts even while the state is marked as not interruptible, and its end sets
        // the mark back to true.
        w.Control.mStateCanInterrupt = false;
        w.Control.StartOrbit(TwoNodes(2f), w.Counter("ended"));
        Assert.Equal(new Vector3(0, 10, 0), w.Control.Position);
        w.Step(60);
        CameraWorld.Near(new Vector3(5, 10, 0), w.Control.Position);
        CameraWorld.Near(Quaternion.Lerp(RotationMath.Euler(30, 0, 0), RotationMath.Euler(30, 90, 0), 0.5f), w.Control.Rotation);
        // 119 frames fall just short of 2 s, so the orbit must still be running.
        w.Step(59);
        Assert.Equal((eCameraState.Orbit, 0), (w.Control.mState, w.Count("ended")));
        w.Step(3);
        Assert.Equal((eCameraState.Idle, 1, true), (w.Control.mState, w.Count("ended"), w.Control.mStateCanInterrupt));
        Assert.Equal(new Vector3(10, 10, 0), w.Control.Position);
        Assert.Equal(before, w.Lua.HandleCount);
    }

    [Fact]
    public void A_leg_of_no_time_jumps_to_its_node_even_when_no_time_passes()
    {
        using var w = new CameraWorld();
        Time.TimeScale = 0f;
        w.Control.StartOrbit(TwoNodes(0f), w.Counter("ended"));
        w.Step();
        Assert.Equal(new Vector3(10, 10, 0), w.Control.Position);
        // Arrival and end fall in different frames: the step before reached the node, this one
        // calls the end function.
        w.Step();
        Assert.Equal(1, w.Count("ended"));
    }

    [Fact]
    public void An_orbit_without_two_nodes_is_an_error_and_its_function_and_a_replaced_orbits_are_let_go()
    {
        using var w = new CameraWorld();
        var before = w.Lua.HandleCount;
        // Missing data and a missing list give the same error, a list of one node another; each
        // refused call still releases the function it was given.
        Assert.False(w.Control.StartOrbit(null, w.Counter("ended")));
        Assert.False(w.Control.StartOrbit(new CameraOrbitData { mOrbitNodeList = null }, w.Counter("ended")));
        var one = TwoNodes(1f);
        one.mOrbitNodeList!.RemoveAt(1);
        Assert.False(w.Control.StartOrbit(one, w.Counter("ended")));
        Assert.Equal(["[StartOrbit] invalid param 1", "[StartOrbit] invalid param 1", "[StartOrbit] invalid param 2"], w.Errors());

        w.Control.StartOrbit(TwoNodes(1f), w.Counter("first"));
        w.Control.StartOrbit(TwoNodes(1f), w.Counter("second"));
        // LookAt drops the second orbit just as that one dropped the first; 90 frames outlast the
        // 60 of a leg, so a surviving orbit would have called its function.
        w.Control.LookAt(0, 0, 0);
        w.Step(90);
        Assert.Equal(0, w.Count("ended") + w.Count("first") + w.Count("second"));
        Assert.Equal(before, w.Lua.HandleCount);
    }

    [Fact]
    public void Riding_along_keeps_a_world_offset_and_a_turn_relative_to_the_target_until_the_time_is_up()
    {
        using var w = new CameraWorld();
        var target = new SceneObject("Dragon").Transform;
        target.Position = new Vector3(5, 10, 5);
        target.EulerAngles = new Vector3(0, 90, 0);
        var ended = 0;
        w.Control.StartFollowFlyObject(target, new Vector3(0, 2, -3), new Vector3(20, 0, 0), 0.5f, () => ended++);
        w.Step();
        // The target faces along +x, yet the offset is added unturned: (5, 10, 5) + (0, 2, -3).
        // Turned with the target it would give (2, 12, 5).
        Assert.Equal(new Vector3(5, 12, 2), w.Control.Position);
        CameraWorld.Near(RotationMath.Euler(20, 90, 0), w.Control.Rotation);
        w.Step(31);
        Assert.Equal((eCameraState.Idle, 1), (w.Control.mState, ended));

        w.Control.SetPosition(1, 2, 3);
        w.Control.StartFollowFlyObject(target, new Vector3(0, 2, -3), Vector3.Zero, 0f, () => ended++);
        // With no time the first frame only calls the end action; the camera is never placed at
        // the target.
        w.Step();
        Assert.Equal((new Vector3(1, 2, 3), 2), (w.Control.Position, ended));
    }
}
