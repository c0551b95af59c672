using Engine;
using GameFramework;
using Lua;

namespace ScriptFramework;

/// <summary>
/// Game-level state that outlives scenes: the versions, whether the game runs, and the UI input lock.
/// It hands the application's notices to the scripts' Game table once the game runs, and offers the
/// scripts tween finish hooks, input locks and the hand-over from the update screen.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed partial class GameManager : IMonoMgr
{
    static string sCurrentResVers = "";
    static string? sBuildVersion;
    static bool initialize;

    float mUIInputLockTime;

    [ScriptVisible]
    public static string GetAppVersion() => StaticConfig.data?.AppVersion ?? "";

    /// <summary>The content version in use; the shipped one until something sets another.</summary>
    [ScriptVisible]
    public static string GetResVersion()
    {
        if (string.IsNullOrEmpty(sCurrentResVers)) sCurrentResVers = StaticConfig.data?.ResVersion ?? "";
        return sCurrentResVers;
    }

    [ScriptVisible]
    public static void SetResVersion(string ver) => sCurrentResVers = ver ?? "";

    /// <summary>The build's identifier from the built-in text "buildversion", read once; empty when the package has none.</summary>
    [ScriptVisible]
    public static string GetBuildVersion() =>
        // The build writes the identifier as one line: its line break is not part of it.
        sBuildVersion ??= BuiltinTexts.LoadText("buildversion")?.TrimEnd('\r', '\n') ?? "";

    [ScriptVisible]
    public static bool IsGameRunning() => initialize;

    /// <summary>Game time until which panel clicks are ignored; 0 when unlocked.</summary>
    [ScriptVisible]
    public float UIInputLockTime => mUIInputLockTime;

    protected override void Awake()
    {
        PerformanceLog.PrintSystemInfo();
        // The launch ran at 60; from here the player's choice applies.
        Application.TargetFrameRate = GameQuality.GameFrameRate;
        Application.SleepTimeout = GameBaseConfig.GameSleepType;
        if (!GameBaseConfig.IsDebugBuild()) return;
        if (GetComponent<StatsGUI>() == null) SceneObject.AddComponent<StatsGUI>();
        DebugUIProfile.AddUIDebugLog(SceneObject);
    }

    /// <summary>Shows or hides the frame-rate and memory overlay when the entry object carries one.</summary>
    [ScriptVisible]
    public void ShowStats(bool isShow)
    {
        var stats = GetComponent<StatsGUI>();
        if (stats != null) stats.Enabled = isShow;
    }

    [ScriptVisible]
    public override void OnResourceInit() => initialize = true;

    [ScriptVisible]
    public string GetGraphicsDeviceTypeShort() => DeviceInfo.GraphicsDeviceType switch
    {
        "Direct3D9" => "D9",
        "Direct3D11" => "D11",
        "Direct3D12" => "D12",
        "OpenGLES2" => "E2",
        "OpenGLES3" => "E3",
        "Metal" => "M",
        "OpenGLCore" => "OC",
        "Vulkan" => "V",
        _ => "",
    };

    public void SelectLanguage() { }

    /// <summary>Tells the scripts, then refreshes the texts, fonts and panels under every UI root.</summary>
    [ScriptVisible]
    public void OnLanguageChanged()
    {
        ScriptInterface.Call("Game.OnLanguageChanged", true);
        UIRoot.RefreshLanguage();
    }

    [ScriptVisible]
    public void LockUIInput(bool isLock, float maxLockTime) => mUIInputLockTime = isLock ? Time.GameTime + maxLockTime : 0f;

    [ScriptVisible]
    public void LockSceneInput(bool isLock, float maxLockTime) => InputBase.Current?.LockAllInput(isLock, maxLockTime);

    [ScriptVisible]
    public void OnSyncTime() => Core.Instance.LuaMgr?.OnSyncTime();

    protected override void OnApplicationFocus(bool focused)
    {
        if (initialize) ScriptInterface.Call<bool>("Game.OnApplicationFocus", focused);
    }

    protected override void OnApplicationQuit()
    {
        if (initialize) ScriptInterface.Call("Game.OnApplicationQuit", true);
    }

    [ScriptVisible]
    public override void OnLowMemory()
    {
        if (initialize) ScriptInterface.Call("Game.OnLowMemory", true);
    }

    [ScriptVisible]
    public override void OnActiveSceneChanged(Scene oldScene, Scene newScene)
    {
        EngineLog.Log($"OnActiveSceneChanged {oldScene?.Name}=>{newScene.Name}");
        GameQuality.InitSceneSettings(newScene);
        ScriptInterface.Call("Game.OnActiveSceneChanged", newScene.Name);
    }

    protected override void OnDestroy()
    {
        BigMapSystem.Get().Destroy();
        RTTManager.Get().ClearAll();
        DebugUtil.Clear("DebugLine");
        EngineLog.Log("~GameManager was destroyed");
    }

    /// <summary>A fresh run in the same process.</summary>
    internal static void Reset()
    {
        sCurrentResVers = "";
        sBuildVersion = null;
        initialize = false;
    }
}
