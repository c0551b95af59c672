using Engine;

/// <summary>
/// The keys that identify the game to the analytics and crash-report services. Settings, so that another
/// edition or a test build reports under its own; they are passed to the services and never logged.
/// </summary>
public static class ReportingSettings
{
    public const string DefaultGameAnalyticsAppKey = "9c3b7a1e05f2d8c46b0e7a93f1d25c8b";
    public const string DefaultCrashReportAppId = "7b1f0c9e4a";

    static string gameAnalyticsAppKey = DefaultGameAnalyticsAppKey;
    static string crashReportAppId = DefaultCrashReportAppId;

    /// <summary>An empty text is refused and the key stays as it was.</summary>
    public static string GameAnalyticsAppKey
    {
        get => gameAnalyticsAppKey;
        set => Set(ref gameAnalyticsAppKey, value, nameof(GameAnalyticsAppKey));
    }

    /// <summary>An empty text is refused and the id stays as it was.</summary>
    public static string CrashReportAppId
    {
        get => crashReportAppId;
        set => Set(ref crashReportAppId, value, nameof(CrashReportAppId));
    }

    static void Set(ref string field, string value, string name)
    {
        if (string.IsNullOrEmpty(value))
        {
            EngineLog.Error($"[ReportingSettings.{name}] empty value refused!");
            return;
        }
        field = value;
    }

    internal static void Reset()
    {
        gameAnalyticsAppKey = DefaultGameAnalyticsAppKey;
        crashReportAppId = DefaultCrashReportAppId;
    }
}
