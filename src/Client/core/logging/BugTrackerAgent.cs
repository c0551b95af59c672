using Client.Platform;
using Engine;
using GameFramework;
using ScriptFramework;
using Lua;

/// <summary>
/// Sets the crash-report service up at launch and tells it the user, the current scene and extra scene data.
/// A failure of the service never stops the launch and never reaches the caller.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class BugTrackerAgent : IMgr
{
    [ScriptVisible]
    public BugTrackerAgent() { }

    const string Channel = "pellmoor";

    bool mInited;

    [ScriptVisible]
    public bool IsEnable => true;

    /// <summary>Once; always true, so a crash-report failure never stops the launch.</summary>
    [ScriptVisible]
    public override bool Init()
    {
        if (mInited) return true;
        try
        {
            var sdk = PlatformServices.CrashReport;
            sdk.ConfigDebugMode(GameBaseConfig.IsDebugBuild());
            var version = string.Format("{0}_{1}_{2}", GameManager.GetAppVersion(), GameManager.GetResVersion(), GameManager.GetBuildVersion());
            sdk.ConfigDefault(Channel, version, DeviceInfo.DeviceUniqueIdentifier, 0);
            sdk.InitWithAppId(ReportingSettings.CrashReportAppId);
            sdk.EnableExceptionHandler();
            mInited = true;
        }
        catch (Exception e)
        {
            EngineLog.Error(string.Format("[BugReporter.Init] ex: {0}", e.Message));
        }
        return true;
    }

    [ScriptVisible]
    public void SetUserId(string userId) => Pass(nameof(SetUserId), sdk => sdk.SetUserId(userId));

    [ScriptVisible]
    public override void OnActiveSceneChanged(Scene oldScene, Scene newScene) => Pass(nameof(OnActiveSceneChanged), sdk => sdk.SetScene(newScene.BuildIndex));

    [ScriptVisible]
    public void AddSceneData(string key, string value) => Pass(nameof(AddSceneData), sdk => sdk.AddSceneData(key, value));

    /// <summary>These calls only add context to later reports: a failure of the service is logged and goes no further.</summary>
    static void Pass(string operation, Action<ICrashReportSdk> call)
    {
        try { call(PlatformServices.CrashReport); }
        catch (Exception e) { EngineLog.Error($"[BugTrackerAgent.{operation}] ex: {e.Message}"); }
    }
}
