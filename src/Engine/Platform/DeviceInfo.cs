using System.Runtime.InteropServices;

namespace Engine;

/// <summary>What the game may ask about the machine it runs on.</summary>
public static class DeviceInfo
{
    public static string DeviceName => Environment.MachineName;

    public static string DeviceModel { get; } = ReadModel();

    public static string OperatingSystem => RuntimeInformation.OSDescription;

    public static int ProcessorCount => Environment.ProcessorCount;

    public static int SystemMemoryMB { get; } = (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    public static string DeviceUniqueIdentifier { get; } = ReadMachineId();

    /// <summary>Set by the host from its window; the headless host keeps the default.</summary>
    public static int ScreenWidth { get; set; } = 1280;
    public static int ScreenHeight { get; set; } = 720;
    public static float ScreenDpi { get; set; } = 96f;

    public static RuntimePlatform Platform { get; } =
        OperatingSystemIs(OSPlatform.Windows) ? RuntimePlatform.Windows :
        OperatingSystemIs(OSPlatform.OSX) ? RuntimePlatform.MacOS : RuntimePlatform.Linux;

    /// <summary>Read from the environment each time, so a test may change it.</summary>
    public static SystemLanguage SystemLanguage => LanguageFromLocale(LocaleName());

    static bool OperatingSystemIs(OSPlatform p) => RuntimeInformation.IsOSPlatform(p);

    static string LocaleName()
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG", "LANGUAGE" })
        {
            var value = Environment.GetEnvironmentVariable(name);
            if (!string.IsNullOrEmpty(value) && value != "C" && value != "POSIX") return value;
        }
        return "";
    }

    /// <summary>Maps a POSIX locale such as "zh_CN.UTF-8" or "zh_TW" to a language.</summary>
    public static SystemLanguage LanguageFromLocale(string locale)
    {
        if (string.IsNullOrEmpty(locale)) return SystemLanguage.Unknown;
        var code = locale.Split('.', '@', ':')[0].Replace('-', '_').ToLowerInvariant();
        var parts = code.Split('_');
        var region = parts.Length > 1 ? parts[1] : "";
        return parts[0] switch
        {
            "en" => SystemLanguage.English,
            "zh" => region is "tw" or "hk" or "mo" or "hant" ? SystemLanguage.ChineseTraditional : SystemLanguage.ChineseSimplified,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "es" => SystemLanguage.Spanish,
            "pt" => SystemLanguage.Portuguese,
            "ru" => SystemLanguage.Russian,
            "it" => SystemLanguage.Italian,
            "tr" => SystemLanguage.Turkish,
            "ar" => SystemLanguage.Arabic,
            "th" => SystemLanguage.Thai,
            "vi" => SystemLanguage.Vietnamese,
            "id" => SystemLanguage.Indonesian,
            _ => SystemLanguage.Unknown,
        };
    }

    static string ReadModel()
    {
        try
        {
            const string path = "/sys/devices/virtual/dmi/id/product_name";
            if (File.Exists(path)) return File.ReadAllText(path).Trim();
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return "Desktop";
    }

    static string ReadMachineId()
    {
        try
        {
            const string path = "/etc/machine-id";
            if (File.Exists(path)) return File.ReadAllText(path).Trim();
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return Environment.MachineName;
    }
}
