using Engine;

/// <summary>
/// Stand-in for the edition table until the online subsystem comes: editions are added in code, and the
/// one in use is the row whose channel id is the start-up configuration's <c>SDKChannelId</c>.
/// </summary>
public static class SDKConfig
{
    public sealed record Edition(int channelId, string channelName, SDKEnumType sdkType);

    /// <summary>The desktop edition, channel 0, with no account SDK.</summary>
    static readonly Edition Desktop = new(0, "desktop", SDKEnumType.SDK_None);

    internal static readonly List<Edition> Editions = [Desktop];

    static Edition? Current()
    {
        var id = StaticConfig.data?.SDKChannelId ?? 0;
        return Editions.Find(e => e.channelId == id);
    }

    public static int GetChannelId()
    {
        if (Current() is { } e) return e.channelId;
        EngineLog.Error("GetChannelId Wrong Index");
        return -1;
    }

    public static string GetChannelName()
    {
        if (Current() is { } e) return e.channelName;
        EngineLog.Error("GetChannelName Wrong Index");
        return "";
    }

    public static SDKEnumType GetSDKType()
    {
        if (Current() is { } e) return e.sdkType;
        EngineLog.Error("GetSDKType Wrong Index");
        return SDKEnumType.SDK_None;
    }

    internal static void Reset()
    {
        Editions.Clear();
        Editions.Add(Desktop);
    }
}
