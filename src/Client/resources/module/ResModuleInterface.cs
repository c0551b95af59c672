using Engine;
using GameFramework;
using Lua;
using ZORizadizav;

/// <summary>
/// The resource facade: the one component manager through which game code and scripts load content by name.
/// It gives each name a resource id, keeps the loader that holds the caller's references under it, and queues
/// typed requests on three priority levels that are started each frame under a count and a time budget. It also
/// runs the resource step of the launch, the shader map, the script bundles, the preload pool and scene loading.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed partial class ResModuleInterface : IMonoMgr
{
    [ScriptVisible] public const int QueueIdle = 0;
    [ScriptVisible] public const int QueueNormal = 1;
    [ScriptVisible] public const int QueueHigh = 2;

    const float GCIntervalSeconds = 5f;

    /// <summary>Loader behind each id that holds at least one reference.</summary>
    readonly Dictionary<int, ResLoaderBase> mResLoadMap = new();

    /// <summary>Id of each name, exactly as given.</summary>
    readonly Dictionary<string, int> mResGUIDMap = new(StringComparer.Ordinal);

    /// <summary>Per id, references a synchronous load took that a later frame gives back.</summary>
    readonly Dictionary<int, int> mAutoReleaseLoader = new();

    int mResGUIDAlloc;
    bool mInitFlag;
    float lastGCTime;

    IResModuleAccess mModule = ResModuleAccess.Instance;

    /// <summary>The resource module the facade loads through.</summary>
    internal IResModuleAccess Module
    {
        get => mModule;
        set => mModule = value;
    }

    /// <summary>True once the resource module is ready; from then on the queues are served.</summary>
    [ScriptVisible]
    public bool IsInit => mInitFlag;

    /// <summary>Content comes from bundles in every shipped build; loose files serve editor builds.</summary>
    [ScriptVisible]
    public bool IsUseAssetBundle() => GameBaseConfig.ResSourceType == eResSourceType.AssetBundle;

    /// <summary>The id of the name, given now when it has none. Ids count from 1 and are never reused.</summary>
    [ScriptVisible]
    public int AllocResGUID(string resNameWithExt)
    {
        if (resNameWithExt == null)
        {
            EngineLog.Error("[ResModuleInterface.AllocResGUID] name is null");
            return -1;
        }
        if (mResGUIDMap.TryGetValue(resNameWithExt, out var id)) return id;
        id = ++mResGUIDAlloc;
        mResGUIDMap[resNameWithExt] = id;
        return id;
    }

    /// <summary>True when the name's loader succeeded. The id is 0 for a name never used.</summary>
    [ScriptVisible]
    public bool CheckResLoaded(string resNameWithExt, out ResLoaderBase? loader, out int resGUID)
    {
        resGUID = -1;
        loader = null;
        if (resNameWithExt == null || !mResGUIDMap.TryGetValue(resNameWithExt, out resGUID)) return false;
        return mResLoadMap.TryGetValue(resGUID, out loader) && loader.IsSuccess;
    }

    [ScriptVisible]
    public bool IsResLoaded(string resNameWithExt) => CheckResLoaded(resNameWithExt, out _, out _);

    /// <summary>Gives back one reference; ids of 0 or below are ignored. The loader manager disposes the loader later.</summary>
    [ScriptVisible]
    public void ReleaseRes(int resGUID)
    {
        if (resGUID <= 0 || !mResLoadMap.TryGetValue(resGUID, out var loader)) return;
        loader.Release();
        if (loader.RefCount <= 0) mResLoadMap.Remove(resGUID);
    }

    /// <summary>The id's loader progress, 0 to 1; 0 when the id holds no loader.</summary>
    [ScriptVisible]
    public float QueryResLoadingProgress(int resGUID) =>
        mResLoadMap.TryGetValue(resGUID, out var loader) ? loader.Progress : 0f;

    /// <summary>Disposes loaders nobody holds, at most once per 5 s of game time however often it is asked.</summary>
    [ScriptVisible]
    public void DoGC()
    {
        if (Time.GameTime - lastGCTime <= GCIntervalSeconds) return;
        mModule.CollectNow();
        lastGCTime = Time.GameTime;
    }

    [ScriptVisible]
    public override void OnLowMemory() => DoGC();

    /// <summary>Preloads made without a tag last until the active scene changes.</summary>
    [ScriptVisible]
    public override void OnActiveSceneChanged(Scene oldScene, Scene newScene) => UnloadPreload("");

    protected override void Update() => ProcessQueues();
}
