/*
 * Drives the home city's input handler with fake touches, mouse buttons and clock steps, then
 * reads the effect off the camera control. Each test builds its own HomeWorld, starts the handler
 * (which also runs one frame), plays a gesture and checks the camera state, heading, pitch or
 * field of view. One-finger and desktop results go through What, which turns the camera state into
 * a short text that the data rows can spell out. TwoFingers feeds the two-touch frames and sets
 * how much time each takes.
 */
using System.Numerics;
using Engine;
using static Client.Tests.Input.Home.HomeWorld;
using static GameFramework.SLGCameraControl;
using static HomeInputHandler;

namespace Client.Tests.Input.Home;

/// <summary>One- and two-finger gestures of the home city by operation mode, on the phone and on the desktop.</summary>
public sealed class HomeGestureTests
{
    /// <summary>
    /// The call returns the mode it has just switched to, so a fresh handler gives 1, then 2, then
    /// wraps to 0.
    /// </summary>
    [Fact]
    public void The_operation_mode_cycles_through_its_three_values()
    {
        using var w = new HomeWorld();
        var input = w.Start();
        Assert.Equal([1, 2, 0], new[] { input.ChangeOpMode(), input.ChangeOpMode(), input.ChangeOpMode() });
    }

    /// <summary>What the camera did in the frame: a pan glide (by the direction of its speed), a turn (by the change of heading) or nothing.</summary>
    static string What(GameFramework.SLGCameraControl control, float headingBefore)
    {
        // The glide is tested first, so a change of heading in the same frame goes unreported.
        if (control.mState == eCameraState.InertiaMove)
        {
            var speed = control.mInertiaMoveParam.mMovementMode.tarSpeed;
            // The axis with the larger speed names the pan, and equal speeds count as z. The
            // smaller one shows only as "and more", once it passes 0.001.
            var (along, across) = MathF.Abs(speed.X) > MathF.Abs(speed.Z) ? ("x", speed.Z) : ("z", speed.X);
            var main = along == "x" ? speed.X : speed.Z;
            return $"pan {(main < 0 ? "-" : "+")}{along}{(MathF.Abs(across) > 1e-3f ? " and more" : "")}";
        }
        // Wraps the difference into -180 to 180, so that a left turn across north stays small: a
        // heading read as 341.156 after 0 gives 881.156, then 161.156, then -18.844.
        var turned = (control.mCamTrans.EulerAngles.Y - headingBefore + 540f) % 360f - 180f;
        return MathF.Abs(turned) > 1e-3f ? FormattableString.Invariant($"turn {turned:0.###}") : "nothing";
    }

    /// <summary>
    /// A turn is 180 degrees per screen width: 40 of 1280 pixels give 5.625. The last two turn-mode
    /// rows stand on either side of the 1.33 limit: 134 across for 100 up still turns, while 133
    /// for 100 pans along z alone, its x part dropped. Pans run against the finger, hence the minus
    /// signs.
    /// </summary>
    [Theory]
    [InlineData(eOpMode.OneTouchTrans, 40f, 0f, "pan -x")]
    [InlineData(eOpMode.OneTouchTrans, 30f, 40f, "pan -z and more")]
    [InlineData(eOpMode.OneTouchTransAndRot, 40f, 0f, "turn 5.625")]
    [InlineData(eOpMode.OneTouchTransAndRot, -134f, 100f, "turn -18.844")]
    [InlineData(eOpMode.OneTouchTransAndRot, 133f, 100f, "pan -z")]
    [InlineData(eOpMode.OneTouchTransAndTowTouchRot, 40f, 0f, "pan -x")]
    public void One_finger_pans_or_turns_by_mode_and_a_drag_with_x_exactly_1_33_times_z_counts_as_upright(eOpMode mode, float dx, float dz, string expected)
    {
        using var w = new HomeWorld(mobile: true);
        w.Start(h => h.mCurOpMode = mode);
        w.OneFingerDrag(new Vector2(dx, dz));
        Assert.Equal(expected, What(w.Control, 0f));
        Assert.Equal(45f, w.Control.mCamTrans.EulerAngles.X, 3);
    }

    /// <summary>
    /// With the time scale at 0 a scaled step would be zero, so only the unscaled step can yield
    /// this speed: 5 units in 1/60 s make 300 units per second, negative because the camera moves
    /// against the finger.
    /// </summary>
    [Fact]
    public void A_pan_glide_speed_keeps_the_ground_under_the_finger_per_second_of_the_unscaled_step()
    {
        using var w = new HomeWorld(mobile: true);
        w.Start();
        Time.TimeScale = 0f;
        w.OneFingerDrag(new Vector2(0, 36));
        // 36 pixels of 720 are a twentieth of the 100 units a screen height stands for, in a sixtieth of a second.
        Assert.Equal(-5f * 60, w.Control.mInertiaMoveParam.mMovementMode.tarSpeed.Z, 2);
    }

    [Theory]
    [InlineData(40f, 0f, "turn 5.625", 45f)]
    [InlineData(0f, 100f, "nothing", 40f)]
    public void On_the_desktop_in_the_last_mode_the_right_button_turns_or_pitches_and_the_left_one_pans(float dx, float dy, string turn, float pitch)
    {
        using var w = new HomeWorld();
        w.Start(h => h.mCurOpMode = eOpMode.OneTouchTransAndTowTouchRot);
        void Drag(bool left, Vector2 delta)
        {
            // The press and the 40 pixels that start the drag come before the measured delta and
            // must not count in it: 100 pixels at 0.05 degrees take the pitch from 45 to 40, while
            // 140 would take it to 38.
            var at = Centre;
            w.Host.SetPointer(at, left);
            if (!left) w.Host.SetMouseButton(1, true);
            w.Step();
            w.Host.SetPointer(at += new Vector2(0, 40), left);
            w.Step(2);
            w.Host.SetPointer(at + delta, left);
            w.Step();
        }
        Drag(left: false, new Vector2(dx, dy));
        Assert.Equal((turn, pitch), (What(w.Control, 0f), MathF.Round(w.Control.mCamTrans.EulerAngles.X, 3)));
        w.Host.SetMouseButton(1, false);
        // A second without buttons separates the two drags, so the left one starts afresh.
        w.Step(60);

        Drag(left: true, new Vector2(40, 0));
        // Passing the present heading rules out the earlier turn as a result. Only the start of
        // the text is compared, because after the 5.625 degree turn a sideways pan also has a z
        // part.
        Assert.StartsWith("pan -x", What(w.Control, w.Control.mCamTrans.EulerAngles.Y));
    }

    /// <summary>
    /// The positions stay the same in every call and only the deltas differ, so a gesture shows in
    /// the deltas alone. A zero delta has to go with the Stationary phase.
    /// </summary>
    static void TwoFingers(HomeWorld w, Vector2 d0, Vector2 d1, double seconds = 1.0 / 60)
    {
        Engine.Input.AddTouch(Finger(0, new Vector2(500, 360), d0, d0 == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
        Engine.Input.AddTouch(Finger(1, new Vector2(800, 360), d1, d1 == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
        w.Frame(seconds);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void In_the_last_mode_fingers_moving_alike_pinch_and_a_dominant_finger_turns_or_pitches_only_0_4_s_of_real_time_later(int dominant)
    {
        using var w = new HomeWorld(mobile: true);
        w.Start(h => h.mCurOpMode = eOpMode.OneTouchTransAndTowTouchRot);
        (Vector2, Vector2) Alone(Vector2 move) => dominant == 0 ? (move, new Vector2(1, 0)) : (new Vector2(1, 0), move);
        TwoFingers(w, Vector2.Zero, Vector2.Zero);
        // The fingers part by 20 pixels, which narrows the field of view from 60 to 56 degrees.
        TwoFingers(w, new Vector2(-10, 0), new Vector2(10, 0));
        Assert.Equal(56f, w.Control.fieldOfView, 3);

        var (a, b) = Alone(new Vector2(80, 2));
        // The two frames add up to 0.39 s after the pinch, just short of the 0.4 s hold, so
        // neither heading nor pitch may change yet.
        TwoFingers(w, a, b, 0.2);
        TwoFingers(w, a, b, 0.19);
        Assert.Equal(("nothing", 45f), (What(w.Control, 0f), MathF.Round(w.Control.mCamTrans.EulerAngles.X, 3)));

        TwoFingers(w, new Vector2(-10, 0), new Vector2(10, 0));
        // Half a second of real time, of which the capped frame step counts only a third: the hold is on real time.
        TwoFingers(w, a, b, 0.5);
        Assert.Equal(FormattableString.Invariant($"turn {80 * 180f / 1280:0.###}"), What(w.Control, 0f));

        // The hold is already over, so an ordinary frame is enough here. The mainly vertical move
        // pitches by 50 * 0.05 = 2.5 degrees, down to 42.5.
        var (c, d) = Alone(new Vector2(2, 50));
        TwoFingers(w, c, d);
        Assert.Equal(45f - 50 * 0.05f, w.Control.mCamTrans.EulerAngles.X, 3);
    }

    [Fact]
    public void The_wheel_zooms_within_the_range_and_springs_back_to_the_field_of_view_the_start_left()
    {
        using var w = new HomeWorld();
        w.Start(h => (h.MinFov, h.MaxFov) = (50, 70));
        // A scroll this large would overshoot, so the value stops exactly at the minimum of 50.
        // With the wheel at rest, a second of frames brings back the 60 degrees.
        w.Host.Scroll(100);
        w.Step();
        Assert.Equal(50f, w.Control.fieldOfView);
        w.Step(60);
        Assert.Equal(60f, w.Control.fieldOfView, 3);
    }
}
