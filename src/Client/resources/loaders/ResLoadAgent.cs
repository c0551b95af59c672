using System.Buffers;
using Engine;

namespace ResGroupSystem;

/// <summary>
/// Counts the references a context's group items hold on its records, tells the waiting groups when a record has
/// finished, hands out assets and instances, and releases records nobody has asked for within the context's delay.
/// </summary>
public sealed class ResLoadAgent
{
    const float UnloadCheckSeconds = 5f;

    readonly ResContext mContext;
    readonly float mResDelayUnloadTime = 10f;
    readonly List<ResEventListener> mListeners = new(500);
    readonly List<ResEventListener> mListenersNeedToRemove = new();
    float updateInterval;

    public ResLoadAgent(ResContext context, float resDelayUnloadTime)
    {
        mContext = context;
        mResDelayUnloadTime = resDelayUnloadTime;
        context.GetResLoadQueue().AddLoadedEventListener(OnResLoaded);
    }

    /// <summary>
    /// The record of the name, made when missing. Asking an existing record with a more urgent priority moves it up;
    /// a less urgent one leaves it where it is, so a second request never delays a first.
    /// </summary>
    public int AddResInfoIfNotExist(string resNameWithExt, eResLoadRequetType resType, int loadPriority)
    {
        var dict = mContext.GetResInfoDict();
        var info = dict.GetResInfoByName(resNameWithExt);
        if (info == null)
            return dict.AddResInfo(new ResInfo { resName = resNameWithExt, resType = resType, loadPriority = loadPriority });
        if (loadPriority < info.loadPriority)
        {
            var old = info.loadPriority;
            info.loadPriority = loadPriority;
            mContext.GetResLoadQueue().OnSwitchPriority(info, old);
        }
        return info.resInfoIndex;
    }

    /// <summary>One group item takes a reference on the record and waits for it, or hears at once when it has finished.</summary>
    public void LoadRes(int resInfoIndex, ResEventListener group, bool isAsyncLoad, int queueIndex)
    {
        var info = mContext.GetResInfoDict().GetResInfoByIndex(resInfoIndex);
        if (info == null)
        {
            EngineLog.Error("[ResLoadAgent.LoadRes] GetResInfoByIndex return null!!");
            return;
        }
        info.asyncResQueueIndex = queueIndex;
        info.lastUseTime = Time.GameTime;
        info.refCount++;
        var queue = mContext.GetResLoadQueue();
        switch (info.resState)
        {
            case eResLoadState.None:
            case eResLoadState.LoadError:
                // A failed record is tried again: the content may have arrived since.
                AddListener(group);
                info.resState = eResLoadState.WaitLoad;
                if (!isAsyncLoad) queue.DoLoadRes(info, false);
                else if (info.resType is eResLoadRequetType._Material or eResLoadRequetType._Sprite or eResLoadRequetType._Texture
                         && mContext.Facade.CheckResLoaded(info.resName))
                    queue.DoLoadRes(info, true);
                else queue.RequestLoadRes(info);
                break;
            case eResLoadState.WaitLoad:
            case eResLoadState.Loading:
                AddListener(group);
                if (!isAsyncLoad) queue.DoLoadRes(info, false);
                break;
            case eResLoadState.Loaded:
                group.OnResLoaded(resInfoIndex);
                break;
        }
    }

    /// <summary>One group item gives its reference back; the record itself waits for the delayed check.</summary>
    public void UnloadRes(int resInfoIndex)
    {
        var info = mContext.GetResInfoDict().GetResInfoByIndex(resInfoIndex);
        if (info == null)
        {
            EngineLog.Error("[ResLoadAgent.UnloadRes] GetResInfoByIndex return null!!");
            return;
        }
        info.refCount--;
        if (info.refCount >= 0) return;
        EngineLog.Error("[ResLoadAgent.UnloadRes] refCount < 0!!! refCount=" + info.refCount);
        info.refCount = 0;
    }

    /// <summary>Releases a record nobody holds: its idle instances go, the facade gets its reference back, and a later request loads it again.</summary>
    public void DoUnloadRes(ResInfo resInfo)
    {
        if (resInfo.refCount > 0)
        {
            EngineLog.Error($"[ResLoadAgent.DoUnloadRes]refCount={resInfo.refCount}, resName={resInfo.resName}");
            return;
        }
        mContext.GetResObjectPool().Destroy(resInfo.resInfoIndex);
        if (resInfo.resGUID > 0) mContext.Facade.ReleaseRes(resInfo.resGUID);
        resInfo.resGUID = -1;
        resInfo.resObject = null;
        resInfo.resState = eResLoadState.None;
    }

    public void AddListener(ResEventListener listener)
    {
        if (!mListeners.Contains(listener)) mListeners.Add(listener);
        mListenersNeedToRemove.Remove(listener);
    }

    /// <summary>A deferred removal waits for the next update, so a group that completes inside a notification leaves the walk intact.</summary>
    public void RemoveListener(ResEventListener listener, bool immediate)
    {
        if (immediate)
        {
            mListeners.Remove(listener);
            mListenersNeedToRemove.Remove(listener);
        }
        else if (!mListenersNeedToRemove.Contains(listener)) mListenersNeedToRemove.Add(listener);
    }

    /// <summary>Tells every listener that cares. The walk is over a copy: a listener may unload a group or start another.</summary>
    public void NotifyListeners(int resInfoIndex)
    {
        var count = mListeners.Count;
        var copy = ArrayPool<ResEventListener>.Shared.Rent(count);
        mListeners.CopyTo(copy);
        try
        {
            for (var i = 0; i < count; i++)
                if (copy[i].IsCare(resInfoIndex)) copy[i].OnResLoaded(resInfoIndex);
        }
        finally { ArrayPool<ResEventListener>.Shared.Return(copy, true); }
    }

    /// <summary>The queue's loaded event. A failed load gives its reference back at once: nothing holds on to a failure.</summary>
    public void OnResLoaded(EngineObject? resObj, int resId, string resName)
    {
        var info = mContext.GetResInfoDict().GetResInfoByName(resName);
        if (info == null)
        {
            EngineLog.Error("[ResLoadAgent.OnResLoaded] GetResInfoByName return null! resName=" + resName);
            return;
        }
        if (info.resState == eResLoadState.Loaded)
        {
            // A second load of a loaded record (a synchronous request joined a running one) took a reference of its own.
            if (resId > 0) mContext.Facade.ReleaseRes(resId);
        }
        else if (resObj == null)
        {
            info.resState = eResLoadState.LoadError;
            if (resId > 0) mContext.Facade.ReleaseRes(resId);
            info.resGUID = -1;
        }
        else
        {
            info.resGUID = resId;
            info.resObject = resObj;
            info.resState = eResLoadState.Loaded;
        }
        NotifyListeners(info.resInfoIndex);
    }

    /// <summary>
    /// The record's asset, or for a template an inactive instance: the top live one of the record's pool, else one from
    /// the facade's preload pool, else a new copy.
    /// </summary>
    public EngineObject? GetResObject(ResInfo resInfo, out bool isGameObjectInstance)
    {
        isGameObjectInstance = false;
        if (resInfo.resState != eResLoadState.Loaded)
        {
            EngineLog.Error($"[ResLoadAgent.GetResObject] resState({resInfo.resState}) is not loaded! resName={resInfo.resName}, isResObjectIsNull={resInfo.resObject == null}");
            if (resInfo.resObject == null) return null;
        }
        if (resInfo.resObject == null)
        {
            EngineLog.Error($"[ResLoadAgent.GetResObject] resObject is null! resState={resInfo.resState}, resName={resInfo.resName}");
            return null;
        }
        if (resInfo.resObject is not SceneObject template) return resInfo.resObject;

        isGameObjectInstance = true;
        var instance = mContext.GetResObjectPool().Pop(resInfo.resInfoIndex) ?? mContext.Facade.TryGetGameObjectFromPreloadPool(resInfo.resGUID);
        if (instance) return instance;
        if (template.ActiveSelf) template.SetActive(false);
        return SceneObject.Instantiate(template);
    }

    /// <summary>Each frame: every 5 s of game-time frames, the records nobody has asked for within the delay are released.</summary>
    public void Update()
    {
        updateInterval += Time.DeltaTime;
        if (updateInterval > UnloadCheckSeconds)
        {
            updateInterval = 0f;
            var now = Time.GameTime;
            foreach (var info in mContext.GetResInfoDict().GetArray())
                if (info.refCount == 0 && info.resState == eResLoadState.Loaded && info.resUnloadStrategy == eResUnloadStrategy.AI
                    && now - info.lastUseTime > mResDelayUnloadTime)
                    DoUnloadRes(info);
        }
        if (mListenersNeedToRemove.Count == 0) return;
        foreach (var listener in mListenersNeedToRemove) mListeners.Remove(listener);
        mListenersNeedToRemove.Clear();
    }
}
