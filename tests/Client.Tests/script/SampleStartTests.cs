namespace Client.Tests;

/// <summary>The sample game started as a player starts it, on a fresh data folder.</summary>
public sealed class SampleStartTests
{
    /// <summary>Headless, the opening movie finds no video player: that one line, and the launch goes on.</summary>
    [Fact]
    public void A_clean_start_writes_no_error_line_to_its_log_but_that_the_movie_has_no_player()
    {
        using var world = SamplePanels.Launch(firstRun: true);
        world.Host.Step(120);

        // The language went to the platform, which has no Java side here: that is no error.
        Assert.Contains("callSdkApi:com.pellmoor.zorlandroidvantorlib.LanguageUtil-SetLanguage", world.Messages());
        var log = world.ReadLogFile();
        Assert.Contains(log, l => l.Contains("[Performance][LaunchTime] Result:"));
        Assert.Contains(log, l => l.Contains("[BagPanel] OnShow"));
        Assert.Contains("[Error]:[PlayVideo] no video player: this host has no video backend", Assert.Single(log, l => l.Contains("[Error]")));
    }
}
