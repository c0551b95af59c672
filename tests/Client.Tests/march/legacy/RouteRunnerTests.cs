using System.Numerics;
using Engine;

namespace Client.Tests.March.Movers;

/// <summary>The earlier route runner on the real clock: where it stands, transfers, and smoothing after a timing change.</summary>
public sealed class RouteRunnerTests : IDisposable
{
    readonly ClientWorld world = new();
    readonly WayRunning runner = new();

    public RouteRunnerTests() => runner.StartGameTime = Time.RealTimeSinceStartup;

    public void Dispose() => world.Dispose();

    /// <summary>Only the real clock moves: no frame runs.</summary>
    void Wait(double seconds) => world.Clock.Advance(seconds);

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Two_ten_second_sections_stand_half_way_along_the_second_at_fifteen_seconds_and_finish_at_twenty()
    {
        runner.AddSection(Vector3.Zero, new Vector3(10, 0, 0), 10);
        runner.AddSection(new Vector3(10, 0, 0), new Vector3(10, 0, 20), 10);
        Assert.Equal(20f, runner.CalcTotalCostTime());
        Wait(15);
        runner.UpdateMoving();
        Near(new Vector3(10, 0, 10), runner.CurrentPos);
        Assert.Equal((1, WayRunning.eRunningState.Moving), (runner.CurrentSectionIndex, runner.State));
        Assert.Equal((false, true), (runner.IsFirstSection(), runner.IsLastSection()));
        Assert.Equal(new Vector3(10, 0, 20), runner.CurrentAim);
        Assert.False(runner.IsFinished(true));

        Wait(5);
        Assert.True(runner.IsFinished(true));
        Assert.False(runner.IsFinished(false));
        runner.UpdateMoving();
        Assert.Equal((-1, WayRunning.eRunningState.Finished), (runner.CurrentSectionIndex, runner.State));
        Assert.Equal(new Vector3(10, 0, 20), runner.CurrentPos);
        Assert.Equal(Vector3.Zero, runner.CurrentAim);
        Assert.True(runner.IsFinished(false));
    }

    [Fact]
    public void A_section_of_no_time_is_passed_at_once()
    {
        runner.AddSection(Vector3.Zero, new Vector3(10, 0, 0), 10);
        runner.AddSection(new Vector3(10, 0, 0), new Vector3(50, 0, 0), 0);
        runner.AddSection(new Vector3(50, 0, 0), new Vector3(60, 0, 0), 10);
        Assert.True(runner.Sections[1].IsTransfer());
        Wait(9.9);
        runner.Relocation();
        Near(new Vector3(9.9f, 0, 0), runner.CurrentPos);
        Wait(0.2);
        runner.Relocation();
        Near(new Vector3(50.1f, 0, 0), runner.CurrentPos);
        Assert.Equal(2, runner.CurrentSectionIndex);
    }

    [Fact]
    public void A_route_without_sections_stands_nowhere_and_says_so()
    {
        Assert.False(runner.CalcMovingByTime(out var at, out var index));
        Assert.Equal((Vector3.Zero, -1), (at, index));
        Assert.Equal(["[WayInfo.CalcMovingByTime]mWayList.Count is 0!"], world.Errors());
    }

    [Fact]
    public void After_a_timing_change_a_position_ahead_is_caught_up_with_by_a_ratio_growing_to_a_half_and_one_behind_is_waited_for()
    {
        // 1,000 units a second.
        runner.AddSection(Vector3.Zero, new Vector3(100000, 0, 0), 100);
        Wait(10);
        runner.UpdateMoving();

        // A change whose squared distances to the section's end differ by less than 0.04 is taken as it comes.
        runner.StartGameTime -= 0.000001f;
        runner.OnSpeedUp();
        Assert.Equal((false, false), (runner.IsSmoothingSpeedUp, runner.IsSmoothingSpeedDown));

        // The route now stands a second further on and keeps running away: the runner chases it over frames.
        runner.StartGameTime -= 1f;
        runner.OnSpeedUp();
        Assert.True(runner.IsSmoothingSpeedUp);
        var ratios = new List<float>();
        for (var frame = 0; frame < 80; frame++)
        {
            ratios.Add(runner.SmoothLerpRatio);
            Wait(0.02);
            runner.UpdateMoving();
        }
        Assert.Equal([0.01f, 0.02f, 0.03f], ratios.Take(3).Select(r => MathF.Round(r, 4)));
        Assert.All(ratios.Skip(50), r => Assert.Equal(0.5f, r, 4));
        Assert.True(runner.IsSmoothingSpeedUp);

        // Once the route stands still it is caught up with, within 0.2 units.
        var frames = 0;
        while (runner.IsSmoothingSpeedUp && frames++ < 100) runner.UpdateMoving();
        runner.CalcMovingByTime(out var timed, out _);
        Assert.True(Vector3.DistanceSquared(runner.CurrentPos, timed) < 0.04f, $"at {runner.CurrentPos}, the route at {timed}");

        // Set back by a second: the runner holds its place until the time has caught up with it.
        runner.Relocation();
        runner.StartGameTime += 1f;
        runner.OnSpeedUp();
        Assert.True(runner.IsSmoothingSpeedDown);
        var held = runner.CurrentPos;
        Wait(0.5);
        runner.UpdateMoving();
        Assert.Equal(held, runner.CurrentPos);
        Wait(0.6);
        runner.UpdateMoving();
        Assert.False(runner.IsSmoothingSpeedDown);
        Assert.Equal(held, runner.CurrentPos);
        runner.UpdateMoving();
        Assert.True(runner.CurrentPos.X > held.X + 90f, $"moves on from {held} to {runner.CurrentPos}");
    }
}
