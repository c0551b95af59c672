using Engine;

namespace ResGroupSystem;

/// <summary>
/// Resources of one context loaded together: starting the group takes a reference on each item's record and loads
/// what is missing; each finished item runs its post-process action, and the whole group reports its completion
/// once per series of starts. The group tracks the instances it hands out, so unloading returns or destroys them.
/// </summary>
public sealed partial class ResGroup : ResEventListener
{
    public enum eLoadState
    {
        WaitLoad = 0,
        Loading = 1,
        /// <summary>Also reached by an item whose resource failed, so a group always completes.</summary>
        LoadComplete = 2,
    }

    public sealed class Item
    {
        public int resInfoIndex = -1;
        public eLoadState state = eLoadState.WaitLoad;
        public ResPostProcess? postProcess;
        public bool isAsyncLoad = true;
    }

    readonly ResContext mContext;
    readonly int mResGroupId;
    bool mUseGameObjectPool;
    readonly List<Item> mItemList = new();
    ResGroupLoadedEvent? mGroupLoadedEvent;
    readonly int mResQueueIndex;
    int mGroupLoadedProcessingId;
    int mGroupLoadedProcessedId;

    public ResGroup(ResContext context, int resGroupId, bool useGameObjectPool, int resQueueIndex)
    {
        mContext = context;
        mResGroupId = resGroupId;
        mUseGameObjectPool = useGameObjectPool;
        mResQueueIndex = resQueueIndex;
    }

    public bool UseGameObjectPool
    {
        get => mUseGameObjectPool;
        set => mUseGameObjectPool = value;
    }

    public int ResGroupId => mResGroupId;

    /// <summary>
    /// The new item's position, or -1 for a missing name or a priority outside 0 to 3. The item owns its action from
    /// here, so a refused one is released at once.
    /// </summary>
    public int Add(string resNameWithExt, eResLoadRequetType resType, ResPostProcess? postAction, bool isAsyncLoad, int loadPriority)
    {
        if (string.IsNullOrEmpty(resNameWithExt) || loadPriority is < ResLoadQueue.PRIORITY_MONOPOLIZE or >= ResLoadQueue.PRIORITY_COUNT)
        {
            EngineLog.Error($"[ResGroup.Add] Invalid Param! resName={resNameWithExt}, loadPriority={loadPriority}");
            (postAction as IDisposable)?.Dispose();
            return -1;
        }
        var index = mContext.GetResLoadAgent().AddResInfoIfNotExist(resNameWithExt, resType, loadPriority);
        mItemList.Add(new Item { resInfoIndex = index, postProcess = postAction, isAsyncLoad = isAsyncLoad });
        return mItemList.Count - 1;
    }

    public int AddGameObject(string resNameWithExt, ResPostProcess? post, bool isAsync, int loadPriority) =>
        Add(resNameWithExt, eResLoadRequetType._GameObject, post, isAsync, loadPriority);

    public int AddText(string resNameWithExt, ResPostProcess? post, bool isAsync, int loadPriority) =>
        Add(resNameWithExt, eResLoadRequetType._Text, post, isAsync, loadPriority);

    public int AddMaterial(string resNameWithExt, ResPostProcess? post, bool isAsync, int loadPriority) =>
        Add(resNameWithExt, eResLoadRequetType._Material, post, isAsync, loadPriority);

    public int AddSprite(string resNameWithExt, ResPostProcess? post, bool isAsync, int loadPriority) =>
        Add(resNameWithExt, eResLoadRequetType._Sprite, post, isAsync, loadPriority);

    public int AddTexture(string resNameWithExt, ResPostProcess? post, bool isAsync, int loadPriority) =>
        Add(resNameWithExt, eResLoadRequetType._Texture, post, isAsync, loadPriority);

    public int AddAnimClip(string resNameWithExt, ResPostProcess? post, bool isAsync, int loadPriority) =>
        Add(resNameWithExt, eResLoadRequetType._AnimClip, post, isAsync, loadPriority);

    /// <summary>Items that finish at once (loaded records, synchronous loads) run their actions inside this call.</summary>
    public void StartLoad()
    {
        mGroupLoadedProcessingId++;
        var agent = mContext.GetResLoadAgent();
        // By index: an action may add items to this group while it runs.
        for (var i = 0; i < mItemList.Count; i++)
        {
            var item = mItemList[i];
            if (item.state != eLoadState.WaitLoad) continue;
            item.state = eLoadState.Loading;
            agent.LoadRes(item.resInfoIndex, this, item.isAsyncLoad, mResQueueIndex);
        }
        CheckGroupLoaded();
    }

    public bool IsLoaded() => mItemList.TrueForAll(i => i.state == eLoadState.LoadComplete);

    /// <summary>The mean over the items: 1 finished, the facade's progress while loading under an id, 0 waiting.</summary>
    public float LoadingProgress
    {
        get
        {
            if (mItemList.Count == 0) return 0f;
            var sum = 0f;
            foreach (var item in mItemList)
            {
                if (item.state == eLoadState.LoadComplete) sum += 1f;
                else if (item.state == eLoadState.Loading && mContext.GetResInfoDict().GetResInfoByIndex(item.resInfoIndex) is { resGUID: > 0 } info)
                    sum += mContext.Facade.QueryResLoadingProgress(info.resGUID);
            }
            return sum / mItemList.Count;
        }
    }

    public bool IsCare(int resInfoIndex) => mItemList.Exists(i => i.resInfoIndex == resInfoIndex);

    public void OnResLoaded(int resInfoIndex)
    {
        for (var i = 0; i < mItemList.Count; i++)
        {
            var item = mItemList[i];
            if (item.resInfoIndex != resInfoIndex || item.state != eLoadState.Loading) continue;
            item.state = eLoadState.LoadComplete;
            item.postProcess?.OnPostProcess(this, i);
        }
        CheckGroupLoaded();
    }

    /// <summary>One report per series of starts, once every item has finished.</summary>
    public void CheckGroupLoaded()
    {
        if (mGroupLoadedProcessingId == mGroupLoadedProcessedId || !IsLoaded()) return;
        mGroupLoadedProcessedId = mGroupLoadedProcessingId;
        ReportLoadedToScript();
        mGroupLoadedEvent?.Invoke(mResGroupId);
        mContext.GetResLoadAgent().RemoveListener(this, false);
    }

    public void AddLoadedCallback(ResGroupLoadedEvent callback, bool clearAllListeners)
    {
        if (clearAllListeners) mGroupLoadedEvent = null;
        mGroupLoadedEvent += callback;
    }

    public void ClearEvent()
    {
        ClearScriptCallback();
        mGroupLoadedEvent = null;
    }

    /// <summary>Empties the item list without giving anything back: for callers that keep the group after <see cref="Unload"/>(false).</summary>
    public void ClearResInfo()
    {
        foreach (var item in mItemList) (item.postProcess as IDisposable)?.Dispose();
        mItemList.Clear();
    }

    public int GetResCount() => mItemList.Count;

    public int Exist(string resName) => IndexOfName(resName, false);

    public int ExistAndLoaded(string resName) => IndexOfName(resName, true);

    int IndexOfName(string resName, bool loaded)
    {
        var info = mContext.GetResInfoDict().GetResInfoByName(resName);
        if (info == null || (loaded && info.resState != eResLoadState.Loaded)) return -1;
        return mItemList.FindIndex(i => i.resInfoIndex == info.resInfoIndex);
    }

    public ResInfo? GetResInfoByIndex(int index)
    {
        if (index < 0 || index >= mItemList.Count)
        {
            EngineLog.Error("[ResGroup.GetResInfoByIndex] Invalid Param! index=" + index);
            return null;
        }
        var info = mContext.GetResInfoDict().GetResInfoByIndex(mItemList[index].resInfoIndex);
        if (info == null) EngineLog.Error("[ResGroup.GetResInfoByIndex] GetResInfoByIndex return null! resInfoIndex=" + mItemList[index].resInfoIndex);
        return info;
    }

    /// <summary>
    /// The post-process actions' common first steps: the item's record and its object (a tracked instance for a
    /// template), each missing one logged under the action's name.
    /// </summary>
    internal T? TakeItemObject<T>(int index, string actionName, out ResInfo? info) where T : EngineObject
    {
        info = GetResInfoByIndex(index);
        if (info == null)
        {
            EngineLog.Error($"[{actionName}.OnPostProcess] GetResInfoByIndex return null!");
            return null;
        }
        if (GetResByIndex(index) is T obj) return obj;
        EngineLog.Error($"[{actionName}.OnPostProcess] GetResByIndex return null!");
        return null;
    }
}
