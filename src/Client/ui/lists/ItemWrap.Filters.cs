/*
 * Keeps named sets of entries in mFilterList for a script to fill, sort, filter and trim, and
 * keeps the child count of the attached list in step with them. mFilterFlag names the shown set;
 * only ShowContentImp sets it here, and it also sorts the set and decides how many entries show. A
 * script therefore adds entries first and then shows the set by name. Deletions and key updates
 * can also be queued per set and applied together by RunDeleteItem and RunUpdateItem. Filling and
 * refilling an item both reach the script's wrap function through CallWrap.
 */
using System.Globalization;
using Engine;
using Lua;

public sealed partial class ItemWrap
{
    /// <summary>
    /// Values waiting for RunDeleteItem, by set name; the sets stay untouched until then.
    /// </summary>
    readonly Dictionary<string, List<uint>> mDeleteDic = new(StringComparer.Ordinal);
    /// <summary>
    /// Records waiting for RunUpdateItem, by set name. They carry only a value to look up and the
    /// new key and tag, and never enter a set themselves.
    /// </summary>
    readonly Dictionary<string, List<WrapData>> mUpdateDic = new(StringComparer.Ordinal);

    [ScriptVisible]
    public void ClearAllFilterData()
    {
        mFilterList.Clear();
        // A leftover index here would make ShowWrapItemImp return early and BuildRoutine keep
        // waiting.
        mWrapListTemp.Clear();
        List?.SetChildCount(0, true);
    }

    [ScriptVisible]
    public void AddFilterData(string filterFlag, uint data, long sortKey, bool bForeUpdate = false) =>
        AddFilterDataImp(filterFlag, new WrapData { flagValue = data, sortKey = sortKey }, bForeUpdate, false);

    [ScriptVisible]
    public void AddFilterDataParam(string filterFlag, uint data, long sortKey, int param = 0, bool bForeUpdate = false) =>
        AddFilterDataImp(filterFlag, new WrapData { flagValue = data, sortKey = sortKey, param = param }, bForeUpdate, false);

    /// <summary>
    /// A null tag is stored as the empty text, which no tag filter matches, so such an entry shows
    /// only when the set is shown unfiltered.
    /// </summary>
    [ScriptVisible]
    public void AddDeepFilterData(string filterFlag, uint data, long sortKey, string? filterDeep, bool bForeUpdate = false) =>
        AddFilterDataImp(filterFlag, new WrapData { flagValue = data, sortKey = sortKey, secondFilter = filterDeep ?? "" }, bForeUpdate, false);

    [ScriptVisible]
    public void AddTopData(string filterFlag, uint data, long sortKey) =>
        AddFilterDataImp(filterFlag, new WrapData { flagValue = data, sortKey = sortKey }, false, true);

    /// <summary>Adds to a set, made when missing; the list's count follows the set whichever set is shown.</summary>
    void AddFilterDataImp(string filterFlag, WrapData entry, bool bForeUpdate, bool bTop)
    {
        if (!mFilterList.TryGetValue(filterFlag, out var info)) mFilterList[filterFlag] = info = new WrapInfo();
        // The front place lasts only until the set is next sorted; from then on the entry stands
        // where its sort key puts it.
        if (bTop) info.mWarpDataList.Insert(0, entry);
        else info.mWarpDataList.Add(entry);
        var list = List;
        if (!bForeUpdate)
        {
            list?.SetChildCount(info.mWarpDataList.Count, false);
            return;
        }
        // Uses the direction stored when the set was last shown, so a forced update does not flip
        // the order.
        info.mWarpDataList = Sorted(info.mWarpDataList, info.bDescOrder);
        list?.SetChildCount(info.mWarpDataList.Count, false);
        list?.BackTop();
    }

    /// <summary>By sort key; entries with equal keys keep their order.</summary>
    static List<WrapData> Sorted(IEnumerable<WrapData> entries, bool descending) =>
        (descending ? entries.OrderByDescending(d => d.sortKey) : entries.OrderBy(d => d.sortKey)).ToList();

    [ScriptVisible]
    public void RemoveFilterFlag(string filterFlag)
    {
        if (!mFilterList.Remove(filterFlag)) return;
        if (filterFlag == mFilterFlag) List?.SetChildCount(0, true);
    }

    [ScriptVisible]
    public void RemoveFilterData(string filterFlag, uint data)
    {
        if (!mFilterList.TryGetValue(filterFlag, out var info)) return;
        var index = info.IndexOf(data);
        if (index < 0) return;
        info.mWarpDataList.RemoveAt(index);
        // The list is told the position the entry held before its removal, which is why the index
        // is looked up first.
        if (filterFlag == mFilterFlag) List?.RemoveChild(index);
    }

    /// <summary>Removes the first entry with the value from every set.</summary>
    [ScriptVisible]
    public void RemoveFilterDataCycle(uint data)
    {
        foreach (var (flag, info) in mFilterList)
        {
            var index = info.IndexOf(data);
            if (index < 0) continue;
            // Only the set's inner list changes, not the dictionary being enumerated, so the loop
            // can go on.
            info.mWarpDataList.RemoveAt(index);
            if (flag == mFilterFlag) List?.RemoveChild(index);
        }
    }

    [ScriptVisible]
    public bool IsDataExist(string filterFlag, uint data) => mFilterList.TryGetValue(filterFlag, out var info) && info.IndexOf(data) >= 0;

    /// <summary>
    /// Counts the whole set, including entries a tag filter keeps unshown; an unknown set counts as
    /// 0.
    /// </summary>
    [ScriptVisible]
    public int GetFilterDataCount(string filterFlag) => mFilterList.TryGetValue(filterFlag, out var info) ? info.mWarpDataList.Count : 0;

    /// <summary>
    /// The value is stored without checking that an entry has it. ShowSelectTab reads it after the
    /// next build, and ShowContentImp replaces it only when it equals NoSelection.
    /// </summary>
    [ScriptVisible]
    public void SetDefaultSelect(string filterFlag, uint data)
    {
        if (mFilterList.TryGetValue(filterFlag, out var info)) info.mSelectData = data;
    }

    [ScriptVisible]
    public void ShowContent(string filterFlag, bool bDescOrder) => ShowContentImp(filterFlag, bDescOrder, null);

    /// <summary>Shows only the entries tagged with one of the tags of the text, separated by "|".</summary>
    [ScriptVisible]
    public void ShowContentDeep(string filterFlag, bool bDescOrder, string? secondFilterWithSplit = null)
    {
        // "a||b" gives the tags a and b. Empty text, or text of separators alone such as "|",
        // leaves no tag and shows the whole set.
        var tags = string.IsNullOrEmpty(secondFilterWithSplit) ? null : secondFilterWithSplit.Split('|', StringSplitOptions.RemoveEmptyEntries);
        ShowContentImp(filterFlag, bDescOrder, tags is { Length: > 0 } ? tags : null);
    }

    /// <summary>Sorts the matching entries to the front of the set and shows them; the others wait behind, unshown.</summary>
    void ShowContentImp(string filterFlag, bool bDescOrder, string[]? secondFilter)
    {
        if (IsAsynShow) Lock.Reset();
        // A group routine still running holds the old records; ShowFilled compares them with what
        // waits now and skips those dropped here.
        mCorWrapItems.Clear();
        // While this flag is set, CheckStartAsync starts no build.
        mbWrapState = false;
        var list = List;
        if (!mFilterList.TryGetValue(filterFlag, out var info))
        {
            list?.SetChildCount(0, true);
            return;
        }
        mFilterFlag = filterFlag;
        // With filter "a", ascending, the entries a:3, b:1, a:2 become a:2, a:3, b:1. One entry is
        // left over, so 3 - 1 = 2 are shown.
        var matching = secondFilter == null ? info.mWarpDataList : info.mWarpDataList.Where(d => Array.IndexOf(secondFilter, d.secondFilter) >= 0).ToList();
        var others = secondFilter == null ? [] : info.mWarpDataList.Where(d => Array.IndexOf(secondFilter, d.secondFilter) < 0).ToList();
        info.bDescOrder = bDescOrder;
        info.mWarpDataList = Sorted(matching, bDescOrder);
        info.mWarpDataList.AddRange(others);
        // Runs after sorting, so the default selection is the first entry in display order; a
        // selection made earlier survives.
        if (info.mWarpDataList.Count > 0 && info.mSelectData == WrapInfo.NoSelection) info.mSelectData = info.mWarpDataList[0].flagValue;
        var shown = info.mWarpDataList.Count - others.Count;
        list?.SetChildCount(shown, false);
        info.mShowValidCount = shown;
        list?.BackTop();
    }

    /// <summary>
    /// Calls the function once with the shown values, one argument each; more values than the VM takes as arguments
    /// (a little below 8000) go as one array table, the function's only argument, with a warning.
    /// </summary>
    [ScriptVisible]
    public void GetShowDataList(LuaFunction? call)
    {
        if (call == null) return;
        try
        {
            if (!TryShown(out var info)) return;
            // Removing entries shortens the set but leaves mShowValidCount as it was: after 10
            // shown and 3 deleted, 7 values are passed.
            var count = Math.Min(info.mShowValidCount, info.mWarpDataList.Count);
            var values = new object?[count];
            for (var i = 0; i < count; i++) values[i] = info.mWarpDataList[i].flagValue;
            if (call.TryLazyCall(values)) return;
            EngineLog.Warning($"[ItemWrap.GetShowDataList] {count} values do not fit on the stack as arguments: they go as one table");
            call.Call(values);
        }
        catch (LuaException e) { EngineLog.Error("[ItemWrap.GetShowDataList] " + e.Message); }
        finally { call.Dispose(); }
    }

    [ScriptVisible]
    public void CheckUpateItem(string filterFlag, uint data) => Refill(filterFlag, info => info.IndexOf(data), "");

    [ScriptVisible]
    public void CheckUpateItemSoft(string filterFlag, uint data, string? flag) => Refill(filterFlag, info => info.IndexOf(data), flag ?? "");

    /// <summary>
    /// Matches the index the entry had when its item was filled, not its present place in the set,
    /// which sorting or removal may have changed.
    /// </summary>
    [ScriptVisible]
    public void CheckUpateItemByDataIndex(string filterFlag, int dataIndex, string? flag) =>
        Refill(filterFlag, info => info.mWarpDataList.FindIndex(d => d.wrapIndex == dataIndex), flag ?? "");

    /// <summary>Calls the wrap function again for the item an entry of the shown set is bound to.</summary>
    void Refill(string filterFlag, Func<WrapInfo, int> find, string flag)
    {
        if (filterFlag != mFilterFlag || !TryShown(out var info)) return;
        var index = find(info);
        if (index < 0) return;
        var entry = info.mWarpDataList[index];
        // An entry not yet bound to an item is skipped; InitWrapItem will pass its current data
        // when its turn comes.
        if (!entry.isWrap || entry.wrapObj is not { IsDestroyed: false } item) return;
        CallWrap(item, entry, entry.wrapIndex, flag, "CheckUpateItem");
    }

    [ScriptVisible]
    public void AddDeleteItem(string filterFlag, uint data)
    {
        if (!mDeleteDic.TryGetValue(filterFlag, out var queued)) mDeleteDic[filterFlag] = queued = new List<uint>();
        queued.Add(data);
    }

    /// <summary>Removes every entry whose value was queued (each entry once) and shrinks the shown list by as many.</summary>
    [ScriptVisible]
    public void RunDeleteItem()
    {
        foreach (var (flag, values) in mDeleteDic)
        {
            if (!mFilterList.TryGetValue(flag, out var info)) continue;
            // Unlike RemoveFilterData, this takes out duplicates too: with values 5, 5, 7 and 5
            // queued, two entries go and the shown list shrinks by 2.
            var removed = info.mWarpDataList.RemoveAll(d => values.Contains(d.flagValue));
            if (flag == mFilterFlag) List?.RemoveChildList(removed);
        }
        // Also drops what was queued for sets that do not exist, so it is not applied to a set of
        // that name made later.
        mDeleteDic.Clear();
    }

    /// <summary>
    /// The empty tag is written as well, so an entry tagged earlier loses its tag;
    /// AddUpdateItemDeep is the way to keep or change it.
    /// </summary>
    [ScriptVisible]
    public void AddUpdateItem(string filterFlag, uint data, uint sortKey) => QueueUpdate(filterFlag, data, sortKey, "");

    [ScriptVisible]
    public void AddUpdateItemDeep(string filterFlag, uint data, uint sortKey, string? secondFilter) => QueueUpdate(filterFlag, data, sortKey, secondFilter ?? "");

    void QueueUpdate(string filterFlag, uint data, uint sortKey, string secondFilter)
    {
        if (!mUpdateDic.TryGetValue(filterFlag, out var queued)) mUpdateDic[filterFlag] = queued = new List<WrapData>();
        queued.Add(new WrapData { flagValue = data, sortKey = sortKey, secondFilter = secondFilter });
    }

    /// <summary>New keys and tags take effect when the set is next shown; nothing is redrawn now.</summary>
    [ScriptVisible]
    public void RunUpdateItem()
    {
        foreach (var (flag, records) in mUpdateDic)
        {
            if (!mFilterList.TryGetValue(flag, out var info)) continue;
            foreach (var record in records)
            {
                var index = info.IndexOf(record.flagValue);
                if (index < 0) continue;
                // Records apply in queue order to the first entry with the value, so the last one
                // queued for a value wins. The entry's parameter and item binding stay.
                info.mWarpDataList[index].sortKey = record.sortKey;
                info.mWarpDataList[index].secondFilter = record.secondFilter;
            }
        }
        mUpdateDic.Clear();
    }

    /// <summary>The wrap function's call: (item, value, data index, flag, set name, parameter).</summary>
    void CallWrap(SceneObject item, WrapData entry, int index, string flag, string operation)
    {
        // The set name passed is the shown one, so callers must be working on the shown set, as
        // Refill checks. Without a live function nothing is called.
        if (mLuaCall is not { IsAlive: true } wrap) return;
        // A script error is logged here, so one failing item does not stop FillAll from filling
        // the rest.
        try { wrap.LazyCall(item, entry.flagValue, index, flag, mFilterFlag, entry.param); }
        catch (LuaException e) { EngineLog.Error($"[ItemWrap.{operation}] {e.Message}"); }
    }

    /// <summary>
    /// ShowSelectTab names tabs with this text; the invariant culture keeps it the same under any
    /// system language.
    /// </summary>
    static string ValueText(uint value) => value.ToString(CultureInfo.InvariantCulture);
}
