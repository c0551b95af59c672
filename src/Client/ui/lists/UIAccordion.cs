using System.Globalization;
using Engine;
using Engine.UI;
using GameFramework;

namespace CvUIFrameWork;

/// <summary>
/// A fold-out list: item headers, each of which opens to show its detail rows directly below it, all siblings under
/// one content object whose layout arranges them. The headers are this group's tabs; each header's object carries a
/// second group whose tabs are its rows. Headers and rows come from two templates through two pools. Scripts fill
/// the items and bind their content through the build callbacks, and hear which row was chosen.
/// </summary>
public partial class UIAccordion : UITabGroup
{
    /// <summary>A header placed in the template beforehand.</summary>
    [Serializable]
    public sealed class StaticItem
    {
        public string uiItemName = "";
        public UITab? uiStaticItem;
    }

    public sealed class ItemInfo
    {
        public bool uiIsReverseOrder;
        /// <summary>True while the item is open: its rows exist.</summary>
        public bool mbFoldState;
        /// <summary>The object after which the next row goes.</summary>
        public Transform? mUpTransfom;
        public SceneObject? uiItemObj;
        public List<DetailInfo> mDetailList = new();
    }

    public sealed class DetailInfo
    {
        public uint mFlagData;
        public long mSortKey;
        /// <summary>The row while its item is open.</summary>
        public SceneObject? mRunGameObject;
    }

    /// <summary>(item name, row object, data, position, the refresh flag or the empty text on first binding).</summary>
    public delegate void BuildDetailCallback(string itemName, SceneObject detailObj, uint data, int index, string callFlag);

    public List<StaticItem?> mStaticItem = new();
    public SceneObject? uiContent;
    public SceneObject? uiItemTemplete;
    public SceneObject? uiDetailTemplete;
    public bool uiIsAutoFold = true;
    public bool uiIsDefaultSelectDetailEvent = true;

    /// <summary>(item name, data, position): a row was chosen.</summary>
    public UIEvent<string, uint, int> onClickDetails = new();

    /// <summary>(item name, header object, the refresh flag or the empty text on first binding).</summary>
    public UIEvent<string, SceneObject, string> onBuildItem = new();

    public BuildDetailCallback? onBuildDetail;

    readonly VacatedSlotMap<string, ItemInfo> mItemList = new(StringComparer.Ordinal);
    string mStrDetailPoolName = "", mStrItemPoolName = "";
    string mCurSelectionItem = "";
    bool mbHideOneItem;
    bool mbWrapFlag;

    /// <summary>Whether opening an item closes the one opened before.</summary>
    public bool IsAutoFold
    {
        get => uiIsAutoFold;
        set
        {
            uiIsAutoFold = value;
            SetIsAutoFold(value);
        }
    }

    /// <summary>Sets the headers' re-click mode only: a re-click changes nothing with auto-fold, and toggles its item without.</summary>
    public void SetIsAutoFold(bool bAutoFold) => SetReClickType(bAutoFold ? TabSingletionReClick.UnCheck : TabSingletionReClick.ReAcition);

    protected override void Awake()
    {
        SetSelectListener(OnItemSelected);
        SetIsAutoFold(uiIsAutoFold);
        mStrDetailPoolName = MakePool(uiDetailTemplete);
        mStrItemPoolName = MakePool(uiItemTemplete);
        foreach (var item in mStaticItem)
        {
            // A second header of a name already placed is left out: names are the items' keys.
            if (item?.uiStaticItem is not { IsDestroyed: false } tab || mItemList.ContainsKey(item.uiItemName)) continue;
            RegisterTab(tab);
            tab.SetSelectState(false, null);
            tab.uiTabGroup = this;
            tab.uiTabName = item.uiItemName;
            mItemList.Add(item.uiItemName, new ItemInfo { uiItemObj = tab.SceneObject });
        }
    }

    static string MakePool(SceneObject? template)
    {
        if (template == null) return "";
        var pools = EasyPoolManager.Instance;
        var name = template.Name + "_Pool_" + pools.GetUnRepeatPoolGUID();
        pools.InitCustomPool(name, template, 1, EasyPoolInflationType.INCREMENT);
        template.SetActive(false);
        return name;
    }

    protected override void OnDestroy()
    {
        if (EasyPoolManager.Existing is not { } pools) return;
        if (mStrDetailPoolName.Length > 0) pools.ClearPool(mStrDetailPoolName);
        if (mStrItemPoolName.Length > 0) pools.ClearPool(mStrItemPoolName);
    }

    /// <summary>A copy from the pool, placed last under the content; none without the pool.</summary>
    SceneObject? Take(string poolName)
    {
        if (poolName.Length == 0 || uiContent == null) return null;
        var o = EasyPoolManager.Instance.GetObjectFromPool(poolName);
        if (o == null) return null;
        o.Transform.SetParent(uiContent.Transform, false);
        o.Transform.SetAsLastSibling();
        o.Transform.LocalScale = System.Numerics.Vector3.One;
        o.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        return o;
    }

    static void Return(SceneObject? o)
    {
        if (o != null && !o.IsDestroyed) EasyPoolManager.Existing?.ReturnObjectToPool(o);
    }

    /// <summary>Makes the header object when the item has none, readies its row group and tab, and asks the scripts to fill it.</summary>
    void BuildItemObject(string itemName, ItemInfo info)
    {
        if (info.uiItemObj == null)
        {
            var taken = Take(mStrItemPoolName);
            if (taken == null) return;
            taken.Name = itemName;
            info.uiItemObj = taken;
        }
        var o = info.uiItemObj;
        var details = o.GetComponent<UITabGroup>() ?? o.AddComponent<UITabGroup>();
        details.SetReClickType(uiIsAutoFold ? TabSingletionReClick.UnCheck : TabSingletionReClick.ReAcition);
        details.SetSelectListener(OnDetailSelected);
        details.IsRoot = true;
        SetUpHeader(itemName, info);
        onBuildItem.Invoke(itemName, o, "");
    }

    /// <summary>The header's tab belongs to this group by name; it is not listed here, so the group's last tab decides.</summary>
    void SetUpHeader(string itemName, ItemInfo info)
    {
        var o = info.uiItemObj!;
        var tab = o.GetComponent<UITab>() ?? o.AddComponent<UITab>();
        tab.uiTabGroup = this;
        tab.uiTabName = itemName;
        o.Name = itemName;
    }

    /// <summary>Opens the item: its rows are made in list order. An item whose header has no row group yet stays shut.</summary>
    void UpdateItemAction(string itemName)
    {
        if (!mItemList.TryGetValue(itemName, out var info) || info.uiItemObj?.GetComponent<UITabGroup>() is not { } details) return;
        // Opening an open item again would leave its rows behind.
        if (info.mbFoldState) ClearItem(info);
        info.mbFoldState = true;
        mCurSelectionItem = itemName;
        SetUpHeader(itemName, info);
        details.IsRoot = true;
        for (var i = 0; i < info.mDetailList.Count; i++) BuildDetailObject(itemName, info, i, details);
    }

    void BuildDetailObject(string itemName, ItemInfo info, int index, UITabGroup details)
    {
        var o = Take(mStrDetailPoolName);
        if (o == null) return;
        var detail = info.mDetailList[index];
        detail.mRunGameObject = o;
        var position = index.ToString(CultureInfo.InvariantCulture);
        o.Name = itemName + "_" + position;
        var tab = o.GetComponent<UITab>() ?? o.AddComponent<UITab>();
        if (tab.uiTabGroup != null && !tab.uiTabGroup.IsDestroyed) tab.uiTabGroup.UnRegisterTab(tab);
        tab.SetSelectState(false, o);
        tab.uiTabGroup = details;
        tab.uiTabName = position;
        details.RegisterTab(tab);
        // Without reverse order each row goes directly under the header, so the list shows last row first.
        var anchor = Anchor(info);
        o.Transform.SetSiblingIndex(anchor.GetSiblingIndex() + 1);
        info.mUpTransfom = info.uiIsReverseOrder ? o.Transform : anchor;
        onBuildDetail?.Invoke(itemName, o, detail.mFlagData, index, "");
    }

    Transform Anchor(ItemInfo info) =>
        info.mUpTransfom is { IsDestroyed: false } up && up.Parent == uiContent?.Transform ? up : info.uiItemObj!.Transform;

    /// <summary>Closes the item: its rows go back to the pool.</summary>
    void ClearItem(ItemInfo info)
    {
        foreach (var detail in info.mDetailList)
        {
            Return(detail.mRunGameObject);
            detail.mRunGameObject = null;
        }
        info.mbFoldState = false;
        info.mUpTransfom = info.uiItemObj?.Transform;
    }

    /// <summary>Chooses the row shown on top, as a click without a user would.</summary>
    void ShowFirstItemDetail(ItemInfo info)
    {
        if (info.mDetailList.Count == 0) return;
        var top = info.uiIsReverseOrder ? info.mDetailList[0] : info.mDetailList[^1];
        if (top.mRunGameObject?.GetComponent<UITab>() is { } tab) tab.ClickTab(tab, null);
    }

    void OnItemSelected(UITab tab, bool bSelect, SceneObject? resourceTab)
    {
        if (!bSelect || !mItemList.TryGetValue(tab.uiTabName, out var info)) return;
        if (uiIsAutoFold)
        {
            if (mItemList.TryGetValue(mCurSelectionItem, out var open)) ClearItem(open);
        }
        else if (info.mbFoldState)
        {
            ClearItem(info);
            return;
        }
        UpdateItemAction(tab.uiTabName);
        ShowFirstItemDetail(info);
    }

    /// <summary>A chosen row is reported under the item that owns it, with that item's data at the row's position.</summary>
    void OnDetailSelected(UITab tab, bool bSelect, SceneObject? resourceTab)
    {
        if (!bSelect || (resourceTab == null && !uiIsDefaultSelectDetailEvent)) return;
        if (!TryOwner(tab, out var itemName, out var info)) return;
        if (!int.TryParse(tab.uiTabName, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var index)) return;
        if (index < 0 || index >= info.mDetailList.Count) return;
        onClickDetails.Invoke(itemName, info.mDetailList[index].mFlagData, index);
    }

    bool TryOwner(UITab row, out string itemName, out ItemInfo info)
    {
        var header = row.uiTabGroup?.SceneObject;
        foreach (var (name, item) in mItemList.Entries)
            if (item.uiItemObj != null && item.uiItemObj == header)
            {
                (itemName, info) = (name, item);
                return true;
            }
        (itemName, info) = ("", null!);
        return false;
    }
}
