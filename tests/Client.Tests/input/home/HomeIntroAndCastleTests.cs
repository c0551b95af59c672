/*
 * Checks the camera moves that the home input handler starts without a drag: the intro flight,
 * height changes, the retreat from the castle and the debug markers. Each test starts a HomeWorld,
 * calls the handler or places the camera, steps frames and compares the town camera's pose and the
 * control's state. The intro tests also count script handles before and after, since the handler
 * must release the callback whether the flight lands or is cut short. A flight or glide shows in
 * mState, and mStateCanInterrupt tells whether other input may break in.
 */
using System.Numerics;
using Engine;
using static GameFramework.SLGCameraControl;

namespace Client.Tests.Input.Home;

/// <summary>The first visit's flight along the camera path, height moves, and the push-back out of the castle's sphere.</summary>
public sealed class HomeIntroAndCastleTests
{
    static readonly Vector3 EndPos = new(10, 50, -70), EndRot = new(50, 10, 0);

    /// <summary>
    /// Ten frames are a sixth of a second, far less than the 3 s asked for, so the landing can't
    /// have waited for the duration. The handle count back at its old value shows that the callback
    /// was released after its one call.
    /// </summary>
    [Fact]
    public void Without_a_camera_path_the_intro_lands_on_its_end_pose_at_once_and_calls_back_once()
    {
        using var w = new HomeWorld();
        var input = w.Start();
        var before = w.Lua.HandleCount;
        input.PlayFirstEnterOrbit(w.Function("landed = (landed or 0) + 1"), EndPos, EndRot, 3f);
        w.Step(10);
        Assert.Equal(1, w.Count("landed"));
        Assert.Equal(before, w.Lua.HandleCount);
        HomeWorld.Near(EndPos, w.Town.Transform.Position);
        HomeWorld.Near(RotationMath.Euler(EndRot), w.Town.Transform.Rotation);
        Assert.Equal(["Not Find CamPath Node!"], w.Errors());
    }

    [Fact]
    public void The_intro_rides_the_path_while_it_moves_lets_nothing_cut_in_and_lands_once_with_the_path_hidden_again()
    {
        using var w = new HomeWorld(mobile: true, withPath: true);
        var path = SceneObject.FindByName("CamPath")!;
        var input = w.Start();
        // Starting the handler hides the path object, and the intro shows it only for the length
        // of the flight.
        Assert.False(path.ActiveSelf);
        var before = w.Lua.HandleCount;

        input.PlayFirstEnterOrbit(w.Function("landed = (landed or 0) + 1"), EndPos, EndRot, 1f);
        Assert.True(path.ActiveSelf);
        w.Step();
        // Moving the path shows that the camera is tied to it: from (0, 80, -100) it goes to (0,
        // 80, -95), and the camera must be found there.
        path.Transform.Position += new Vector3(0, 0, 5);
        // A drag, an area change and a height move are all tried in mid-flight, and the state,
        // area index and position must show no trace of them. Only four frames have passed by
        // then, well within the 1 s flight.
        w.OneFingerDrag(new Vector2(0, 60));
        input.TransitionToSubScene(1);
        input.MoveToHeight(90, 0.5f);
        Assert.Equal((eCameraState.FollowFlyObject, 0), (w.Control.mState, input.CurSubSceneIndex));
        HomeWorld.Near(new Vector3(0, 80, -95), w.Town.Transform.Position);

        w.Step(60);
        Assert.Equal(1, w.Count("landed"));
        Assert.False(path.ActiveSelf);
        HomeWorld.Near(EndPos, w.Town.Transform.Position);
        Assert.True(w.Control.mStateCanInterrupt);
        // Another second of frames would expose a second landing call or a handle released late.
        w.Step(60);
        Assert.Equal((1, before), (w.Count("landed"), w.Lua.HandleCount));
    }

    [Fact]
    public void An_intro_that_another_flight_cuts_short_or_whose_handler_goes_lets_its_callback_go_uncalled()
    {
        using var w = new HomeWorld(withPath: true);
        var input = w.Start();
        var path = input.mFirstCameraPathNode!.Transform;
        var before = w.Lua.HandleCount;
        // The second intro displaces the first, and the follow flight started straight on the
        // control displaces the second. Both callbacks must be released by then, although no frame
        // has run.
        input.PlayFirstEnterOrbit(w.Function("landed = 1"), EndPos, EndRot, 1f);
        input.PlayFirstEnterOrbit(w.Function("landed = 2"), EndPos, EndRot, 1f);
        w.Control.StartFollowFlyObject(path, Vector3.Zero, Vector3.Zero, 0.5f, null);
        Assert.Equal(before, w.Lua.HandleCount);

        input.PlayFirstEnterOrbit(w.Function("landed = 3"), EndPos, EndRot, 1f);
        w.Step();
        var riding = w.Town.Transform.Position;
        // Destroying the handler in mid-flight has to free the camera too: it stays where it was,
        // idle and open to input. The 120 frames are twice the flight time, so a late landing
        // would show.
        EngineObject.Destroy(input.SceneObject);
        w.Step(120);
        Assert.Equal((0, before), (w.Count("landed"), w.Lua.HandleCount));
        Assert.Equal((eCameraState.Idle, true), (w.Control.mState, w.Control.mStateCanInterrupt));
        Assert.Equal(riding, w.Town.Transform.Position);
    }

    /// <summary>
    /// The rows are the three outcomes: already at the height, so nothing starts; no time, so it
    /// jumps; and 0.5 s, so the camera is still at 40 right after the call and glides up to 55.
    /// </summary>
    [Theory]
    [InlineData(40f, 0.5f, 40f, false)]
    [InlineData(55f, 0f, 55f, false)]
    [InlineData(55f, 0.5f, 40f, true)]
    public void A_height_move_jumps_with_no_time_glides_otherwise_and_leaves_a_camera_at_that_height_alone(float height, float time, float heightAtOnce, bool gliding)
    {
        using var w = new HomeWorld();
        var input = w.Start();
        // The first argument is a limit on the camera's present height: at 40 the camera is not
        // below 30, so the move to 99 is not made, while the limit of 45 below lets it through.
        input.CheckMoveToHeight(30, 99, 0);
        Assert.Equal(40f, w.Town.Transform.Position.Y);

        input.CheckMoveToHeight(45, height, time);
        Assert.Equal((heightAtOnce, gliding), (w.Town.Transform.Position.Y, w.Control.mState == eCameraState.SmoothTransition));
        // A height glide holds off other input until it ends, unlike the push away from the
        // castle.
        Assert.Equal(gliding, !w.Control.mStateCanInterrupt);
        // Forty frames are two thirds of a second, enough for the 0.5 s glide to finish.
        w.Step(40);
        HomeWorld.Near(HomeWorld.TownPos with { Y = height }, w.Town.Transform.Position);
        HomeWorld.Near(HomeWorld.TownRot, w.Town.Transform.Rotation);
    }

    /// <summary>The sphere is centred on (0, 20, 0) with radius 15, whatever its object's place; the offset is (0, 10, -30).</summary>
    [Theory]
    [InlineData(5f, 10f, 0f, true)]
    [InlineData(5f, 25f, 0f, false)]
    [InlineData(0f, 10f, -16f, false)]
    public void A_camera_at_rest_below_the_castle_centre_and_inside_its_sphere_is_pushed_out_in_a_second(float x, float y, float z, bool pushed)
    {
        using var w = new HomeWorld();
        var input = w.Start();
        // The distances to (0, 20, 0) decide: (5, 10, 0) is 11.2 away and below the centre, so it
        // is pushed; (5, 25, 0) is 7.1 away but above the centre; (0, 10, -16) is 18.9 away,
        // outside the radius of 15.
        w.Control.SetPosition(x, y, z);
        w.Step();
        Assert.Equal(pushed, w.Control.mState == eCameraState.SmoothTransition);
        Assert.True(w.Control.mStateCanInterrupt);
        w.Step(60);
        // The height of the goal is the sphere centre's 20 plus the offset's 10, not the camera's
        // own 10 plus 10. The x of 5 is kept, and the offset takes z from 0 to -30.
        HomeWorld.Near(pushed ? new Vector3(x, 30, z - 30) : new Vector3(x, y, z), w.Town.Transform.Position);
        Assert.False(input.BackToGoodPosWhenCameraTooNearFromCastle());
    }

    [Fact]
    public void A_camera_inside_the_sphere_stays_while_a_finger_is_down_or_the_camera_moves()
    {
        using var w = new HomeWorld(mobile: true);
        w.Start();
        // This is the spot from which a camera at rest is pushed out, so only the finger can be
        // what holds it here.
        w.Control.SetPosition(5, 10, 0);
        w.Touches(HomeWorld.Finger(0, HomeWorld.Centre, Vector2.Zero, TouchPhase.Began));
        w.Touches(HomeWorld.Finger(0, HomeWorld.Centre, Vector2.Zero, TouchPhase.Stationary));
        Assert.Equal(eCameraState.Idle, w.Control.mState);
        w.Touches(HomeWorld.Finger(0, HomeWorld.Centre, Vector2.Zero, TouchPhase.Ended));
        w.Step();
        Assert.Equal(eCameraState.SmoothTransition, w.Control.mState);
    }

    /// <summary>
    /// Two cubes serve for however many points are given: a third point is ignored, one without a
    /// point is hidden, and null hides both.
    /// </summary>
    [Fact]
    public void The_debug_markers_stand_at_the_first_two_points_and_hide_for_none()
    {
        using var w = new HomeWorld();
        var input = w.Start();
        input.ShowDebugIntersection([new Vector3(1, 0, 1), new Vector3(2, 0, 2), new Vector3(3, 0, 3)]);
        var cubes = new[] { SceneObject.FindByName("DebugIntersection0")!, SceneObject.FindByName("DebugIntersection1")! };
        Assert.Equal([new Vector3(1, 0, 1), new Vector3(2, 0, 2)], cubes.Select(c => c.Transform.Position));
        Assert.Equal(new Vector3(20), cubes[0].Transform.LocalScale);
        input.ShowDebugIntersection([new Vector3(5, 0, 5)]);
        Assert.Equal([true, false], cubes.Select(c => c.ActiveSelf));
        input.ShowDebugIntersection(null);
        Assert.All(cubes, c => Assert.False(c.ActiveSelf));
    }
}
