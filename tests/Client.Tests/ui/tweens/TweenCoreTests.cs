/*
 * Pins down how UITweener advances, delays, ends, reverses and eases, using ProbeTween, which
 * records the factor and finished flag of its samples. Probe builds a tween whose callback adds to
 * the finishes counter, and the tests step the world and compare the last sample with frame
 * arithmetic. Where easing or the curve is the subject, Sample is called directly and no clock is
 * involved. The static Begin is tested apart, since it may reuse a tween already on the object.
 */
using CvUIFrameWork;
using Engine;
using static CvUIFrameWork.UITweener;

namespace Client.Tests;

/// <summary>
/// The tween's factor on a stepped clock of 0.125 s frames (exact in binary). A tween that starts steps twice on its
/// first frame, once as it starts and once in its update, so after n frames a tween of 1 s stands at 0.125 × (n + 1).
/// </summary>
public sealed class TweenCoreTests : IDisposable
{
    const double Dt = 0.125;

    readonly TweenWorld world = new();
    int finishes;

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The setup runs before the first frame, so the tween starts with the duration, delay and
    /// style given there. Unless the setup changes it, the duration is 1 s.
    /// </summary>
    ProbeTween Probe(Action<ProbeTween>? setup = null)
    {
        var probe = new SceneObject("Probe").AddComponent<ProbeTween>();
        setup?.Invoke(probe);
        probe.AddOnFinished(() => finishes++);
        return probe;
    }

    /// <summary>
    /// The columns are style, reverse, frames, expected factor, still enabled, and number of ends.
    /// Once reaches 0.125 × 8 = 1 at frame 7 but ends only when it passes 1, at frame 8. At 1.125,
    /// Loop wraps to 0.125 and PingPong folds back to 0.875; after 20 frames PingPong has gone
    /// 2.625, a full trip there and back plus 0.625.
    /// </summary>
    public static TheoryData<Style, bool, int, float, bool, int> StyleCases => new()
    {
        { Style.Once, false, 7, 1f, true, 0 },
        { Style.Once, false, 8, 1f, false, 1 },
        { Style.Loop, false, 8, 0.125f, true, 0 },
        { Style.Loop, false, 10, 0.375f, true, 0 },
        // Loop wraps only past 1: played in reverse it stays at its start.
        { Style.Loop, true, 10, 0f, true, 0 },
        { Style.PingPong, false, 8, 0.875f, true, 0 },
        { Style.PingPong, false, 20, 0.625f, true, 0 },
    };

    [Theory]
    [MemberData(nameof(StyleCases))]
    public void The_factor_runs_once_loops_or_goes_back_and_forth(Style style, bool reverse, int frames, float value, bool enabled, int ends)
    {
        var probe = Probe(p => p.style = style);
        if (reverse) probe.PlayReverse();
        world.Frames(frames, Dt);
        Assert.Equal(value, probe.Last.factor, 5);
        Assert.Equal(enabled, probe.Enabled);
        Assert.Equal(ends, finishes);
        // The finished flag reaches the sample only on a real end; a loop or a turn at either
        // limit does not raise it.
        Assert.Equal(ends == 1, probe.Last.finished);
    }

    /// <summary>
    /// The columns are duration, delay, the frame after which the delay is added again (0 for not
    /// at all), and the frame of the end. In the first row frame 1 fixes the start at 0.125 + 0.5 =
    /// 0.625 s, which is frame 5. The nine steps needed to pass 1 then run from frame 5 to frame
    /// 13.
    /// </summary>
    public static TheoryData<float, float, int, int> DelayCases => new()
    {
        { 1f, 0.5f, 0, 13 },
        // Still waiting at frame 2: the half second starts again from there.
        { 1f, 0.5f, 2, 14 },
        // Past the delay at frame 8: back to the start, waiting the delay again.
        { 1f, 0.5f, 8, 20 },
        { 0f, 0f, 0, 1 },
        { 0f, 0.25f, 0, 3 },
    };

    [Theory]
    [MemberData(nameof(DelayCases))]
    public void A_tween_waits_its_delay_then_ends_on_the_frame_its_duration_runs_out(float duration, float delay, int delayAddedAt, int endFrame)
    {
        var probe = Probe(p =>
        {
            p.duration = duration;
            p.delay = delay;
        });
        var frame = 0;
        // The limit of 40 frames keeps a tween that does not end from hanging the test; the frame
        // comparison below fails instead.
        while (finishes == 0 && frame < 40)
        {
            world.Frames(1, Dt);
            // The frame number is raised before the comparison, so it is at least 1 here and a
            // delayAddedAt of 0 never matches.
            if (++frame == delayAddedAt) probe.SetDelayTimeAdd();
        }
        Assert.Equal(endFrame, frame);
        Assert.Equal((1f, true), probe.Last);
        Assert.False(probe.Enabled);
        world.Frames(4, Dt);
        Assert.Equal(1, finishes);
    }

    [Fact]
    public void Begin_with_no_duration_applies_the_end_at_once_stopped_and_without_callbacks()
    {
        var go = new SceneObject("Probe");
        var probe = go.AddComponent<ProbeTween>();
        probe.Enabled = false;
        probe.AddOnFinished(() => finishes++);
        Assert.Same(probe, Begin<ProbeTween>(go, 0f));
        // A single sample carries the finished flag, yet the callback count stays at 0: the flag
        // on a sample does not mean that callbacks ran.
        Assert.Equal([(1f, true)], probe.Samples);
        world.Frames(3, Dt);
        Assert.False(probe.Enabled);
        Assert.Equal(0, finishes);
    }

    [Fact]
    public void Playing_forward_at_the_end_ends_again_at_once_and_reset_first_replays_from_the_start()
    {
        var probe = Probe();
        world.Frames(8, Dt);
        // The factor already stands at 1, so the step taken inside PlayForward passes the limit
        // and ends the tween again before another frame runs.
        probe.PlayForward();
        Assert.Equal(2, finishes);
        Assert.Equal((1f, true), probe.Last);
        Assert.False(probe.Enabled);

        probe.ResetToBeginning();
        Assert.Equal((0f, false), probe.Last);
        probe.PlayForward();
        // PlayForward takes one step itself. Seven frames then bring the factor to exactly 1,
        // which is not yet past the end, and the eighth finishes it.
        Assert.Equal(0.125f, probe.tweenFactor);
        world.Frames(7, Dt);
        Assert.Equal(2, finishes);
        world.Frames(1, Dt);
        Assert.Equal(3, finishes);
    }

    [Fact]
    public void Playing_in_reverse_from_the_end_runs_back_and_ends_at_the_start()
    {
        var probe = Probe();
        world.Frames(8, Dt);
        // The call steps back to 0.875 at once, so seven frames reach exactly 0 still unfinished
        // and the eighth passes it. The end is then reported with factor 0, not 1.
        probe.PlayReverse();
        Assert.Equal(Direction.Reverse, probe.direction);
        world.Frames(7, Dt);
        Assert.Equal((0f, false), probe.Last);
        world.Frames(1, Dt);
        Assert.Equal((0f, true), probe.Last);
        Assert.Equal(2, finishes);
        Assert.False(probe.Enabled);
    }

    [Fact]
    public void Toggle_turns_a_running_tween_round_and_sends_one_at_its_start_forward()
    {
        var probe = Probe();
        world.Frames(3, Dt);
        // Toggle only flips the direction, taking no step: the factor is still the 0.5 reached
        // after three frames.
        probe.Toggle();
        Assert.Equal(Direction.Reverse, probe.direction);
        Assert.Equal(0.5f, probe.tweenFactor);
        world.Frames(5, Dt);
        Assert.Equal((0f, true), probe.Last);

        // At factor 0 the direction becomes forward and the stopped tween is enabled again. With
        // no step in the call itself, passing 1 takes nine frames.
        probe.Toggle();
        Assert.Equal(Direction.Forward, probe.direction);
        Assert.True(probe.Enabled);
        world.Frames(9, Dt);
        Assert.Equal((1f, true), probe.Last);
        Assert.Equal(2, finishes);
    }

    [Fact]
    public void A_time_scale_of_zero_stops_game_time_tweens_only()
    {
        Time.TimeScale = 0f;
        var real = Probe();
        var game = Probe(p => p.ignoreTimeScale = false);
        world.Frames(3, Dt);
        Assert.Equal(0.5f, real.tweenFactor);
        Assert.Equal(0f, game.tweenFactor);
    }

    /// <summary>
    /// The columns are method, steeper, raw factor and eased factor. EaseIn at 0.5 gives 1 -
    /// sin(45°) = 0.2929, and steeper squares that to 0.0858. EaseInOut at 0.25 gives 0.25 - 0.1592
    /// = 0.0908. BounceIn at 0.5 gives 7.5625 × 0.045454² + 0.75 = 0.7656.
    /// </summary>
    public static TheoryData<Method, bool, float, float> EasingCases => new()
    {
        { Method.Linear, false, 0.3f, 0.3f },
        { Method.Linear, false, 1.7f, 1f },
        { Method.Linear, false, -0.2f, 0f },
        { Method.EaseIn, false, 0.5f, 1f - MathF.Sin(MathF.PI / 4) },
        { Method.EaseIn, true, 0.5f, MathF.Pow(1f - MathF.Sin(MathF.PI / 4), 2) },
        { Method.EaseOut, false, 0.5f, MathF.Sin(MathF.PI / 4) },
        { Method.EaseOut, true, 0.5f, 1f - MathF.Pow(1f - MathF.Sin(MathF.PI / 4), 2) },
        { Method.EaseInOut, false, 0.25f, 0.25f - 1f / (2 * MathF.PI) },
        { Method.EaseInOut, false, 0.5f, 0.5f },
        { Method.EaseInOut, true, 0.25f, 0.5f - 0.5f * (1f - MathF.Pow(1f - (1f - 2f * (0.25f - 1f / (2 * MathF.PI))), 2)) },
        { Method.BounceOut, false, 0f, 0f },
        { Method.BounceOut, false, 1f, 1f },
        { Method.BounceIn, false, 0f, 0f },
        { Method.BounceIn, false, 1f, 1f },
        { Method.BounceIn, false, 0.5f, 7.5625f * (0.5f - 0.545454f) * (0.5f - 0.545454f) + 0.75f },
    };

    [Theory]
    [MemberData(nameof(EasingCases))]
    public void Sampling_eases_the_clamped_factor(Method method, bool steeper, float factor, float eased)
    {
        var probe = Probe(p =>
        {
            p.easeType = method;
            p.steeperCurves = steeper;
        });
        // The default animation curve is still in place. It has to be a straight line for these
        // results to show the easing alone.
        probe.Sample(factor, false);
        Assert.Equal(eased, probe.Last.factor, 4);
    }

    [Fact]
    public void The_eased_factor_goes_through_the_curve_and_unchanged_without_one()
    {
        // Two keys without tangents make a smooth step, 3t² - 2t³: at 0.25 that is 0.1875 -
        // 0.03125 = 0.15625.
        var probe = Probe(p => p.animationCurve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(1, 1)));
        probe.Sample(0.25f, false);
        Assert.Equal(0.15625f, probe.Last.factor, 5);
        probe.animationCurve = null;
        probe.Sample(0.25f, false);
        Assert.Equal(0.25f, probe.Last.factor, 5);
    }

    [Fact]
    public void A_new_tween_runs_forward_once_on_real_time_over_one_second_linearly_and_its_factor_clamps_without_sampling()
    {
        var probe = Probe();
        Assert.Equal((true, 1f, Method.Linear, Style.Once, 1f), (probe.ignoreTimeScale, probe.duration, probe.easeType, probe.style, probe.amountPerDelta));
        Assert.Equal(0.5f, probe.animationCurve!.Evaluate(0.5f), 5);
        probe.tweenFactor = 1.7f;
        Assert.Equal(1f, probe.tweenFactor);
        probe.tweenFactor = -0.2f;
        Assert.Equal(0f, probe.tweenFactor);
        Assert.Empty(probe.Samples);
    }

    [Fact]
    public void Begin_reuses_the_first_tween_of_group_zero_keeping_its_delay_easing_and_callbacks()
    {
        var go = new SceneObject("Probe");
        // This tween is in group 2, so Begin passes over it and adds a second one.
        var grouped = go.AddComponent<ProbeTween>();
        grouped.tweenGroup = 2;
        var first = Begin<ProbeTween>(go, 2f);
        Assert.NotSame(grouped, first);
        Assert.Equal(2, go.GetComponents<ProbeTween>().Count);

        first.delay = 0.5f;
        first.easeType = Method.EaseIn;
        first.style = Style.PingPong;
        first.animationCurve = null;
        first.AddOnFinished(() => finishes++);
        world.Frames(10, Dt);
        var again = Begin<ProbeTween>(go, 0.25f);
        Assert.Same(first, again);
        // Style and factor are reset and a missing curve is replaced, while delay and easing
        // survive. The rate is 1 / 0.25 = 4.
        Assert.Equal((0.5f, Method.EaseIn, Style.Once, 0f, 4f), (again.delay, again.easeType, again.style, again.tweenFactor, again.amountPerDelta));
        Assert.NotNull(again.animationCurve);
        // The kept delay takes four of these frames. After that each frame adds 0.125 × 4 = 0.5,
        // so three more pass 1 and the callback kept from before runs once.
        world.Frames(8, Dt);
        Assert.Equal(1, finishes);
    }
}
