/*
 * Drives SLGCameraControl directly and checks its glides and follows frame by frame. A move is
 * requested by a method that returns whether it was accepted, the world is stepped so that the
 * controller's late update advances it, and then the state, position and callbacks are compared.
 * Look-at points are turned into camera positions with GetCameraPosFromLookAtPos, which depends on
 * the camera's current angle and look-at distance. Tests that pass Lua functions also compare the
 * handle count with a baseline, as a function has to be released whether its move finished, was
 * refused or was replaced.
 */
using System.Numerics;
using Engine;
using static GameFramework.SLGCameraControl;

namespace Client.Tests.Input.Camera;

/// <summary>Glides to look-at points, by speed and by time, and following a scene object.</summary>
public sealed class CameraGlideTests
{
    [Fact]
    public void A_glide_by_speed_to_the_spot_the_camera_holds_calls_back_at_once_and_the_running_pan_goes_on()
    {
        using var w = new CameraWorld();
        w.Control.StartInertiaMove(new Vector3(5, 0, 0), null, null);
        var calls = 0;
        // The point the camera looks at now, so the glide requested to it has no length.
        var lookAt = w.Control.Position + w.Control.Forward * CameraWorld.LookDistance;
        Assert.True(w.Control.MoveCameraToLookAt(lookAt.X, lookAt.Y, lookAt.Z, 10f, () => calls++, false));
        Assert.Equal(1, calls);
        // A glide of no length is accepted and calls back, but it does not take over the state, so
        // the inertial pan continues.
        Assert.Equal(eCameraState.InertiaMove, w.Control.mState);
    }

    /// <summary>
    /// The first case has time but no distance, the second distance but no time. Both enter
    /// SimpleMove and wait for the next step before calling back, unlike the glide by speed, which
    /// calls back at once when it has nowhere to go.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0f, true)]
    public void A_glide_by_time_ends_no_sooner_than_the_next_late_update_and_time_0_lands_there(float costTime, bool far)
    {
        using var w = new CameraWorld();
        var lookAt = far ? new Vector3(30, 0, 40) : Vector3.Zero;
        var calls = 0;
        w.Control.MoveCameraToLookAt_Time(lookAt.X, lookAt.Y, lookAt.Z, costTime, () => calls++, false);
        Assert.Equal((0, eCameraState.SimpleMove), (calls, w.Control.mState));
        w.Step();
        Assert.Equal((1, eCameraState.Idle), (calls, w.Control.mState));
        CameraWorld.Near(w.Control.GetCameraPosFromLookAtPos(lookAt), w.Control.Position);
    }

    /// <summary>A glide one unit along x: a step that overshoots by less than what is left moves past and comes back, a larger one lands.</summary>
    [Theory]
    [InlineData(30f, 1f, 0.5f, 1f)]
    [InlineData(90f, 1f, 1.5f, 1f)]
    [InlineData(150f, 1f, 1f, 1f)]
    [InlineData(90f, 0.5f, 0.75f, 1f)]
    public void A_glide_steps_by_speed_and_scaled_frame_time(float speed, float timeScale, float firstX, float secondX)
    {
        // The step is speed * scale / 60. At 30 it is 0.5, so the goal is reached in two steps. At
        // 90 it is 1.5, which overshoots by 0.5, less than the 1 left, so the camera passes to
        // 1.5; the next step would overshoot by 1 with 0.5 left, so it lands. At 150 it is 2.5 and
        // lands at once. At half time scale, 90 gives 0.75 and then lands.
        using var w = new CameraWorld();
        // Puts the camera at x = 0, so that the x values below are the distance covered.
        w.Control.LookAt(0, 0, 0);
        Time.TimeScale = timeScale;
        w.Control.MoveCameraToLookAt(1, 0, 0, speed, null, false);
        w.Step();
        Assert.Equal(firstX, w.Control.Position.X, 3);
        w.Step();
        Assert.Equal(secondX, w.Control.Position.X, 3);
    }

    [Fact]
    public void A_glide_by_time_takes_its_speed_from_the_driven_camera_not_the_controller_object()
    {
        using var w = new CameraWorld();
        var other = new SceneObject("Other camera").AddComponent<Engine.Camera>();
        other.Transform.Position = new Vector3(100, 20, -20);
        other.Transform.EulerAngles = new Vector3(45, 0, 0);
        w.Control.SetCamera(other);
        var calls = 0;
        w.Control.MoveCameraToLookAt_Time(110, 0, 0, 1f, () => calls++, false);
        // The driven camera has 10 units to go in 1 s. Measured from the controller's own object
        // the length would be 110, and that speed would end the glide within a few frames, so
        // silence after 57 steps shows which one was used.
        w.Step(57);
        Assert.Equal(0, calls);
        w.Step(5);
        Assert.Equal(1, calls);
        CameraWorld.Near(new Vector3(110, 20, -20), other.Transform.Position);
        // The controller's own object must not move while another camera is driven.
        Assert.Equal(CameraWorld.Start, w.CameraTransform.Position);
    }

    [Fact]
    public void Keeping_in_bounds_clamps_the_target_into_the_box_or_asks_the_scene_check()
    {
        using var w = new CameraWorld();
        w.Control.mCameraLimitParam.SetBoundsX(-5, 5);
        w.Control.MoveCameraToLookAt_Time(50, 0, 0, 0, null, true);
        w.Step();
        // The target x of 50 is clamped to the box's edge before the glide, so the camera lands at
        // 5.
        Assert.Equal(5f, w.Control.Position.X, 3);

        // Once a handler is set, the position it writes to next is used in place of the box: -7
        // lies outside -5 to 5 and is still reached, although the handler returns false.
        w.Control.mCheckCameraMoveHandler = (Vector3 current, ref Vector3 next) =>
        {
            next.X = -7;
            return false;
        };
        w.Control.MoveCameraToLookAt_Time(50, 0, 0, 0, null, true);
        w.Step();
        Assert.Equal(-7f, w.Control.Position.X, 3);
    }

    [Fact]
    public void A_follow_with_time_glides_first_and_one_of_0_1_or_less_snaps_then_the_camera_keeps_to_the_target()
    {
        using var w = new CameraWorld();
        var target = new SceneObject("Rider").Transform;
        target.Position = new Vector3(10, 0, 0);
        // 0.1 s is the longest time that still snaps: the follow begins inside the call, without a
        // step.
        w.Control.FollowTarget(target, 0.1f, null);
        Assert.Equal(eCameraState.Follow, w.Control.mState);
        CameraWorld.Near(w.Control.GetCameraPosFromLookAtPos(target.Position), w.Control.Position);

        target.Position = new Vector3(-10, 0, 0);
        w.Control.FollowTarget(target, 0.5f, null);
        Assert.Equal(eCameraState.SimpleMove, w.Control.mState);
        w.Step(15);
        Assert.Equal(eCameraState.SimpleMove, w.Control.mState);
        // The follow takes over between the 15th and the 20th step, sooner than the 30 frames that
        // 0.5 s would fill.
        w.Step(5);
        Assert.Equal(eCameraState.Follow, w.Control.mState);
        target.Position = new Vector3(-10, 0, 30);
        // In the Follow state one step is enough to make up a jump of 30 units; there is no
        // easing.
        w.Step();
        CameraWorld.Near(w.Control.GetCameraPosFromLookAtPos(target.Position), w.Control.Position);
    }

    [Fact]
    public void Deactivating_the_followed_object_ends_the_follow_at_the_next_late_update_and_calls_its_end_once()
    {
        using var w = new CameraWorld();
        var before = w.Lua.HandleCount;
        var target = new SceneObject("Rider").Transform;
        w.Control.FollowTarget(target, 0f, w.Counter("ended"));
        w.Step(3);
        target.SceneObject.SetActive(false);
        // Deactivating the target does not notify the controller. It finds out in its own late
        // update, so the end function cannot run before the next step.
        Assert.Equal(0, w.Count("ended"));
        w.Step();
        Assert.Equal((1, eCameraState.Idle), (w.Count("ended"), w.Control.mState));
        w.Step(3);
        Assert.Equal(1, w.Count("ended"));
        Assert.Equal(before, w.Lua.HandleCount);
    }

    [Fact]
    public void A_follow_end_function_that_is_replaced_or_cut_short_is_let_go_uncalled()
    {
        using var w = new CameraWorld();
        var before = w.Lua.HandleCount;
        var target = new SceneObject("Rider").Transform;
        w.Control.FollowTarget(target, 0f, w.Counter("first"));
        w.Control.FollowTarget(target, 0f, w.Counter("second"));
        // Only the second function is still held: replacing a follow releases the earlier function
        // at once.
        Assert.Equal(before + 1, w.Lua.HandleCount);
        target.Position = new Vector3(0, 0, 30);
        // Covers the glide that leads into a follow: the pan interrupts it before the follow has
        // begun, and the third function must be released as well.
        w.Control.FollowTarget(target, 1f, w.Counter("third"));
        w.Control.StartInertiaMove(new Vector3(5, 0, 0), null, null);
        w.Control.FollowTarget(target, 0f, w.Counter("fourth"));
        // A plain look-at also cuts a follow short without calling its end function, whereas
        // following nothing does call it.
        w.Control.LookAt(0, 0, 0);
        w.Step(5);
        Assert.Equal(0, w.Count("first") + w.Count("second") + w.Count("third") + w.Count("fourth"));
        Assert.Equal(before, w.Lua.HandleCount);
    }

    [Fact]
    public void While_the_state_may_not_be_interrupted_moves_change_nothing_and_call_nothing()
    {
        using var w = new CameraWorld();
        var before = w.Lua.HandleCount;
        w.Control.mStateCanInterrupt = false;
        var calls = 0;
        var target = new SceneObject("Rider").Transform;
        target.Position = new Vector3(10, 0, 10);
        Assert.False(w.Control.LookAt(5, 0, 5));
        Assert.False(w.Control.MoveCameraToLookAt(5, 0, 5, 10f, () => calls++, false));
        // The camera already looks at the origin, so this glide would normally call back at once;
        // the refusal has to come before that shortcut.
        Assert.False(w.Control.MoveCameraToLookAt(0, 0, 0, 10f, () => calls++, false));
        Assert.False(w.Control.MoveCameraToLookAt_Time(5, 0, 5, 0f, () => calls++, false));
        Assert.False(w.Control.FollowTarget(target, 0f, w.Counter("ended")));
        Assert.False(w.Control.StartInertiaMove(new Vector3(30, 0, 0), () => calls++, () => calls++));
        w.Step(30);
        Assert.Equal((0, eCameraState.Idle, CameraWorld.Start), (calls, w.Control.mState, w.Control.Position));
        Assert.Equal(before, w.Lua.HandleCount);
    }

    /// <summary>
    /// From the origin's look-at point to x = 40 is 40 units, so a speed of 10 takes 4 s. Speeds of
    /// 0 and -2 give 0 rather than an infinite or negative time. A move of no length takes 0 s at
    /// any of these speeds, and the two calls together log a single error.
    /// </summary>
    [Theory]
    [InlineData(10f, 4f)]
    [InlineData(0f, 0f)]
    [InlineData(-2f, 0f)]
    public void The_time_of_a_glide_is_its_length_over_the_speed_and_a_speed_that_moves_nothing_is_an_error(float speed, float seconds)
    {
        using var w = new CameraWorld();
        Assert.Equal(0f, w.Control.CalculateCameraMoveTime(0, 0, 0, speed));
        Assert.Equal(seconds, w.Control.CalculateCameraMoveTime(40, 0, 0, speed), 3);
        Assert.Equal(speed > 0 ? 0 : 1, w.Errors().Count(e => e == $"[SLGCameraControl.CalculateCameraMoveTime] speed must be above 0, got {speed}"));
    }

    [Fact]
    public void The_controller_switches_off_a_listener_on_its_camera_and_leaves_others_alone()
    {
        // Uses a plain ClientWorld because the listener has to be on the camera before the
        // controller is added. The result is checked without a step, so the switching off happens
        // while the component is being added.
        using var world = new ClientWorld();
        var camera = new SceneObject("Camera").AddComponent<Engine.Camera>();
        var carried = camera.SceneObject.AddComponent<AudioListener>();
        var scene = new SceneObject("Ears").AddComponent<AudioListener>();
        camera.SceneObject.AddComponent<GameFramework.SLGCameraControl>();

        Assert.False(carried.Enabled);
        Assert.True(scene.Enabled);
    }
}
