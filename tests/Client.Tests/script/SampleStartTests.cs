namespace Client.Tests;

/// <summary>The sample game started as a player starts it, on a fresh data folder.</summary>
public sealed class SampleStartTests
{
    [Fact]
    public void A_clean_start_writes_no_error_line_to_its_log()
    {
        using var world = SamplePanels.Launch();
        world.Host.Step(120);

        // The language went to the platform, which has no Java side here: that is no error.
        Assert.Contains("callSdkApi:com.pellmoor.zorlandroidvantorlib.LanguageUtil-SetLanguage", world.Messages());
        var log = world.ReadLogFile();
        Assert.Contains(log, l => l.Contains("[Performance][LaunchTime] Result:"));
        Assert.Contains(log, l => l.Contains("[BagPanel] OnShow"));
        Assert.DoesNotContain(log, l => l.Contains("[Error]"));
    }
}
