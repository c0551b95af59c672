using Engine;
using Lua;
using ZORizadizav;

public sealed partial class ResModuleInterface
{
    /// <summary>Requests handled and not yet finished, at most this many.</summary>
    const int MaxProcessingCount = 10;

    /// <summary>Seconds of real time per frame in which new requests may start.</summary>
    const double FrameStartBudgetSeconds = 0.06;

    /// <summary>Unscaled seconds at the in-flight limit after which the count is taken for lost and reset.</summary>
    const float DeadLockSeconds = 10f;

    static readonly int RequestTypeCount = Enum.GetValues<eResLoadRequetType>().Length;

    readonly ResLoadRequestQueue[] mRquestQueue = [new(), new(), new()];
    readonly Stack<ResLoadRequest>[] mRequestObjectPool = MakePools();
    // Ids whose automatic releases ran this frame; kept to spare an allocation per frame.
    readonly List<int> mAutoReleaseDone = new();

    int mProcessingCount;
    bool deadLockCheck;
    float deadLockDuration;

    /// <summary>Requests in flight.</summary>
    internal int ProcessingCount => mProcessingCount;

    static Stack<ResLoadRequest>[] MakePools()
    {
        var pools = new Stack<ResLoadRequest>[RequestTypeCount];
        for (var i = 0; i < pools.Length; i++) pools[i] = new Stack<ResLoadRequest>();
        return pools;
    }

    /// <summary>A queue index from a caller; anything but the three levels is refused with an error line.</summary>
    static bool IsQueueIndex(int queueIndex, string operation, string? resName)
    {
        if (queueIndex is QueueIdle or QueueNormal or QueueHigh) return true;
        EngineLog.Error($"[ResModuleInterface.{operation}] invalid queueIndex={queueIndex}, res={resName}");
        return false;
    }

    /// <summary>An idle request of the type's class, or a new one, set up for the name.</summary>
    internal T CreateResLoadReqeust<T>(eResLoadRequetType type, string resName) where T : ResLoadRequest, new()
    {
        var pool = mRequestObjectPool[(int)type];
        var request = pool.Count > 0 && pool.Peek() is T ? (T)pool.Pop() : new T();
        request.resType = type;
        request.mResNameWithExt = resName;
        request.mResGUID = AllocResGUID(resName);
        request.resInterface = this;
        return request;
    }

    internal void Push(ResLoadRequest request, int queueIndex) => mRquestQueue[queueIndex].Push(request);

    /// <summary>A finished request goes back to its pool, cleared, and frees its in-flight slot.</summary>
    [ScriptVisible]
    public void RemoveResLoadReuest(ResLoadRequest request)
    {
        if (request == null) return;
        if (request.resType != eResLoadRequetType._PreloadScene)
        {
            request.Clear();
            mRequestObjectPool[(int)request.resType].Push(request);
        }
        if (mProcessingCount > 0) mProcessingCount--;
    }

    /// <summary>The per-frame pass: start what the budgets allow, high queue first, then give back due references.</summary>
    void ProcessQueues()
    {
        if (!mInitFlag) return;
        if (mProcessingCount >= MaxProcessingCount)
        {
            CheckDeadLock();
            return;
        }
        deadLockCheck = false;
        var start = Time.RealTimeSinceStartupAsDouble;
        var allowance = MaxProcessingCount - mProcessingCount;
        for (var q = QueueHigh; q >= QueueIdle && allowance > 0; q--)
        {
            var queue = mRquestQueue[q];
            while (allowance > 0)
            {
                if (Time.RealTimeSinceStartupAsDouble - start > FrameStartBudgetSeconds) return;
                var list = queue.Pop();
                if (list == null) break;
                var id = list[0].mResGUID;
                // Read the count afresh: a callback may push for this id while its list is handled.
                for (var i = 0; i < list.Count; i++)
                {
                    mProcessingCount++;
                    HandleRequest(list[i]);
                }
                list.Clear();
                queue.Done(id);
                allowance--;
            }
        }
        AutoRelease();
    }

    void CheckDeadLock()
    {
        if (!deadLockCheck)
        {
            deadLockCheck = true;
            deadLockDuration = 0;
            return;
        }
        deadLockDuration += Time.UnscaledDeltaTime;
        if (deadLockDuration <= DeadLockSeconds) return;
        EngineLog.Error($"[ResModuleInterface.Update]may be error! deadLockDuration={deadLockDuration},mProcessingCount={mProcessingCount}");
        mProcessingCount = 0;
    }

    void HandleRequest(ResLoadRequest request)
    {
        switch (request)
        {
            case SceneLoadRequest scene:
                HandleSceneRequest(scene);
                return;
            case PreloadSceneRequest preload:
                HandlePreloadSceneRequest(preload);
                return;
        }
        var type = request is CommonResRequest common ? common.realResType : request.resType;
        if (!CallLoader(request.mResNameWithExt!, request.mResGUID, type, request.Completion, eResLoadMode.Async))
            request.LoadedCallback(false, null);
    }

    /// <summary>
    /// Starts a typed load and keeps its loader under the id. The completion is added once the loader is stored,
    /// so a loader that has already ended finds the id's entry when its callback gives the reference back.
    /// </summary>
    internal bool CallLoader(string resName, int resGUID, eResLoadRequetType resType, LoaderDelgate call, eResLoadMode mode)
    {
        var loader = resType switch
        {
            eResLoadRequetType._UI or eResLoadRequetType._GameObject => mModule.Load<SceneObject>(resName, mode),
            eResLoadRequetType._Text => mModule.Load<TextAsset>(resName, mode),
            eResLoadRequetType._Material => mModule.Load<Material>(resName, mode),
            eResLoadRequetType._Sprite => mModule.Load<Sprite>(resName, mode),
            eResLoadRequetType._Texture => mModule.Load<Texture2D>(resName, mode),
            eResLoadRequetType._AnimClip => mModule.Load<AnimationClip>(resName, mode),
            eResLoadRequetType._AudioClip => mModule.Load<AudioClip>(resName, mode),
            _ => Unsupported(resType),
        };
        if (loader == null) return false;
        mResLoadMap[resGUID] = loader;
        loader.AddCallback(call);
        return true;
    }

    static ResLoaderBase? Unsupported(eResLoadRequetType resType)
    {
        EngineLog.Error("[ResModuleInterface.CallLoader] Un Support ResType=" + resType);
        return null;
    }

    /// <summary>Gives back the references synchronous loads took, once their loaders have ended.</summary>
    void AutoRelease()
    {
        if (mAutoReleaseLoader.Count == 0) return;
        foreach (var (id, count) in mAutoReleaseLoader)
        {
            if (!mResLoadMap.TryGetValue(id, out var loader) || !loader.IsCompleted) continue;
            for (var n = 0; n < count; n++)
            {
                loader.Release();
                if (loader.RefCount > 0) continue;
                mResLoadMap.Remove(id);
                break;
            }
            mAutoReleaseDone.Add(id);
        }
        foreach (var id in mAutoReleaseDone) mAutoReleaseLoader.Remove(id);
        mAutoReleaseDone.Clear();
    }

    void AddAutoRelease(int resGUID) => mAutoReleaseLoader[resGUID] = mAutoReleaseLoader.GetValueOrDefault(resGUID) + 1;
}
