using Engine;
using GameFramework;
using ScriptFramework;

/// <summary>
/// The module registry: creates, names, initialises, ticks and notifies every manager, and keeps one
/// typed accessor per manager. Plain managers (<see cref="IMgr"/>) are ticked here; component managers
/// (<see cref="IMonoMgr"/>) live on <see cref="CoreObject"/> and are ticked by the engine.
/// </summary>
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
    public static Core Instance => _instance ??= new Core();

    /// <summary>A fresh registry for the next run in the same process (tests).</summary>
    internal static void Reset() => _instance = null;

    /// <summary>The entry object that carries the component managers; setting it keeps it across scene loads.</summary>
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
    public int FrameCounter => Volatile.Read(ref mFrameCounter);

    public bool IsFocus => mIsFocus;

    internal IReadOnlyList<IMgr> MgrList => mMgrList;
    internal IReadOnlyList<IMonoMgr> MonoMgrList => mMonoMgrList;

    public NetworkManager? NetworkMgr => mNetWorkMgr;
    public LuaManager? LuaMgr => mLuaMgr;
    public HotfixLoader? UpdateMgr => mUpdateMgr;
    public ResModuleInterface? ResMgr => mResMgr;
    public PanelManager? PanelMgr => mPanelMgr;
    public LogManager? LogMgr => mLogMgr;
    public LuaTimerManager? LuaTimerMgr => mLuaTimerMgr;
    public LocalDB? LocalDataBase => mLocalDB;
    public AudioManager? AudioMgr => mAudioMgr;
    public GlobalBehaviourManager? GlobalBehaviourMgr => mGlobalBehaviourManager;
    public AnimationManager? AnimMgr => mAnimMgr;
    public GameManager? GameMgr => mGameMgr;
    public ParticleManager? ParticleMgr => mParticleMgr;
    public NotificationManager? NotificationMgr => mNotificationMgr;
    public SharedResPool? ShareResPool => mShareResPool;
    public SDKManager? SDKMgr => mSDKManager;
    public WebViewAgent? WebView => mWebView;
    public HttpAgent? Http => mHttpAgent;
    public BugTrackerAgent? BugTracker => mBugTracker;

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

    public void Update()
    {
        Interlocked.Increment(ref mFrameCounter);
        for (var i = 0; i < mMgrList.Count; i++)
            if (mMgrList[i].needUpdate) mMgrList[i].Update();
    }

    public void OnApplicationFocus(bool focus)
    {
        mIsFocus = focus;
        for (var i = 0; i < mMgrList.Count; i++) mMgrList[i].OnApplicationFocus(focus);
    }

    public void OnApplicationPause(bool pause)
    {
        for (var i = 0; i < mMgrList.Count; i++) mMgrList[i].OnApplicationPause(pause);
    }

    public void OnApplicationQuit()
    {
        for (var i = 0; i < mMgrList.Count; i++) mMgrList[i].OnApplicationQuit();
    }

    public void OnDestroy()
    {
        for (var i = 0; i < mMgrList.Count; i++) mMgrList[i].OnDestroy();
    }

    public void OnActiveSceneChanged(Scene oldScene, Scene newScene)
    {
        for (var i = 0; i < mMgrList.Count; i++) mMgrList[i].OnActiveSceneChanged(oldScene, newScene);
        for (var i = 0; i < mMonoMgrList.Count; i++) mMonoMgrList[i].OnActiveSceneChanged(oldScene, newScene);
    }

    public void OnLowMemory()
    {
        for (var i = 0; i < mMgrList.Count; i++) mMgrList[i].OnLowMemory();
        for (var i = 0; i < mMonoMgrList.Count; i++) mMonoMgrList[i].OnLowMemory();
    }
}
