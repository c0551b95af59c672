/*
 * Steps figures with looping clips frame by frame and checks how the animation manager spreads
 * their sampling over time. Playing entries sit in groups, and the interval between ticks is the
 * frame interval divided by the number of groups, so a full round over the groups still takes one
 * frame interval. The helper's Frame returns how many figures were sampled in that frame, which is
 * what the tests count.
 */
using Engine;
using static Client.Tests.AnimatedFigures;

namespace Client.Tests;

/// <summary>When the animation manager ticks, which groups a tick samples, and the time each entry is moved by.</summary>
public sealed class AnimationScheduleTests : IDisposable
{
    readonly AnimatedFigures f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void One_looping_clip_ticks_whenever_a_twentieth_of_a_second_has_gathered_and_moves_by_the_gathered_time()
    {
        var runner = f.Running(1);
        var run = State(runner[0], "run");
        // At 1/64 s a frame, 0.05 s is passed at the fourth frame, with 0.0625 s gathered. The
        // tick uses up all of it: were the extra 0.0125 s carried over, the second tick would come
        // at frame 7, not 8.
        const double dt = 1.0 / 64;
        var ticks = new List<(int frame, float time)>();

        for (var frame = 1; frame <= 12; frame++)
            if (f.Frame(dt, runner) == 1) ticks.Add((frame, run.Time));

        Assert.Equal((1, 0.05f), (f.Manager.groupCount, f.Manager.rate));
        Assert.Equal([(4, 0.0625f), (8, 0.125f), (12, 0.1875f)], ticks);
        Assert.Equal(0.1875f, X(runner[0]), 4);
        Assert.False(run.Enabled, "between samples the engine does not move the state");
    }

    [Fact]
    public void Forty_five_entries_at_budget_20_make_three_groups_each_tick_samples_one_and_the_waiting_ones_catch_up()
    {
        var runners = f.Running(45);
        // A frame of 1/32 s is longer than the interval of 1/60 s for three groups, so each frame
        // ticks once and the groups take turns.
        const double dt = 1.0 / 32;

        var sampled = Enumerable.Range(0, 6).Select(_ => f.Frame(dt, runners)).ToList();

        Assert.Equal([20, 20, 5], f.Manager.playGroups.Select(g => g.group.Count));
        Assert.Equal(1f / 20 / 3, f.Manager.rate);
        Assert.Equal([20, 20, 5, 20, 20, 5], sampled);
        // Each group has caught up with every frame up to its last turn: frames 4, 5 and 6.
        Assert.Equal([4 * dt, 5 * dt, 6 * dt], runners.Chunk(20).Select(g => g.Select(r => (double)State(r, "run").Time).Distinct().Single()));
        // The last runner belongs to the group of five, whose second turn is frame 6, so its
        // sampled position includes the frames it waited through.
        Assert.Equal(6 * dt, X(runners[44]), 4);
    }

    [Fact]
    public void A_larger_budget_samples_the_following_groups_it_covers_whole_in_the_same_tick()
    {
        var runners = f.Running(45);
        // The budget that counts is the 45 set last. It widens what one tick may sample but not
        // the groups, which still hold 20 at most.
        f.Manager.SetMaxTickCount(0);
        f.Manager.SetMaxTickCount(45);

        var sampled = f.Frame(1.0 / 32, runners);

        Assert.Equal(45, sampled);
        Assert.Equal([20, 20, 5], f.Manager.playGroups.Select(g => g.group.Count));
    }

    [Theory]
    [InlineData(5, new[] { 5, 10, 15 })]
    [InlineData(0, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15 })]
    public void While_game_time_stands_still_a_tick_comes_every_target_frame_rate_frames(int targetFrameRate, int[] tickFrames)
    {
        Application.TargetFrameRate = targetFrameRate;
        var runner = f.Running(1);
        // With no game time the gathered time never reaches the interval, so ticks are counted in
        // frames instead: every fifth at a target of 5, every one at a target of 0. The clip's
        // time stays at zero.
        Time.TimeScale = 0f;

        var ticked = Enumerable.Range(1, 15).Where(_ => f.Frame(1.0 / 60, runner) == 1).ToArray();

        Assert.Equal(tickFrames, ticked);
        Assert.Equal(0f, State(runner[0], "run").Time);
    }

    [Fact]
    public void A_script_s_call_in_the_frame_gathers_the_frame_once_and_the_frame_rate_sets_the_interval()
    {
        var runner = f.Running(1);
        f.Manager.SetFrameRate(-3);
        f.Manager.SetFrameRate(10);
        Assert.Equal(0.1f, f.Manager.rate);

        // Six frames of 1/64 s with an extra call in each: the interval of 0.1 s is not reached.
        for (var i = 0; i < 6; i++)
        {
            // Six frames gather 6/64 = 0.094 s, just under 0.1 s. If the extra Update counted the
            // frame again, 0.19 s would have gathered and the clip would have moved.
            f.World.Frame(1.0 / 64);
            f.Manager.Update();
        }
        Assert.Equal(0f, State(runner[0], "run").Time);
        f.World.Frame(1.0 / 64);
        // The seventh frame brings 7/64 = 0.109 s, which passes the interval, and the clip moves
        // by the whole of it.
        Assert.Equal(7f / 64, State(runner[0], "run").Time, 5);
    }
}
