using System.Globalization;
using Engine;

/// <summary>
/// The editions this build serves, read once from the text built into the program. The start-up configuration's
/// <c>SDKChannelId</c> picks the current row; every lookup searches for it again, so nothing goes stale.
/// </summary>
public static class SDKConfig
{
    const string ResourceName = "SDKConfig.txt";
    const int Columns = 7;

    public static readonly SDKConfigInfo[] sdkConfigGroup = Read();

    /// <summary>The index of the current row; -1 when the configured channel has none or there is no configuration.</summary>
    public static int GetSDKConfigIndex()
    {
        var config = StaticConfig.data;
        if (config == null)
        {
            EngineLog.Error("[SDKConfig.GetSDKConfigIndex] StaticConfig.data is null!");
            return -1;
        }
        for (var i = 0; i < sdkConfigGroup.Length; i++)
            if (sdkConfigGroup[i].channelId == config.SDKChannelId) return i;
        return -1;
    }

    public static bool CheckUseSDK() => Current(nameof(CheckUseSDK)) is { } row && row.sdkType != SDKEnumType.SDK_None;

    public static int GetChannelId() => Current(nameof(GetChannelId))?.channelId ?? -1;

    public static string GetChannelName() => Current(nameof(GetChannelName))?.channelName ?? "";

    public static SDKEnumType GetSDKType() => Current(nameof(GetSDKType))?.sdkType ?? SDKEnumType.SDK_None;

    public static string GetServerSDKType() => Current(nameof(GetServerSDKType))?.serverSDKType ?? "";

    public static string GetSDKPath() => Current(nameof(GetSDKPath))?.sdkPath ?? "";

    /// <summary>The package name of that row; a negative index means the current row.</summary>
    public static string GetPackageName(int cfgIndex)
    {
        if (cfgIndex < 0) return Current(nameof(GetPackageName))?.packageName ?? "";
        if (cfgIndex < sdkConfigGroup.Length) return sdkConfigGroup[cfgIndex].packageName;
        EngineLog.Error(nameof(GetPackageName) + " Wrong Index");
        return "";
    }

    static SDKConfigInfo? Current(string lookup)
    {
        var index = GetSDKConfigIndex();
        if (index >= 0) return sdkConfigGroup[index];
        EngineLog.Error(lookup + " Wrong Index");
        return null;
    }

    /// <summary>The built-in rows; a line that does not read is logged and left out, the rest still serve.</summary>
    static SDKConfigInfo[] Read()
    {
        using var stream = typeof(SDKConfig).Assembly.GetManifestResourceStream(ResourceName);
        if (stream == null)
        {
            EngineLog.Error($"[SDKConfig] the built-in edition table {ResourceName} is missing: no edition has an account SDK");
            return [];
        }
        using var reader = new StreamReader(stream);
        var rows = new List<SDKConfigInfo>();
        for (var (line, number) = (reader.ReadLine(), 1); line != null; (line, number) = (reader.ReadLine(), number + 1))
        {
            if (line.Length == 0 || line[0] == '#') continue;
            if (Row(line) is { } row && !rows.Exists(r => r.channelId == row.channelId)) rows.Add(row);
            else EngineLog.Error($"[SDKConfig] {ResourceName} line {number} is not an edition of its own and is left out: {line}");
        }
        return [.. rows];
    }

    static SDKConfigInfo? Row(string line)
    {
        var f = line.Split('\t');
        if (f.Length != Columns
            || !int.TryParse(f[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var channelId)
            || !Enum.TryParse<SDKEnumType>(f[2], out var kind) || !Enum.IsDefined(kind) || int.TryParse(f[2], out _))
            return null;
        return new SDKConfigInfo(channelId, f[1], kind, f[3], f[4], f[5], f[6]);
    }
}
