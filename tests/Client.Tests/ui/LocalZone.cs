namespace Client.Tests;

/// <summary>The process's local time zone (TZ) while the value is held; the zone is read again on both sides.</summary>
public sealed class LocalZone : IDisposable
{
    readonly string? before = Environment.GetEnvironmentVariable("TZ");

    public LocalZone(string zone)
    {
        Environment.SetEnvironmentVariable("TZ", zone);
        TimeZoneInfo.ClearCachedData();
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("TZ", before);
        TimeZoneInfo.ClearCachedData();
    }
}
