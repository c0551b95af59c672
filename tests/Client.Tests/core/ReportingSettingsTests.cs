/*
 * Checks how the keys in ReportingSettings reach the reporting services. One test loads the static
 * config, starts the statistics and the bug tracker, and reads the arguments back from the calls
 * that PlatformServices recorded; the other assigns empty keys and reads the error log. The
 * settings are static, while xUnit builds the class anew for each case, so the world is made and
 * disposed around a single case.
 */
using Client.Platform;

namespace Client.Tests;

public sealed class ReportingSettingsTests : IDisposable
{
    readonly ClientWorld world = new();

    public void Dispose() => world.Dispose();

    [Theory]
    [InlineData(null, null)]
    [InlineData("0f0e0d0c0b0a09080706050403020100", "a1b2c3d4e5")]
    public void The_services_get_the_keys_in_the_settings_and_no_log_line_shows_them(string? appKey, string? appId)
    {
        // A null case assigns nothing, so the expected value below is the default.
        if (appKey != null) ReportingSettings.GameAnalyticsAppKey = appKey;
        if (appId != null) ReportingSettings.CrashReportAppId = appId;
        var key = appKey ?? ReportingSettings.DefaultGameAnalyticsAppKey;
        var id = appId ?? ReportingSettings.DefaultCrashReportAppId;

        StaticConfig.Load(false);
        StatisticsInterface.Init();
        new BugTrackerAgent().Init();

        Assert.Equal(key, PlatformServices.Calls.Single(c => c.Service == nameof(DesktopGameAnalytics) && c.Operation == nameof(IGameAnalyticsSdk.Init)).Args[0]);
        Assert.Equal(id, PlatformServices.Calls.Single(c => c.Operation == nameof(ICrashReportSdk.InitWithAppId)).Args[0]);
        // The log gives only the key's length. This line is expected in both cases, so the default
        // key must have 32 characters too.
        Assert.Contains("[DesktopGameAnalytics.Init] <hidden, 32 characters>, Vantor Test", world.Messages());
        Assert.DoesNotContain(world.Messages(), m => m.Contains(key) || m.Contains(id));
    }

    [Fact]
    public void An_empty_key_is_refused_and_the_old_one_stays()
    {
        ReportingSettings.GameAnalyticsAppKey = "";
        ReportingSettings.CrashReportAppId = "";
        Assert.Equal(ReportingSettings.DefaultGameAnalyticsAppKey, ReportingSettings.GameAnalyticsAppKey);
        Assert.Equal(ReportingSettings.DefaultCrashReportAppId, ReportingSettings.CrashReportAppId);
        Assert.Equal(["[ReportingSettings.GameAnalyticsAppKey] empty value refused!", "[ReportingSettings.CrashReportAppId] empty value refused!"],
            world.Errors());
    }
}
