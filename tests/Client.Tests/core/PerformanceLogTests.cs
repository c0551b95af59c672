/*
 * Checks PerformanceLog's two kinds of timing through the messages it logs. Launch checkpoints
 * read the world's clock, which the test advances by exact steps. Stopwatches are started and
 * ended by name, and the static LogLevel decides whether they log.
 */
namespace Client.Tests;

public sealed class PerformanceLogTests : IDisposable
{
    readonly ClientWorld world = new();

    public void Dispose()
    {
        // The level is static and one test leaves it Off, which would otherwise silence later
        // tests.
        PerformanceLog.LogLevel = PerformanceLog.eLogLevel.Important;
        world.Dispose();
    }

    [Fact]
    public void Checkpoints_count_from_the_start_and_time_each_step_and_the_whole_launch()
    {
        world.Clock.Advance(1.5);
        PerformanceLog.LogAppLaunchTime("GameMain.Awake", PerformanceLog.eAppLaunchLogType.Start);
        world.Clock.Advance(0.25);
        PerformanceLog.LogAppLaunchTime("Middle", PerformanceLog.eAppLaunchLogType.Common);
        world.Clock.Advance(2);
        PerformanceLog.LogAppLaunchTime("Game.OnInitOK Complete", PerformanceLog.eAppLaunchLogType.End);

        // The first step counts from zero, giving 1.5 s. The total runs from the Start checkpoint,
        // so it is 3.75 - 1.5 = 2.25 s.
        Assert.Equal(
        [
            "[Performance][LaunchTime][1] GameMain.Awake, Time=1.5, Duration=1.5s",
            "[Performance][LaunchTime][2] Middle, Time=1.75, Duration=0.25s",
            "[Performance][LaunchTime][3] Game.OnInitOK Complete, Time=3.75, Duration=2s",
            "[Performance][LaunchTime] Result: Total Cost Time=2.25s, Platform=Linux, IsDebug=True",
        ], world.Messages());
    }

    [Fact]
    public void Stopwatches_follow_the_level_and_run_apart_when_they_overlap()
    {
        PerformanceLog.LogLevel = PerformanceLog.eLogLevel.Important;
        PerformanceLog.StartTime("minor", isImportant: false);
        PerformanceLog.EndTime("minor", "");
        PerformanceLog.EndTime("never started", "");
        Assert.Empty(world.Messages());

        PerformanceLog.StartTime("outer", isImportant: true);
        PerformanceLog.StartTime("inner", isImportant: true);
        PerformanceLog.EndTime("inner", "in");
        PerformanceLog.EndTime("outer", "out");
        // The first EndTime used up the stopwatch, so this repeat logs nothing.
        PerformanceLog.EndTime("outer", "again");
        Assert.Collection(world.Messages(),
            m => Assert.Matches(@"^\[Performance\] inner 耗时: \d+毫秒 in$", m),
            m => Assert.Matches(@"^\[Performance\] outer 耗时: \d+毫秒 out$", m));

        PerformanceLog.LogLevel = PerformanceLog.eLogLevel.Off;
        PerformanceLog.StartTime("off", isImportant: true);
        PerformanceLog.EndTime("off", "");
        // The two messages are those of inner and outer; Off silences even an important stopwatch.
        Assert.Equal(2, world.Messages().Count);
    }
}
