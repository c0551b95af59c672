using Engine;

namespace CvUIFrameWork;

// The scripts' data operations. Before the first Show they change only the data; after it the objects follow at once.
public partial class UIAccordion
{
    /// <summary>Builds every header and opens the first item; items that are open stay open.</summary>
    public void Show()
    {
        var entries = mItemList.Snapshot();
        foreach (var (name, info) in entries)
        {
            // A stable sort, highest key first: rows of equal keys keep their order.
            info.mDetailList = info.mDetailList.OrderByDescending(d => d.mSortKey).ToList();
            BuildItemObject(name, info);
            info.uiItemObj?.SetActive(!(mItemList.Count == 1 && mbHideOneItem));
        }
        if (entries.Count > 0 && entries[0].Value.uiItemObj?.GetComponent<UITab>() is { } first)
        {
            first.SetSelectState(false, null);
            first.ClickTab(first, null);
        }
        mbWrapFlag = true;
    }

    /// <summary>Gives the item exactly count details with data 0 to count - 1, making the item when it is new.</summary>
    public void SetDataCount(string itemName, int count)
    {
        if (uiDetailTemplete == null) return;
        var details = new List<DetailInfo>();
        for (var i = 0; i < count; i++) details.Add(new DetailInfo { mFlagData = (uint)i });
        if (mItemList.TryGetValue(itemName, out var info))
        {
            var reopen = mbWrapFlag && info.mbFoldState;
            if (reopen) ClearItem(info);
            info.mDetailList = details;
            if (reopen) UpdateItemAction(itemName);
            return;
        }
        if (uiItemTemplete == null) return;
        AddNew(itemName, new ItemInfo { mDetailList = details });
    }

    public void AddItem(string itemName)
    {
        if (!mItemList.ContainsKey(itemName)) AddNew(itemName, new ItemInfo());
    }

    void AddNew(string itemName, ItemInfo info)
    {
        mItemList.Add(itemName, info);
        if (mbWrapFlag) BuildItemObject(itemName, info);
    }

    /// <summary>Appends a detail; an open item gets its row at once, placed as rows are, without sorting again.</summary>
    public void AddData(string itemName, uint data, long sortKey = 0)
    {
        var detail = new DetailInfo { mFlagData = data, mSortKey = sortKey };
        if (!mItemList.TryGetValue(itemName, out var info))
        {
            AddNew(itemName, new ItemInfo { mDetailList = [detail] });
            return;
        }
        info.mDetailList.Add(detail);
        if (mbWrapFlag && info.mbFoldState && info.uiItemObj?.GetComponent<UITabGroup>() is { } rows)
            BuildDetailObject(itemName, info, info.mDetailList.Count - 1, rows);
    }

    /// <summary>
    /// Removes the first detail with that data and gives its row back. The other rows keep the positions they were
    /// built with until the item is built again. When the row was where the next one goes, the next goes after the
    /// row before it, or after the header.
    /// </summary>
    public void RemoveData(string itemName, uint data)
    {
        if (!mItemList.TryGetValue(itemName, out var info)) return;
        var index = info.mDetailList.FindIndex(d => d.mFlagData == data);
        if (index < 0) return;
        var row = info.mDetailList[index].mRunGameObject;
        if (row != null)
        {
            if (info.mUpTransfom == row.Transform)
                info.mUpTransfom = info.mDetailList.Take(index).LastOrDefault(d => d.mRunGameObject != null)?.mRunGameObject!.Transform ?? info.uiItemObj?.Transform;
            Return(row);
        }
        info.mDetailList.RemoveAt(index);
    }

    /// <summary>Gives the item's objects back and forgets it; with auto-fold the item before it (or the first left) shows its first row.</summary>
    public void RemoveItem(string itemName)
    {
        if (!mItemList.TryGetValue(itemName, out var info)) return;
        var hasNeighbour = mItemList.TryGetNeighbour(itemName, out var neighbour);
        Return(info.uiItemObj);
        if (info.mbFoldState) ClearItem(info);
        mItemList.Remove(itemName);
        if (uiIsAutoFold && hasNeighbour) ShowFirstItemDetail(neighbour);
    }

    public void ClearData()
    {
        foreach (var (name, _) in mItemList.Snapshot()) RemoveItem(name);
        mItemList.Clear();
        mbWrapFlag = false;
    }

    /// <summary>Asks the scripts to fill the header again, and the rows when the item is open, with the flag.</summary>
    public void UpdateItem(string itemName, string updateFlag)
    {
        if (!mbWrapFlag || !mItemList.TryGetValue(itemName, out var info) || info.uiItemObj == null) return;
        onBuildItem.Invoke(itemName, info.uiItemObj, updateFlag);
        if (!info.mbFoldState || onBuildDetail == null) return;
        for (var i = 0; i < info.mDetailList.Count; i++)
            if (info.mDetailList[i].mRunGameObject is { } row) onBuildDetail(itemName, row, info.mDetailList[i].mFlagData, i, updateFlag);
    }

    public void UpdateItemData(string itemName, int index, uint newData, string updateFlag)
    {
        if (!mbWrapFlag || !mItemList.TryGetValue(itemName, out var info) || index < 0 || index >= info.mDetailList.Count) return;
        var detail = info.mDetailList[index];
        detail.mFlagData = newData;
        if (info.mbFoldState && detail.mRunGameObject is { } row) onBuildDetail?.Invoke(itemName, row, newData, index, updateFlag);
    }

    public void SetIsHideOneItem(bool bHide) => mbHideOneItem = bHide;

    /// <summary>Sets the row order of one item, or of every item for an empty name; open items are built again.</summary>
    public void SetIsReverserOrder(string itemName, bool bReverseOrder)
    {
        foreach (var (name, info) in mItemList.Snapshot())
        {
            if ((itemName.Length > 0 && name != itemName) || info.uiIsReverseOrder == bReverseOrder) continue;
            info.uiIsReverseOrder = bReverseOrder;
            if (!info.mbFoldState) continue;
            ClearItem(info);
            UpdateItemAction(name);
            ShowFirstItemDetail(info);
        }
    }
}
