using Engine;
using ZORizadizav;

namespace ResGroupSystem;

/// <summary>
/// Decides when a context's waiting records are handed to the resource facade: four priorities, the most urgent
/// first, at most 10 loads in flight, at most one start per priority and 0.05 s of starting per frame, and
/// idle-priority loads one at a time once nothing else has loaded for half a second.
/// </summary>
public sealed class ResLoadQueue
{
    public const int PRIORITY_MONOPOLIZE = 0;
    public const int PRIORITY_HIGH = 1;
    public const int PRIORITY_NORMAL = 2;
    public const int PRIORITY_IDLE = 3;
    public const int PRIORITY_COUNT = 4;
    public const int MaxLoadingCountAtSameTime = 10;

    const double StartBudgetSeconds = 0.05;
    const float IdleWaitSeconds = 0.5f;

    public delegate void ResLoadedEvent(EngineObject? resObj, int resId, string resName);

    readonly ResContext mContext;
    readonly List<int>[] mResWaitLoadQueue = new List<int>[PRIORITY_COUNT];
    readonly HashSet<string>[] mLoading = new HashSet<string>[PRIORITY_COUNT];
    readonly HashSet<string>[] mWaitLoad = new HashSet<string>[PRIORITY_COUNT];
    ResLoadedEvent? mLoadedEvent;
    bool mHasMonopolizeWorkGet;
    readonly bool mIsFIFO = true;
    float mIdleDuration;

    // Handed to the facade for every load; one delegate instead of one per start.
    readonly Action<EngineObject?, int, string?> mOnResLoaded;

    public ResLoadQueue(ResContext context, bool isFIFO)
    {
        mContext = context;
        mIsFIFO = isFIFO;
        for (var p = 0; p < PRIORITY_COUNT; p++)
        {
            mResWaitLoadQueue[p] = new List<int>();
            mLoading[p] = new HashSet<string>(StringComparer.Ordinal);
            mWaitLoad[p] = new HashSet<string>(StringComparer.Ordinal);
        }
        mOnResLoaded = (obj, id, name) => OnResLoadedCallback(obj, id, name ?? "");
    }

    public void AddLoadedEventListener(ResLoadedEvent listener) => mLoadedEvent += listener;

    public void RemoveLoadedEventListener(ResLoadedEvent listener) => mLoadedEvent -= listener;

    /// <summary>Queues a record already in WaitLoad; a name waiting or loading at its priority is not queued twice.</summary>
    public void RequestLoadRes(ResInfo resInfo)
    {
        var p = resInfo.loadPriority;
        if (mLoading[p].Contains(resInfo.resName) || !mWaitLoad[p].Add(resInfo.resName)) return;
        mResWaitLoadQueue[p].Add(resInfo.resInfoIndex);
        if (p == PRIORITY_MONOPOLIZE) mHasMonopolizeWorkGet = true;
    }

    /// <summary>
    /// Starts a load now. An asynchronous start needs a waiting record: a stale index left in a list by a synchronous
    /// load is refused, so one record never holds two queued loads. A synchronous start may join a running load.
    /// </summary>
    public void DoLoadRes(ResInfo resInfo, bool isASyncLoad)
    {
        var state = resInfo.resState;
        if (state != eResLoadState.WaitLoad && (isASyncLoad || state != eResLoadState.Loading))
        {
            EngineLog.Error($"[ResLoadQueue.DoLoad] invalid res state! resName={resInfo.resName},state={state}");
            return;
        }
        var p = resInfo.loadPriority;
        resInfo.resState = eResLoadState.Loading;
        mWaitLoad[p].Remove(resInfo.resName);
        mLoading[p].Add(resInfo.resName);
        var mode = isASyncLoad ? eResLoadMode.Async : eResLoadMode.Sync;
        var id = mContext.Facade.CommonLoad(resInfo.resName, resInfo.resType, mOnResLoaded, mode, resInfo.asyncResQueueIndex);
        if (id == -1)
        {
            resInfo.resState = eResLoadState.LoadError;
            mLoading[p].Remove(resInfo.resName);
            EngineLog.Error($"[ResLoadQueue.DoLoad] Load Res Error! resName={resInfo.resName}, loadMode={mode}");
            // The groups waiting for it hear of the failure, or they would wait for ever.
            mLoadedEvent?.Invoke(null, -1, resInfo.resName);
            return;
        }
        // A completion inside the call has already settled the record and its id.
        if (resInfo.resState == eResLoadState.Loading) resInfo.resGUID = id;
    }

    public int PopWaitLoadRes(int priority)
    {
        var list = mResWaitLoadQueue[priority];
        if (list.Count == 0) return -1;
        var at = mIsFIFO ? 0 : list.Count - 1;
        var index = list[at];
        list.RemoveAt(at);
        return index;
    }

    /// <summary>True when an index was popped, whether or not its start then succeeded.</summary>
    public bool TryLoadOneRes(int priority)
    {
        var index = PopWaitLoadRes(priority);
        if (index < 0) return false;
        var info = mContext.GetResInfoDict().GetResInfoByIndex(index);
        if (info != null) DoLoadRes(info, true);
        return true;
    }

    /// <summary>Moves a record whose priority number has just changed to its new priority's list or loading set.</summary>
    public void OnSwitchPriority(ResInfo resInfo, int oldPriority)
    {
        var p = resInfo.loadPriority;
        switch (resInfo.resState)
        {
            case eResLoadState.Loading:
                if (mLoading[oldPriority].Remove(resInfo.resName)) mLoading[p].Add(resInfo.resName);
                break;
            case eResLoadState.WaitLoad:
                if (!mWaitLoad[oldPriority].Remove(resInfo.resName)) break;
                mResWaitLoadQueue[oldPriority].Remove(resInfo.resInfoIndex);
                mResWaitLoadQueue[p].Add(resInfo.resInfoIndex);
                mWaitLoad[p].Add(resInfo.resName);
                if (p == PRIORITY_MONOPOLIZE) mHasMonopolizeWorkGet = true;
                break;
        }
    }

    public void Update() => UpdateLoading();

    void UpdateLoading()
    {
        var free = MaxLoadingCountAtSameTime - GetCurLoadingCount(false);
        if (free < 1) return;
        var t0 = Time.RealTimeSinceStartupAsDouble;
        var started = 0;
        for (var p = PRIORITY_MONOPOLIZE; p < PRIORITY_IDLE; p++)
        {
            if (!TryLoadOneRes(p)) continue;
            started++;
            if (started >= free || (p == PRIORITY_MONOPOLIZE && mLoading[p].Count > 0) || BudgetUsed(t0)) break;
        }

        if (mLoading[PRIORITY_MONOPOLIZE].Count + mLoading[PRIORITY_HIGH].Count + mLoading[PRIORITY_NORMAL].Count > 0)
        {
            mIdleDuration = 0f;
            return;
        }
        mIdleDuration += Time.UnscaledDeltaTime;
        // The start budget bounds the walk above only: an idle load due runs even after a costly frame.
        if (mIdleDuration > IdleWaitSeconds && mLoading[PRIORITY_IDLE].Count == 0) TryLoadOneRes(PRIORITY_IDLE);
    }

    static bool BudgetUsed(double t0) => Time.RealTimeSinceStartupAsDouble - t0 >= StartBudgetSeconds;

    public int GetCurLoadingCount(bool ignoreIdle)
    {
        var n = 0;
        for (var p = 0; p < (ignoreIdle ? PRIORITY_IDLE : PRIORITY_COUNT); p++) n += mLoading[p].Count;
        return n;
    }

    public void OnResLoadedCallback(EngineObject? resObj, int resId, string resName)
    {
        for (var p = 0; p < PRIORITY_COUNT; p++) mLoading[p].Remove(resName);
        mLoadedEvent?.Invoke(resObj, resId, resName);
    }

    /// <summary>The context's end: completions of loads still in flight reach nobody.</summary>
    public void Destroy()
    {
        for (var p = 0; p < PRIORITY_COUNT; p++)
        {
            mResWaitLoadQueue[p].Clear();
            mLoading[p].Clear();
            mWaitLoad[p].Clear();
        }
        mHasMonopolizeWorkGet = false;
        mLoadedEvent = null;
    }

    /// <summary>True once a most-urgent record was queued, whenever the most urgent priority has nothing waiting or loading.</summary>
    public bool HasMonopolizeWorkDone() =>
        mHasMonopolizeWorkGet && mLoading[PRIORITY_MONOPOLIZE].Count == 0 && mResWaitLoadQueue[PRIORITY_MONOPOLIZE].Count == 0;
}
