using CvUIFrameWork;
using Engine;
using Lua;

/// <summary>
/// What the scripts drive a virtualised list through. It keeps named data sets of values with sort keys, shows one set
/// (narrowed by second-filter tags and sorted) in the list, and fills each item the list makes visible by calling the
/// script's wrap function, all within a frame or in slot-limited groups over several frames. It restores the selected
/// entry through the tab group, reports clicks, queues deletions and key updates, and scrolls to an entry.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed partial class ItemWrap : Component
{
    /// <summary>One entry of a set.</summary>
    public sealed class WrapData
    {
        public long sortKey;
        public int wrapIndex;
        public bool isWrap;
        public string secondFilter = "";
        public int param;
        public SceneObject? wrapObj;
        public uint flagValue;

        public bool IsEqualValue(uint data) => flagValue == data;

        public uint GetFlagValue() => flagValue;

        public void SetFlagValue(uint v) => flagValue = v;
    }

    /// <summary>One data set: its entries in order (an entry's position is its data index) and its selection.</summary>
    public sealed class WrapInfo
    {
        public const uint NoSelection = uint.MaxValue;

        public List<WrapData> mWarpDataList = new();
        public readonly Dictionary<int, WrapData> mWrapDic = new();
        public bool bDescOrder = true;
        public uint mSelectData = NoSelection;
        public int mShowValidCount;

        public int IndexOf(uint value) => mWarpDataList.FindIndex(d => d.flagValue == value);
    }

    /// <summary>An item waiting to be filled.</summary>
    public sealed class CorWrapData
    {
        public int mIndex;
        public Transform? mTransform;
        public UIScrollList.OnRenderCall? mCallBack;
    }

    [ScriptVisible] public UIScrollList? uiLoopScroll;
    [ScriptVisible] public UITabGroup? uiItemTabGroup;
    [ScriptVisible] public bool IsAlphaShow;
    [ScriptVisible] public bool IsAsynShow;
    [ScriptVisible] public int uiLoadCorCount = 2;
    [ScriptVisible] public int uiFrameShowCount = 100;
    [ScriptVisible] public bool uiIsDefaultSelectDetailEvent = true;

    readonly Dictionary<string, WrapInfo> mFilterList = new(StringComparer.Ordinal);
    string? mFilterFlag;
    LuaFunction? mLuaCall, mUnLoadLuaCall, mClickItemLuaCall, mScrollEndLuaCall;
    Action<SceneObject?>? scrollEnded;

    /// <summary>The list on this object unless one was set; kept once found.</summary>
    UIScrollList? List
    {
        get
        {
            if (uiLoopScroll == null || uiLoopScroll.IsDestroyed) uiLoopScroll = GetComponent<UIScrollList>();
            return uiLoopScroll;
        }
    }

    UITabGroup? TabGroup
    {
        get
        {
            if (uiItemTabGroup == null || uiItemTabGroup.IsDestroyed) uiItemTabGroup = GetComponent<UITabGroup>();
            return uiItemTabGroup;
        }
    }

    /// <summary>The set shown now, when it exists.</summary>
    bool TryShown(out WrapInfo info)
    {
        info = null!;
        return mFilterFlag != null && mFilterList.TryGetValue(mFilterFlag, out info!);
    }

    protected override void Awake() => TabGroup?.SetSelectListener(OnSelectItem);

    protected override void Update()
    {
        if (IsAsynShow) CheckStartAsync();
        else ShowWrapItemImp();
        UpdateFade();
    }

    protected override void OnDestroy()
    {
        // Routines on the game manager outlive this object: they go with it, freeing their slots.
        foreach (var routine in mRoutines) routine.Stop();
        mRoutines.Clear();
        ScriptHandles.Release(ref mLuaCall);
        ScriptHandles.Release(ref mUnLoadLuaCall);
        ScriptHandles.Release(ref mClickItemLuaCall);
        ScriptHandles.Release(ref mScrollEndLuaCall);
    }

    /// <summary>The wrap function, and the list's three notices routed here.</summary>
    [ScriptVisible]
    public void SetWrapCall(LuaFunction? call)
    {
        if (!Keep(ref mLuaCall, call)) return;
        var list = List!;
        list.onItemRender = ScrollCellIndex;
        list.onItemUnRender = ScrollCellUnLoad;
        list.onItemRenderOver = ScrollCellOver;
    }

    [ScriptVisible]
    public void SetUnWrapCall(LuaFunction? call) => Keep(ref mUnLoadLuaCall, call);

    [ScriptVisible]
    public void SetClickItemCall(LuaFunction? call) => Keep(ref mClickItemLuaCall, call);

    /// <summary>Stores a script function in place of the one before, which is released; without a list nothing is kept.</summary>
    bool Keep(ref LuaFunction? held, LuaFunction? call)
    {
        if (List == null)
        {
            call?.Dispose();
            return false;
        }
        ScriptHandles.Replace(ref held, call);
        return true;
    }

    /// <summary>
    /// The list shows an entry in an item: it waits to be filled by the next build. A new record replaces one waiting at
    /// the index, so a group that filled the old one does not show the new item unfilled.
    /// </summary>
    public void ScrollCellIndex(int dataIndex, Transform goTrans, UIScrollList.OnRenderCall onRenderCall)
    {
        if (mFilterFlag == null) return;
        mCorWrapItems[dataIndex] = new CorWrapData { mIndex = dataIndex, mTransform = goTrans, mCallBack = onRenderCall };
    }

    /// <summary>An item stops showing an entry: the entry is unbound and the unload function hears it.</summary>
    public void ScrollCellUnLoad(int dataIndex)
    {
        if (!TryShown(out var info) || dataIndex < 0 || dataIndex >= info.mWarpDataList.Count) return;
        if (info.mWrapDic.TryGetValue(dataIndex, out var bound) && bound.wrapIndex == dataIndex) bound.isWrap = false;
        if (mUnLoadLuaCall is not { IsAlive: true } unload) return;
        try { unload.Call(info.mWarpDataList[dataIndex].flagValue, dataIndex); }
        catch (LuaException e) { EngineLog.Error("[ItemWrap.ScrollCellUnLoad] " + e.Message); }
    }

    public void ScrollCellOver() { }

    /// <summary>The tab group's selections: a user's click, or one the adapter made when that should count as one.</summary>
    public void OnSelectItem(UITab tab, bool bSelect, SceneObject? resourceTab)
    {
        if (TabGroup == null || !bSelect || !TryShown(out _) || mClickItemLuaCall is not { IsAlive: true } click) return;
        if (resourceTab == null && !uiIsDefaultSelectDetailEvent) return;
        if (resourceTab != null) Core.Instance.GlobalBehaviourMgr?.OnTabClickOverEvent(SceneObject.Name, tab.SceneObject.Name, tab.uiClickAudio);
        try { click.Call(tab.uiTabName, tab.SceneObject, bSelect, resourceTab); }
        catch (LuaException e) { EngineLog.Error("[ItemWrap.OnSelectItem] " + e.Message); }
    }

    [ScriptVisible]
    public void BackTop() => List?.BackTop();

    [ScriptVisible]
    public void BackBottom() => List?.BackBottom();

    /// <summary>Scrolls to the first shown entry with the value; without one nothing happens.</summary>
    [ScriptVisible]
    public void ScrollTo(uint flagValue, float scrollAnmationNeedTime, LuaFunction? endCall = null)
    {
        var index = TryShown(out var info) ? info.IndexOf(flagValue) : -1;
        if (index < 0)
        {
            endCall?.Dispose();
            return;
        }
        ScrollList(index, scrollAnmationNeedTime, endCall);
    }

    [ScriptVisible]
    public void ShowScrollTo(string filterFlag, uint flagValue, float scrollAnmationNeedTime, LuaFunction? endCall = null)
    {
        mFilterFlag = filterFlag;
        ScrollTo(flagValue, scrollAnmationNeedTime, endCall);
    }

    [ScriptVisible]
    public void ScrollAt(int realIndex, float scrollAnmationNeedTime, LuaFunction? endCall = null)
    {
        if (!TryShown(out _))
        {
            endCall?.Dispose();
            return;
        }
        ScrollList(realIndex, scrollAnmationNeedTime, endCall);
    }

    [ScriptVisible]
    public void ShowScrollAt(string filterFlag, int realIndex, float scrollAnmationNeedTime, LuaFunction? endCall = null)
    {
        mFilterFlag = filterFlag;
        ScrollList(realIndex, scrollAnmationNeedTime, endCall);
    }

    /// <summary>The end function is called once, with the item scrolled to; a later scroll replaces it.</summary>
    void ScrollList(int index, float duration, LuaFunction? endCall)
    {
        var list = List;
        if (list == null)
        {
            endCall?.Dispose();
            return;
        }
        ScriptHandles.Replace(ref mScrollEndLuaCall, endCall);
        list.ScrollAt(index, duration, scrollEnded ??= OnScrollEnded);
    }

    void OnScrollEnded(SceneObject? item)
    {
        try { ScriptHandles.CallOnce(ref mScrollEndLuaCall, item); }
        catch (LuaException e) { EngineLog.Error("[ItemWrap.ScrollTo] " + e.Message); }
    }
}
