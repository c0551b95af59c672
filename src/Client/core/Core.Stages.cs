using System.Globalization;
using Engine;
using GameFramework;
using Lua;
using ScriptFramework;

public sealed partial class Core
{
    const PerformanceLog.eAppLaunchLogType Checkpoint = PerformanceLog.eAppLaunchLogType.Common;

    /// <summary>Stage 1: the log manager, crash reports, account SDK, HTTP and audio. A failed Init is logged and the stage goes on.</summary>
    [ScriptVisible]
    public void LaunchInit()
    {
        LaunchComponent(ref mLogMgr, "LogManager", "LogManager Init Begin", "LogManager Init Failed!", "LogManager Init End");

        PerformanceLog.LogAppLaunchTime("BugTrackerAgent Init Begin", Checkpoint);
        mBugTracker = new BugTrackerAgent { needUpdate = false };
        Add(mBugTracker, "BugTracker");
        if (!mBugTracker.Init()) EngineLog.Error("BugTracker Init Failed!");
        PerformanceLog.LogAppLaunchTime("BugTrackerAgent Init End", Checkpoint);

        LaunchComponent(ref mSDKManager, "SDKManager", "SDKManager Init Begin", "SDKManager Init Failed!", "SDKManager Init End");
        LaunchComponent(ref mHttpAgent, "HttpAgent", "HttpAgent Init Begin", "HttpAgent Init Failed!", "HttpAgent Init End");
        LaunchComponent(ref mAudioMgr, "AudioManager", "AudioManager Init Begin", "AudioManager Init Failed!", "AudioManager Init End");
    }

    /// <summary>Stage 2: the hot update; the callback hears true when the installed content is current.</summary>
    [ScriptVisible]
    public void StartUpdate(Action<bool> completeCallback)
    {
        var updater = AddComponentMgr(ref mUpdateMgr, "UpdateManager");
        if (!updater.Init()) EngineLog.Error("UpdateManager Init Failed!");
        updater.SetCompleteEventHandler(completeCallback);
    }

    /// <summary>Stage 3: the resource facade; the callback runs when the index, manifest and shader list are ready.</summary>
    [ScriptVisible]
    public void StartInitResouceModule(Action resInitCallback)
    {
        var res = AddComponentMgr(ref mResMgr, "ResModuleInterface");
        if (!res.Init()) EngineLog.Error("ResModuleInterface Init Failed!");
        res.StartInit(resInitCallback);
    }

    /// <summary>
    /// Stage 4: the remaining managers, then Init on every plain manager and then on every component
    /// manager, each pass from the first entry. False at the first manager that fails.
    /// </summary>
    [ScriptVisible]
    public bool CreateOtherModuleAndInit()
    {
        AddComponentMgr(ref mLuaMgr, "LuaManager");
        AddComponentMgr(ref mPanelMgr, "PanelManager");
        AddComponentMgr(ref mGlobalBehaviourManager, "GlobalBehaviourManager");
        AddComponentMgr(ref mAnimMgr, "AnimationManager");
        mNetWorkMgr = new NetworkManager { needUpdate = true };
        Add(mNetWorkMgr, "NetworkManager");
        mLuaTimerMgr = new LuaTimerManager { needUpdate = true };
        Add(mLuaTimerMgr, "LuaTimerManager");
        mLocalDB = new LocalDB { needUpdate = false };
        Add(mLocalDB, "LocalDB");
        AddComponentMgr(ref mParticleMgr, "ParticleManager");
        AddComponentMgr(ref mNotificationMgr, "NotificationManager");
        AddComponentMgr(ref mShareResPool, "SharedResPool");
        mWebView = new WebViewAgent { needUpdate = false };
        Add(mWebView, "WebView");
        AddComponentMgr(ref mGameMgr, "GameManager");

        for (var i = 0; i < mMgrList.Count; i++)
        {
            if (mMgrList[i].Init()) continue;
            EngineLog.Error("[Core.Init]Error!" + mMgrList[i].name);
            return false;
        }
        for (var i = 0; i < mMonoMgrList.Count; i++)
        {
            if (mMonoMgrList[i].Init()) continue;
            EngineLog.Error("[Core.CreateAndInit]Error!" + mMonoMgrList[i].name);
            return false;
        }
        EngineLog.Log("Core.CreateAndInit ok!Time.time=" + Time.GameTime.ToString(CultureInfo.InvariantCulture));
        return true;
    }

    /// <summary>Stage 5: component managers first, then plain ones.</summary>
    [ScriptVisible]
    public void OnResourceInit()
    {
        for (var i = 0; i < mMonoMgrList.Count; i++) mMonoMgrList[i].OnResourceInit();
        for (var i = 0; i < mMgrList.Count; i++) mMgrList[i].OnResourceInit();
        EngineLog.Log("Core.OnResourceInit!Time.time=" + Time.GameTime.ToString(CultureInfo.InvariantCulture));
    }

    void LaunchComponent<T>(ref T? field, string name, string begin, string failure, string end) where T : IMonoMgr, new()
    {
        PerformanceLog.LogAppLaunchTime(begin, Checkpoint);
        if (!AddComponentMgr(ref field, name).Init()) EngineLog.Error(failure);
        PerformanceLog.LogAppLaunchTime(end, Checkpoint);
    }

    /// <summary>Adds the manager to the entry object (its Awake runs at once), sets its typed field, then registers it.</summary>
    T AddComponentMgr<T>(ref T? field, string name) where T : IMonoMgr, new()
    {
        if (!mCoreObject) throw new InvalidOperationException($"[Core.Add] {name}: CoreObject is not set");
        var mgr = mCoreObject!.AddComponent<T>();
        field = mgr;
        Add(mgr, name);
        return mgr;
    }
}
