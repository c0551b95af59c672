using Engine;
using Lua;
using ScriptFramework;
using ZORizadizav;

namespace GameFramework;

/// <summary>The build constants, and the initial settings they hand to the resource module, script host and launch profiler.</summary>
[ScriptVisible]
public static class GameBaseConfig
{
    const string ModelPrefabFolderCommon = "Assets/BuildRes/Prefabs/Model";

    static string _localLogPath = "";

    /// <summary>Runs at first use, before any manager exists.</summary>
    static GameBaseConfig() => ApplyBuildSettings();

    /// <summary>The build's settings for the resource module, the script collector and the launch profiler.</summary>
    static void ApplyBuildSettings()
    {
        ResModule.LoaderDisposeTime = 5f;
        ResModule.CheckResDisposeInterval = 5f;
        ResModule.LogLevel = eLogLevel.Info;
        LuaManager.LuaGCTimer = 60f;
        PerformanceLog.LogLevel = PerformanceLog.eLogLevel.Important;
    }

    public static eLogLevel CommonLogLevel { get; } = eLogLevel.Info;
    public static string ProductName { get; } = "Velkmoor";
    public static string CompanyName { get; } = "Pellmoor";
    public static string ApplicationIdentifer { get; } = "com.pellmoor.velkmoor";

    /// <summary>-1: the screen never dims while the game runs.</summary>
    public static int GameSleepType => -1;
    public static eResSourceType ResSourceType => eResSourceType.AssetBundle;
    public static bool IsRuntimeLuaUseBundleMode => true;
    public static bool IsBuildLuaAssetBundle => true;
    public static bool IsCompileLua => false;
    public static bool IsLuaBundleEncrypt => true;

    public static bool IsDebugBuild() => Application.IsDevelopmentBuild;

    /// <summary>Worked out once per run: "{persistent}/game_{platform}.log", with the start time on Windows.</summary>
    public static string LocalLogPathName
    {
        get
        {
            if (_localLogPath.Length > 0) return _localLogPath;
            var platform = DeviceInfo.Platform.ToString().ToLowerInvariant();
            var folder = AppFolders.PersistentFolder;
            _localLogPath = DeviceInfo.Platform == RuntimePlatform.Windows
                ? string.Format("{0}/game_{1}_{2}.log", folder, platform, DateTime.Now.ToString("yyyyMMddHHmmss"))
                : string.Format("{0}/game_{1}.log", folder, platform);
            return _localLogPath;
        }
    }

    public static string GetTableFolder() => "Assets/BuildRes/Table";
    public static string GetResConfigPath() => "Assets/BuildRes/Table/Client/ResConfig.txt";
    public static string GetModelPrefabFolderCommon() => ModelPrefabFolderCommon;
    public static string GetModelPrefabFolderCharacter() => ModelPrefabFolderCommon + "/Character";
    public static string GetModelPrefabFolderShareploygons() => ModelPrefabFolderCommon + "/Shareploygons";
    public static string GetModelPrefabFolderBigMap() => ModelPrefabFolderCommon + "/BigMap";
    public static string GetModelPrefabFolderMainCity() => ModelPrefabFolderCommon + "/MainCity";
    public static string GetBigmapDataPath_EnvData() => "Assets/BuildRes/Table/bigmap_envdata.bytes";
    public static string GetBigmapDataPath_BlockData() => "Assets/BuildRes/Table/bigmap_blockdata.bytes";

    /// <summary>The next run in the same process works its log path out again.</summary>
    internal static void Reset()
    {
        _localLogPath = "";
        ApplyBuildSettings();
    }
}
