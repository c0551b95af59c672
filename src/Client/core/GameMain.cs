using System.Globalization;
using Engine;

/// <summary>
/// The entry component the start scene carries on "GameMain". It prepares the start scene, caches the
/// errors logged before the log manager exists, walks the launch chain, and then forwards every frame
/// and notice to <see cref="Core"/>, turning whatever a manager throws into a log line.
/// </summary>
public sealed partial class GameMain : Component
{
    /// <summary>An error or exception logged before the log manager existed.</summary>
    public sealed class ErrorLogChache
    {
        public string logString = "";
        public string stackTrace = "";
        /// <summary>Real seconds since start-up when it was logged.</summary>
        public float gameTime;
    }

    /// <summary>The in-game log viewer's object; it stays only in development builds.</summary>
    internal const string LogViewerName = "InGameLogViewer";

    // The engine log may call from any thread, so the cache is guarded.
    readonly List<ErrorLogChache> mLaunchErrorCache = new();
    bool mCachingErrors;
    bool mNoticesSubscribed;

    protected override void Awake()
    {
        EngineLog.MessageLogged += LogCallback;
        mCachingErrors = true;
        Application.TargetFrameRate = 60;
        // Templates name the game's components (a panel's controls are wired to its script component).
        ComponentTypes.RegisterAssembly(typeof(GameMain).Assembly);
        PerformanceLog.LogAppLaunchTime("GameMain.Awake", PerformanceLog.eAppLaunchLogType.Start);
        try
        {
            StaticConfig.Load(false);
            Localization.Init();
            StatisticsInterface.Init();
            // No editor here: the viewer stays exactly when the build is a development one.
            var keepLogViewer = StaticConfig.Require().Development;
            var viewer = SceneObject.FindByName(LogViewerName);
            if (viewer && !keepLogViewer) Destroy(viewer);
            PrepareStartScene();
        }
        catch (Exception e)
        {
            EngineLog.Error("[GameMain.Awake] ex: " + e);
        }
    }

    void PrepareStartScene()
    {
        var canvas = FindNode("UICanvas");
        var camera = canvas ? FindNode("KGUICamera") : null;
        var eventSystem = camera ? FindNode("EventSystem") : null;
        if (!eventSystem) return;
        var scenes = EngineRuntime.Current.Scenes;
        scenes.KeepAcrossLoads(canvas!);
        scenes.KeepAcrossLoads(camera!);
        scenes.KeepAcrossLoads(eventSystem!);
        // The update screen starts hidden; the hot update shows it.
        var hotfix = canvas!.Find("Layer_HUD/UIHotFix");
        if (!hotfix) EngineLog.Error("Game Launch Error: Not Found UIHotFix!!!");
        else hotfix!.SetActive(false);
    }

    static SceneObject? FindNode(string name)
    {
        var node = SceneObject.FindByName(name);
        if (!node) EngineLog.Error($"Game Launch Error: {name} node not found!");
        return node;
    }

    protected override void Start() => LaunchModule();

    void LogCallback(string logString, string stackTrace, LogType type)
    {
        if (type is not (LogType.Error or LogType.Exception)) return;
        var entry = new ErrorLogChache { logString = logString, stackTrace = stackTrace, gameTime = Time.RealTimeSinceStartup };
        lock (mLaunchErrorCache) mLaunchErrorCache.Add(entry);
    }

    /// <summary>Stops caching and writes the cached errors, oldest first, now that the log manager listens.</summary>
    void ReplayLaunchErrors()
    {
        StopCachingErrors();
        ErrorLogChache[] cached;
        lock (mLaunchErrorCache)
        {
            cached = mLaunchErrorCache.ToArray();
            mLaunchErrorCache.Clear();
        }
        foreach (var e in cached)
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "[LaunchError]Err:{0},StackTrack:{1},Time:{2}",
                e.logString, e.stackTrace, e.gameTime));
    }

    void StopCachingErrors()
    {
        if (!mCachingErrors) return;
        mCachingErrors = false;
        EngineLog.MessageLogged -= LogCallback;
    }

    protected override void Update()
    {
        try { Core.Instance.Update(); }
        catch (Exception e) { EngineLog.Error("[GameMain.Update] Exception:" + e); }
    }

    protected override void OnApplicationFocus(bool focused)
    {
        try { Core.Instance.OnApplicationFocus(focused); }
        catch (Exception e) { EngineLog.Error("[GameMain.OnApplicationFocus] Exception:" + e); }
    }

    protected override void OnApplicationPause(bool paused)
    {
        try { Core.Instance.OnApplicationPause(paused); }
        catch (Exception e) { EngineLog.Error("[GameMain.OnApplicationPause] Exception:" + e); }
    }

    protected override void OnApplicationQuit()
    {
        try { Core.Instance.OnApplicationQuit(); }
        catch (Exception e) { EngineLog.Error("[GameMain.OnApplicationQuit] Exception:" + e); }
    }

    protected override void OnDestroy()
    {
        StopCachingErrors();
        UnsubscribeNotices();
        try { Core.Instance.OnDestroy(); }
        catch (Exception e) { EngineLog.Error("[GameMain.Destroy] Exception:" + e); }
    }

    void SubscribeNotices()
    {
        EngineRuntime.Current.Scenes.ActiveSceneChanged += OnActiveSceneChanged;
        Application.LowMemory += OnLowMemory;
        mNoticesSubscribed = true;
    }

    void UnsubscribeNotices()
    {
        if (!mNoticesSubscribed) return;
        mNoticesSubscribed = false;
        EngineRuntime.Current.Scenes.ActiveSceneChanged -= OnActiveSceneChanged;
        Application.LowMemory -= OnLowMemory;
    }

    void OnActiveSceneChanged(Scene oldScene, Scene newScene)
    {
        try { Core.Instance.OnActiveSceneChanged(oldScene, newScene); }
        catch (Exception e) { EngineLog.Error("[GameMain.OnActiveSceneChanged] Exception:" + e); }
    }

    void OnLowMemory()
    {
        try { Core.Instance.OnLowMemory(); }
        catch (Exception e) { EngineLog.Error("[GameMain.OnLowMemory] Exception:" + e); }
    }
}
