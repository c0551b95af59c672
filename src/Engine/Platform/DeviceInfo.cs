using System.Runtime.InteropServices;

namespace Engine;

/// <summary>What the game may ask about the machine it runs on.</summary>
public static class DeviceInfo
{
    public static string DeviceName => Environment.MachineName;

    public static string DeviceModel { get; } = ReadModel();

    public static string OperatingSystem => RuntimeInformation.OSDescription;

    // The facts a quality choice reads may be set, so that a machine can stand in for another.
    public static int ProcessorCount { get; set; } = Environment.ProcessorCount;

    public static int SystemMemoryMB { get; set; } = (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    public static string DeviceUniqueIdentifier { get; } = ReadMachineId();

    public static string ProcessorType { get; } = ReadCpuInfo("model name") ?? RuntimeInformation.ProcessArchitecture.ToString();

    /// <summary>0 when the system does not say.</summary>
    public static int ProcessorFrequencyMHz { get; set; } =
        double.TryParse(ReadCpuInfo("cpu MHz"), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var mhz) ? (int)mhz : 0;

    /// <summary>The graphics device the host draws with (<see cref="SetGraphicsDevice"/>); none until a host says.</summary>
    public static string GraphicsDeviceName { get; private set; } = NullDeviceName;
    public static string GraphicsDeviceVendor { get; private set; } = "";
    public static string GraphicsDeviceVersion { get; private set; } = "";
    public static int GraphicsMemoryMB { get; private set; }
    public static bool GraphicsMultiThreaded { get; private set; }
    /// <summary>The kind of graphics interface: "OpenGLCore", "OpenGLES2", "OpenGLES3", "OpenGL2", or "Null" without a device.</summary>
    public static string GraphicsDeviceType { get; private set; } = NullDeviceType;

    const string NullDeviceName = "Null Device";
    const string NullDeviceType = "Null";

    /// <summary>Recorded by the host from its graphics context; 0 MB when the interface does not tell.</summary>
    public static void SetGraphicsDevice(string name, string vendor, string version, string type, int memoryMB = 0, bool multiThreaded = false)
    {
        GraphicsDeviceName = name;
        GraphicsDeviceVendor = vendor;
        GraphicsDeviceVersion = version;
        GraphicsDeviceType = type;
        GraphicsMemoryMB = memoryMB;
        GraphicsMultiThreaded = multiThreaded;
    }

    /// <summary>A host that draws nothing (headless) has no graphics device at all.</summary>
    public static void SetNoGraphicsDevice() => SetGraphicsDevice(NullDeviceName, "", "", NullDeviceType);

    public static RuntimePlatform Platform { get; set; } =
        OperatingSystemIs(OSPlatform.Windows) ? RuntimePlatform.Windows :
        OperatingSystemIs(OSPlatform.OSX) ? RuntimePlatform.MacOS : RuntimePlatform.Linux;

    /// <summary>Read from the environment each time, so a change of locale shows at once.</summary>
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

    /// <summary>The first value of a "key : value" line of /proc/cpuinfo, or null.</summary>
    static string? ReadCpuInfo(string key)
    {
        try
        {
            const string path = "/proc/cpuinfo";
            if (!File.Exists(path)) return null;
            foreach (var line in File.ReadLines(path))
            {
                var colon = line.IndexOf(':');
                if (colon > 0 && line[..colon].Trim() == key) return line[(colon + 1)..].Trim();
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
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
