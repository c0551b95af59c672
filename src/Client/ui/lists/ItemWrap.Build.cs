using System.Collections;
using CvUIFrameWork;
using Engine;
using Engine.UI;
using ScriptFramework;

public sealed partial class ItemWrap
{
    bool mbWrapState;
    readonly List<CanvasGroup> mAlphaShowList = new();
    SlotLock? mCorLock;
    readonly List<int> mWrapListTemp = new();
    readonly Dictionary<int, CorWrapData> mCorWrapItems = new();

    // The building routines started and not yet known to be over; they stop when this adapter goes.
    readonly List<Routine> mRoutines = new();
    Routine? mBuildRoutine;
    int mOutstandingGroups;

    /// <summary>Made on first use with the slot count of that time.</summary>
    SlotLock Lock => mCorLock ??= new SlotLock(uiLoadCorCount);

    /// <summary>The game manager while the game runs, so a build goes on while its panel is hidden.</summary>
    Component RoutineHost => GameManager.IsGameRunning() && Core.Instance.GameMgr is { IsDestroyed: false } game ? game : this;

    Routine Run(IEnumerator body)
    {
        mRoutines.RemoveAll(r => r.IsDone);
        var routine = RoutineHost.StartRoutine(body);
        mRoutines.Add(routine);
        return routine;
    }

    /// <summary>Fills every waiting item in this frame, then shows them and restores the selection among them.</summary>
    void ShowWrapItemImp()
    {
        mbWrapState = true;
        if (mWrapListTemp.Count > 0) return;
        if (mCorWrapItems.Count > 0)
        {
            mWrapListTemp.AddRange(mCorWrapItems.Keys);
            ShowFilled(FillAll(mWrapListTemp));
            ShowSelectTab(mWrapListTemp);
            mWrapListTemp.Clear();
        }
        mbWrapState = false;
    }

    void CheckStartAsync()
    {
        if (mbWrapState || mBuildRoutine is { IsRunning: true } || mCorWrapItems.Count == 0 || !SceneObject.ActiveInHierarchy) return;
        mBuildRoutine = Run(BuildRoutine());
    }

    /// <summary>Cuts the waiting items into groups and starts a group routine whenever a slot is free.</summary>
    IEnumerator BuildRoutine()
    {
        yield return null;
        mbWrapState = true;
        while (mWrapListTemp.Count > 0) yield return null;
        while (Lock.FreeCount <= 0) yield return null;
        mWrapListTemp.AddRange(mCorWrapItems.Keys);
        // A group size below 1 counts as 1.
        var groups = CommonUtil.GetListGroup(new List<int>(mWrapListTemp), Math.Max(uiFrameShowCount, 1));
        mOutstandingGroups = groups.Count;
        foreach (var group in groups)
        {
            while (Lock.FreeCount <= 0) yield return null;
            Run(GroupRoutine(group, Lock.LockIndex()));
        }
        while (mOutstandingGroups > 0) yield return null;
        ShowSelectTab(mWrapListTemp);
        mWrapListTemp.Clear();
        mbWrapState = false;
    }

    /// <summary>Fills its items in the frame it starts and shows them in the next; its slot is freed however it ends.</summary>
    IEnumerator GroupRoutine(List<int> group, int slot)
    {
        try
        {
            var taken = FillAll(group);
            yield return null;
            ShowFilled(taken);
        }
        finally
        {
            mOutstandingGroups--;
            Lock.FreeIndex(slot);
        }
    }

    /// <summary>The waiting item of a shown entry, unless the item is gone.</summary>
    bool TryWaiting(int dataIndex, out WrapInfo info, out CorWrapData waiting)
    {
        waiting = null!;
        return TryShown(out info) && dataIndex >= 0 && dataIndex < info.mWarpDataList.Count
            && mCorWrapItems.TryGetValue(dataIndex, out waiting!) && waiting.mTransform is { IsDestroyed: false };
    }

    /// <summary>
    /// Fills the items waiting at the indices and returns the waiting records it took up. A script may change the sets
    /// while it fills: each index is checked again when its turn comes.
    /// </summary>
    List<(int index, CorWrapData waiting)> FillAll(List<int> indices)
    {
        var taken = new List<(int, CorWrapData)>(indices.Count);
        foreach (var index in indices)
        {
            if (!mCorWrapItems.TryGetValue(index, out var waiting)) continue;
            taken.Add((index, waiting));
            InitWrapItem(index);
        }
        return taken;
    }

    /// <summary>
    /// Shows the items taken up and stops waiting for them, each only while the same record still waits at its index: a
    /// set shown meanwhile, or the list handing the index another item, leaves a new record there for the next build.
    /// </summary>
    void ShowFilled(List<(int index, CorWrapData waiting)> taken)
    {
        foreach (var (index, waiting) in taken)
        {
            if (!mCorWrapItems.TryGetValue(index, out var now) || now != waiting) continue;
            ShowWrapItem(index);
            mCorWrapItems.Remove(index);
        }
    }

    /// <summary>Binds the entry to its waiting item and has the script fill it; with fading, the item starts almost clear.</summary>
    void InitWrapItem(int dataIndex)
    {
        if (!TryWaiting(dataIndex, out var info, out var waiting)) return;
        var item = waiting.mTransform!.SceneObject;
        var entry = info.mWarpDataList[dataIndex];
        entry.isWrap = true;
        entry.wrapIndex = dataIndex;
        entry.wrapObj = item;
        info.mWrapDic[dataIndex] = entry;
        CallWrap(item, entry, dataIndex, "", "InitWrapItem");
        if (!IsAlphaShow || item.IsDestroyed || item.GetComponent<CanvasGroup>() is not { } fade) return;
        fade.Alpha = 0.1f;
        if (!mAlphaShowList.Contains(fade)) mAlphaShowList.Add(fade);
    }

    void ShowWrapItem(int dataIndex)
    {
        if (TryWaiting(dataIndex, out _, out var waiting)) waiting.mCallBack?.Invoke(dataIndex, waiting.mTransform!);
    }

    /// <summary>Fills in over a fifth of a second at the target frame rate (60 when the rate is left free).</summary>
    void UpdateFade()
    {
        if (mAlphaShowList.Count == 0) return;
        var rate = Application.TargetFrameRate > 0 ? Application.TargetFrameRate : 60;
        var step = 1f / (rate * 0.2f);
        foreach (var fade in mAlphaShowList)
            if (!fade.IsDestroyed) fade.Alpha += step;
        mAlphaShowList.RemoveAll(f => f.IsDestroyed || f.Alpha >= 1);
    }

    /// <summary>Names the filled items' tabs after their values and has the tab group select the set's selection among them.</summary>
    void ShowSelectTab(List<int> indexList)
    {
        if (!TryShown(out var info)) return;
        UITab? selected = null;
        for (var i = 0; i < indexList.Count; i++)
        {
            if (!info.mWrapDic.TryGetValue(indexList[i], out var entry) || entry.wrapObj is not { IsDestroyed: false } item) continue;
            if (item.GetComponent<UITab>() is not { } tab) continue;
            tab.uiTabName = ValueText(entry.flagValue);
            if (entry.flagValue == info.mSelectData) selected = tab;
            else tab.SetSelectState(false, null);
        }
        if (selected == null || TabGroup == null) return;
        selected.SetSelectState(false, null);
        selected.ClickTab(selected, null);
    }
}
