using System.Globalization;

namespace Client.Tests;

/// <summary>The sample game started as a player starts it, on a fresh data folder.</summary>
public sealed class SampleStartTests
{
    /// <summary>
    /// Headless, the opening movie finds no video player, which this host is not meant to have: a warning without a
    /// stack. The lines logged before the log manager existed open the file, in order, at the times they were logged.
    /// </summary>
    [Fact]
    public void A_clean_start_logs_no_error_and_its_file_begins_with_what_the_launch_logged_before_the_file_existed()
    {
        using var world = SamplePanels.Launch(firstRun: true);
        world.Host.Step(120);

        var log = world.ReadLogFile();
        Assert.DoesNotContain(log, l => l.Contains("][Error]:"));
        Assert.Contains("][Warning]:[PlayVideo] no video player: this host has no video backend", Assert.Single(log, l => l.Contains("no video player")));
        Assert.DoesNotContain(" -[stack]:", Assert.Single(log, l => l.Contains("no video player")));
        Assert.Contains(log, l => l.Contains("[StartPanel] shown"));

        // The launch's first checkpoint, the platform's language call and the version come before the log manager's own start.
        Assert.EndsWith("][Log]:[Performance][LaunchTime][1] GameMain.Awake", log[0][..log[0].IndexOf(',')]);
        var early = new[]
        {
            "][Log]:callSdkApi:com.pellmoor.zorlandroidvantorlib.LanguageUtil-SetLanguage",
            "][Log]:[InitCurrentVersion]App Init Version: AppVer=1.0.08, ResVer=1.0.0.1",
            "] LogManager Init End,",
        }.Select(text => Array.FindIndex(log, l => l.Contains(text))).ToList();
        Assert.DoesNotContain(-1, early);
        Assert.Equal(early.Order(), early);
        var times = log.Where(l => l.StartsWith("[20", StringComparison.Ordinal))
            .Select(l => DateTimeOffset.Parse(l[1..l.IndexOf(']')], CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(times.Order(), times);
    }
}
