/*
 * Checks the strategy camera controller's pans and its zoom, field of view, height and pitch
 * settings. Each test but one builds its own CameraWorld, sets any limits or time scale, gives the
 * controller a command and steps frames of 1/60 s, so elapsed time is a frame count; position,
 * state and logs are read afterwards. Limits must be set before the command they are to hold. The
 * remaining test calls the limit check directly, without a world. Expected values start from the
 * world's camera: (0, 20, -20), 45 degrees down, field of view 60.
 */
using System.Numerics;
using GameFramework;
using Engine;
using static GameFramework.SLGCameraControl;

namespace Client.Tests.Input.Camera;

/// <summary>Inertial pans inside the limits, and the field of view, height and pitch settings that are never refused.</summary>
public sealed class CameraPanAndZoomTests
{
    [Fact]
    public void A_pan_speed_below_0_1_is_a_warning_and_starts_nothing()
    {
        using var w = new CameraWorld();
        // The speed's length is 0.05, from 0.03 and 0.04 as the short sides of a right triangle,
        // so it falls under the threshold although neither part is zero.
        Assert.False(w.Control.StartInertiaMove(new Vector3(0.03f, 0, 0.04f), null, null));
        Assert.Equal(["[StartInertiaMove] tarSpeed is too small!"], w.Warnings());
        Assert.Equal(eCameraState.Idle, w.Control.mState);
    }

    [Theory]
    [InlineData(30f, 50f, -40f, 30f, -30f)]
    [InlineData(30f, -10f, 20f, -10f, 20f)]
    [InlineData(float.MaxValue, 500f, -400f, 500f, -400f)]
    public void Each_of_x_and_z_of_a_pan_speed_is_held_to_the_largest_speed(float maxSpeed, float x, float z, float heldX, float heldZ)
    {
        using var w = new CameraWorld();
        w.Control.mCameraLimitParam.maxSpeed = maxSpeed;
        // The two parts are clamped separately and keep their signs, so (50, -40) becomes (30,
        // -30) and the direction changes too; y passes through untouched.
        w.Control.StartInertiaMove(new Vector3(x, 7, z), null, null);
        Assert.Equal(new Vector3(heldX, 7, heldZ), w.Control.mInertiaMoveParam.mMovementMode.tarSpeed);
    }

    [Fact]
    public void A_pan_runs_on_unscaled_time_calls_its_moving_action_each_frame_and_its_end_once()
    {
        using var w = new CameraWorld();
        Time.TimeScale = 0f;
        var (moving, ended) = (0, 0);
        w.Control.StartInertiaMove(new Vector3(10, 0, 0), () => moving++, () => ended++);
        w.Step();
        // The first frame already moves the camera, at 67 percent of the target speed of 10; each
        // later frame closes 67 percent of the remaining gap: 6.7 + 0.67 * 3.3 = 8.911.
        Assert.Equal(6.7f / 60f, w.Control.Position.X, 4);
        // Thirty frames are far more than the pan needs, so a second call of the end action would
        // show up in the count.
        w.Step(30);
        // Speeds 6.7, 8.911, 9.641, 9.882, then easing out from there: 39.94 units per second for one frame in all.
        Assert.Equal((eCameraState.Idle, 7, 1), (w.Control.mState, moving, ended));
        Assert.Equal(39.94f / 60f, w.Control.Position.X, 3);
    }

    /// <summary>The box is [-10, 10] on every axis.</summary>
    [Theory]
    [InlineData(0f, 3f, false, true, 3f)]
    [InlineData(0f, 30f, false, true, 10f)]
    [InlineData(20f, 30f, false, true, 30f)]
    [InlineData(0f, 30f, true, false, 30f)]
    [InlineData(10f, 10f, true, true, 10f)]
    public void A_move_out_of_the_box_is_held_at_its_faces_unless_the_camera_was_outside_already_and_a_zoom_may_not_leave(
        float oldX, float newX, bool isZoom, bool allowed, float finalX)
    {
        var limits = new CameraLimitParam();
        limits.SetBoundsX(-10, 10);
        limits.SetBoundsY(-10, 10);
        limits.SetBoundsZ(-10, 10);
        var next = new Vector3(newX, 0, 0);
        // The check may rewrite next: a pan from 0 to 30 is cut to 10 and allowed, while a zoom
        // over the same way is refused with next left at 30. A position on a face counts as
        // inside.
        Assert.Equal(allowed, limits.CheckMove(new Vector3(oldX, 0, 0), ref next, isZoom));
        Assert.Equal(finalX, next.X);
    }

    [Fact]
    public void A_pan_keeps_to_the_box_or_to_the_scene_check_when_one_is_installed()
    {
        using var w = new CameraWorld();
        w.Control.mCameraLimitParam.SetBoundsX(-1, 1);
        w.Control.StartInertiaMove(new Vector3(100, 0, 0), null, null);
        w.Step(40);
        Assert.Equal(1f, w.Control.Position.X, 4);

        var asked = 0;
        // Odd calls refuse and even calls accept, so reaching a fifth call shows that a refused
        // step does not end the pan.
        w.Control.mCheckCameraMoveHandler = (Vector3 current, ref Vector3 next) => ++asked % 2 == 0;
        w.Control.StartInertiaMove(new Vector3(-100, 0, 0), null, null);
        w.Step(40);
        Assert.True(asked > 4);
        Assert.True(w.Control.Position.X < -1f, "the scene's check replaces the box");
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 58f)]
    [InlineData(58.5f, 0f, 10f, 58.5f)]
    [InlineData(1f, 0f, 100f, 40f)]
    [InlineData(0f, 61f, -10f, 61f)]
    [InlineData(0f, 1f, -10f, 62f)]
    public void SafeZoom_narrows_by_a_fifth_of_a_degree_per_unit_within_the_range_that_counts_above_1(float minFov, float maxFov, float scroll, float fov)
    {
        using var w = new CameraWorld();
        w.Control.SetFovRange(minFov, maxFov);
        // The result is 60 - scroll / 5, then clamped: scroll -10 asks for 62, which a maximum of
        // 61 cuts to 61, while a maximum of 1 does not count and leaves 62.
        w.Control.SafeZoom(scroll);
        Assert.Equal(fov, w.Control.fieldOfView, 3);
    }

    [Fact]
    public void A_smooth_field_of_view_moves_evenly_on_scaled_time_and_SafeZoom_stops_it()
    {
        using var w = new CameraWorld();
        Time.TimeScale = 0.5f;
        w.Control.StartSmoothFov(40, 0.5f);
        // Thirty frames at half speed are 0.25 s, half of the 0.5 s asked for, so the view is
        // midway between 60 and 40.
        w.Step(30);
        Assert.Equal(50f, w.Control.fieldOfView, 2);
        // One frame more than the remaining 30 keeps rounding in the summed frame times from
        // leaving the move unfinished.
        w.Step(31);
        Assert.Equal((40f, false), (w.Control.fieldOfView, w.Control.mZoomSmoothFov));

        w.Control.StartSmoothFov(60, 1f);
        w.Step(10);
        // A scroll of 0 changes no angle by itself, but the call still cancels the running move.
        w.Control.SafeZoom(0);
        var held = w.Control.fieldOfView;
        w.Step(10);
        Assert.Equal(held, w.Control.fieldOfView);
    }

    [Fact]
    public void A_smooth_field_of_view_to_the_current_one_starts_nothing_and_one_of_no_time_is_overridden_by_a_running_one()
    {
        using var w = new CameraWorld();
        w.Control.StartSmoothFov(60, 1f);
        Assert.False(w.Control.mZoomSmoothFov);

        w.Control.StartSmoothFov(40, 1f);
        w.Step(30);
        // With no time the value is set at once, but the running move to 40 keeps its own start
        // and clock, so the next frame writes its 31st step, about 49.67, over the 70.
        w.Control.StartSmoothFov(70, 0f);
        Assert.Equal(70f, w.Control.fieldOfView);
        w.Step();
        Assert.Equal(60f - 20f * 31 / 60, w.Control.fieldOfView, 2);
        w.Step(40);
        Assert.Equal(40f, w.Control.fieldOfView);

        w.Control.StartSmoothFov(55, -1f);
        w.Step();
        Assert.Equal((55f, false), (w.Control.fieldOfView, w.Control.mZoomSmoothFov));
    }

    [Fact]
    public void Zoom_moves_along_the_view_line_and_stops_at_the_zoom_heights()
    {
        using var w = new CameraWorld();
        // Zoom returns false here, before the zoom heights and the zoom parameter are set.
        Assert.False(w.Control.Zoom(1, false));
        w.Control.mCameraLimitParam.minYForZoom = 5;
        w.Control.mCameraLimitParam.maxYForZoom = 50;
        w.Control.SetZoomParam(1f);
        Assert.True(w.Control.Zoom(2, false));
        CameraWorld.Near(CameraWorld.Start + w.Control.Forward, w.Control.Position);
        // The amount would carry the camera below height 5, so it stops where the view line
        // crosses that height; at 45 degrees, y = 5 goes with z = -5.
        w.Control.Zoom(100, false);
        CameraWorld.Near(new Vector3(0, 5, -5), w.Control.Position);
        w.Control.EnableZoom = false;
        Assert.False(w.Control.Zoom(-100, false));
    }

    [Fact]
    public void A_height_sets_the_look_at_distance_for_the_pitch_and_a_flat_camera_is_a_warning()
    {
        using var w = new CameraWorld();
        // The camera stands 12 - 2 = 10 above the ground, and at 45 degrees the distance along the
        // view is 10 / sin 45 = 14.14.
        w.Control.SetHeight(12, 3, 40, 2);
        Assert.Equal(10f * MathF.Sqrt(2f), w.Control.mDefaultParam.defaultLookAtDistance, 3);
        Assert.Equal((2f, 3f, 40f), (w.Control.mDefaultParam.groundFlatHeight, w.Control.mCameraLimitParam.bonudsMin.Y, w.Control.mCameraLimitParam.bonudsMax.Y));

        // At pitch 0 the view never meets the ground, so no distance can be derived and the height
        // limits of the earlier call stay.
        w.Control.SetRotation(0, 30, 0);
        w.Control.SetHeight(20, 0, 99, 0);
        Assert.Equal(["[SLGCameraControl.SetHeight] angles is to small!"], w.Warnings());
        Assert.Equal(40f, w.Control.mCameraLimitParam.bonudsMax.Y);
        Assert.Equal(new Vector3(0, 30, 0), w.Control.mDefaultParam.defaultRotation);
    }

    [Fact]
    public void Pitch_changes_only_when_enabled_and_within_its_range()
    {
        using var w = new CameraWorld();
        w.Control.AddPitch(10);
        Assert.Equal(45f, w.Control.mCamTrans.EulerAngles.X, 3);
        w.Control.mCameraLimitParam.enablePitch = true;
        w.Control.mCameraLimitParam.pitchRange = new Vector2(30, 60);
        w.Control.AddPitch(10);
        Assert.Equal(55f, w.Control.mCamTrans.EulerAngles.X, 3);
        // 55 + 10 would be 65; the pitch is clamped to the range's upper end rather than refused.
        w.Control.AddPitch(10);
        Assert.Equal(60f, w.Control.mCamTrans.EulerAngles.X, 3);
    }
}
