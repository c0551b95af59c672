using Engine;
using GameFramework;
using Lua;
using ScriptFramework;

/// <summary>
/// The module registry: creates, names, initialises, ticks and notifies every manager, and keeps one
/// typed accessor per manager. Plain managers (<see cref="IMgr"/>) are ticked here; component managers
/// (<see cref="IMonoMgr"/>) live on <see cref="CoreObject"/> and are ticked by the engine.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed partial class Core
{
    static Core? _instance;

    SceneObject? mCoreObject;
    int mFrameCounter;
    volatile bool mIsFocus = true;
    readonly List<IMgr> mMgrList = new();
    readonly List<IMonoMgr> mMonoMgrList = new();

    NetworkManager? mNetWorkMgr;
    LuaManager? mLuaMgr;
    HotfixLoader? mUpdateMgr;
    ResModuleInterface? mResMgr;
    PanelManager? mPanelMgr;
    LogManager? mLogMgr;
    LuaTimerManager? mLuaTimerMgr;
    LocalDB? mLocalDB;
    AudioManager? mAudioMgr;
    GlobalBehaviourManager? mGlobalBehaviourManager;
    AnimationManager? mAnimMgr;
    GameManager? mGameMgr;
    ParticleManager? mParticleMgr;
    NotificationManager? mNotificationMgr;
    SharedResPool? mShareResPool;
    SDKManager? mSDKManager;
    WebViewAgent? mWebView;
    HttpAgent? mHttpAgent;
    BugTrackerAgent? mBugTracker;

    Core() { }

    /// <summary>Made on first use, on the main thread.</summary>
    [ScriptVisible]
    public static Core Instance => _instance ??= new Core();

    /// <summary>A fresh registry for the next run in the same process.</summary>
    internal static void Reset() => _instance = null;

    /// <summary>The entry object that carries the component managers; setting it keeps it across scene loads.</summary>
    [ScriptVisible]
    public SceneObject? CoreObject
    {
        get => mCoreObject;
        set
        {
            mCoreObject = value;
            if (value) EngineRuntime.Current.Scenes.KeepAcrossLoads(value!);
        }
    }

    /// <summary>Read by the log writer thread as well; a stale value is fine there.</summary>
    [ScriptVisible]
    public int FrameCounter => Volatile.Read(ref mFrameCounter);

    [ScriptVisible]
    public bool IsFocus => mIsFocus;

    internal IReadOnlyList<IMgr> MgrList => mMgrList;
    internal IReadOnlyList<IMonoMgr> MonoMgrList => mMonoMgrList;

    [ScriptVisible] public NetworkManager? NetworkMgr => mNetWorkMgr;
    [ScriptVisible] public LuaManager? LuaMgr => mLuaMgr;
    [ScriptVisible] public HotfixLoader? UpdateMgr => mUpdateMgr;
    [ScriptVisible] public ResModuleInterface? ResMgr => mResMgr;
    [ScriptVisible] public PanelManager? PanelMgr => mPanelMgr;
    [ScriptVisible] public LogManager? LogMgr => mLogMgr;
    [ScriptVisible] public LuaTimerManager? LuaTimerMgr => mLuaTimerMgr;
    [ScriptVisible] public LocalDB? LocalDataBase => mLocalDB;
    [ScriptVisible] public AudioManager? AudioMgr => mAudioMgr;
    [ScriptVisible] public GlobalBehaviourManager? GlobalBehaviourMgr => mGlobalBehaviourManager;
    [ScriptVisible] public AnimationManager? AnimMgr => mAnimMgr;
    [ScriptVisible] public GameManager? GameMgr => mGameMgr;
    [ScriptVisible] public ParticleManager? ParticleMgr => mParticleMgr;
    [ScriptVisible] public NotificationManager? NotificationMgr => mNotificationMgr;
    [ScriptVisible] public SharedResPool? ShareResPool => mShareResPool;
    [ScriptVisible] public SDKManager? SDKMgr => mSDKManager;
    [ScriptVisible] public WebViewAgent? WebView => mWebView;
    [ScriptVisible] public HttpAgent? Http => mHttpAgent;
    [ScriptVisible] public BugTrackerAgent? BugTracker => mBugTracker;

    /// <summary>Names the manager and appends it; a manager added twice is called twice.</summary>
    public void Add(IMgr mgr, string name)
    {
        mgr.name = name;
        mMgrList.Add(mgr);
    }

    public void Add(IMonoMgr mgr, string name)
    {
        mgr.name = name;
        mMonoMgrList.Add(mgr);
    }

    // The walks below index by position and read the count at every step, so a manager
    // appended during a walk is reached in the same walk. Nothing is caught here: the entry
    // component's guards log what a manager throws.

    [ScriptVisible]
    public void Update()
    {
        Interlocked.Increment(ref mFrameCounter);
        for (var i = 0; i < mMgrList.Count; i++)
            if (mMgrList[i].needUpdate) mMgrList[i].Update();
    }

    [ScriptVisible]
    public void OnApplicationFocus(bool focus)
    {
        mIsFocus = focus;
        for (var i = 0; i < mMgrList.Count; i++) mMgrList[i].OnApplicationFocus(focus);
    }

    [ScriptVisible]
    public void OnApplicationPause(bool pause)
    {
        for (var i = 0; i < mMgrList.Count; i++) mMgrList[i].OnApplicationPause(pause);
    }

    [ScriptVisible]
    public void OnApplicationQuit()
    {
        for (var i = 0; i < mMgrList.Count; i++) mMgrList[i].OnApplicationQuit();
    }

    [ScriptVisible]
    public void OnDestroy()
    {
        for (var i = 0; i < mMgrList.Count; i++) mMgrList[i].OnDestroy();
    }

    [ScriptVisible]
    public void OnActiveSceneChanged(Scene oldScene, Scene newScene)
    {
        for (var i = 0; i < mMgrList.Count; i++) mMgrList[i].OnActiveSceneChanged(oldScene, newScene);
        for (var i = 0; i < mMonoMgrList.Count; i++) mMonoMgrList[i].OnActiveSceneChanged(oldScene, newScene);
    }

    [ScriptVisible]
    public void OnLowMemory()
    {
        for (var i = 0; i < mMgrList.Count; i++) mMgrList[i].OnLowMemory();
        for (var i = 0; i < mMonoMgrList.Count; i++) mMonoMgrList[i].OnLowMemory();
    }
}
