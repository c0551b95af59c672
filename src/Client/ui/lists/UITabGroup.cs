using Engine;

namespace CvUIFrameWork;

/// <summary>
/// The tabs under a common parent and the rules of their selection: one at a time with three ways to treat a click on
/// the selected tab, or each tab a toggle of its own. A group inside a tab of an outer group (not a root) selects that
/// tab when one of its own is selected, and is cleared when that tab is deselected. Two listeners hear selection
/// changes and clicks on disabled tabs.
/// </summary>
public class UITabGroup : Component
{
    /// <summary>(tab, selected, the tab the user really clicked or none).</summary>
    public delegate void TabSelectCallback(UITab tab, bool bSelect, SceneObject? resourceTab);

    [SerializeField] TabGroupType mGroupType = TabGroupType.TabSingletion;
    [SerializeField] TabSingletionReClick mReClickType = TabSingletionReClick.UnCheck;
    public bool IsRoot = true;

    UITab? mLastTab;
    readonly List<UITab> mTabList = new();
    TabSelectCallback? mCall;
    TabSelectCallback? mDisableCall;

    public TabGroupType GroupType => mGroupType;

    /// <summary>The tab clicked or located last; a destroyed one counts as none.</summary>
    UITab? LastTab => mLastTab != null && !mLastTab.IsDestroyed ? mLastTab : null;

    public void RegisterTab(UITab tab)
    {
        if (!mTabList.Contains(tab)) mTabList.Add(tab);
    }

    public void UnRegisterTab(UITab tab) => mTabList.Remove(tab);

    public void OnSelectStateChange(UITab tab, bool bSelect, SceneObject? resourceTab) => mCall?.Invoke(tab, bSelect, resourceTab);

    public void SetSelectListener(TabSelectCallback? callback) => mCall = callback;

    public void SetDisableListener(TabSelectCallback? callback) => mDisableCall = callback;

    public void SetGroupType(TabGroupType type) => mGroupType = type;

    public void SetReClickType(TabSingletionReClick type) => mReClickType = type;

    public List<UITab> GetTabList() => mTabList;

    public string GetCurTab() => LastTab?.uiTabName ?? "";

    public SceneObject? getCurTabObj() => LastTab?.SceneObject;

    public UITab? GetTab(string strName)
    {
        foreach (var tab in mTabList)
            if (string.Equals(tab.uiTabName, strName, StringComparison.Ordinal)) return tab;
        return null;
    }

    /// <summary>Names the tab and its object alike; an empty name is refused.</summary>
    public bool SetTabName(SceneObject? objTab, string? tabName)
    {
        var tab = objTab?.GetComponent<UITab>();
        if (tab == null || string.IsNullOrEmpty(tabName)) return false;
        tab.uiTabName = tabName;
        objTab!.Name = tabName;
        return true;
    }

    public bool SetTabEnableState(string strTabName, bool bEnable)
    {
        var tab = GetTab(strTabName);
        if (tab == null) return false;
        tab.SetEnableState(bEnable);
        return true;
    }

    static UITabGroup? InnerGroup(UITab tab) => tab.GetComponent<UITabGroup>() is { IsRoot: false } inner ? inner : null;

    /// <summary>What a click on one of the tabs selects; see the rules of single and multiple selection.</summary>
    public void OnTabClick(UITab tab, SceneObject? resourceTab)
    {
        if (!tab.IsEnable)
        {
            mDisableCall?.Invoke(tab, true, resourceTab);
            return;
        }
        if (mGroupType == TabGroupType.MuiltState)
        {
            tab.SetSelectState(!tab.IsSelect, resourceTab);
            mLastTab = tab;
            return;
        }
        var last = LastTab;
        // A listener may change the list: the click goes through the tabs present when it began.
        foreach (var other in mTabList.ToArray())
        {
            if (other == tab || other == last || other.IsDestroyed) continue;
            other.SetSelectState(false, null);
            InnerGroup(other)?.ClearAllState();
        }
        if (last != null && last != tab)
        {
            last.SetSelectState(false, resourceTab);
            InnerGroup(last)?.ClearAllState();
        }
        if (last == tab && tab.IsSelect)
        {
            if (mReClickType == TabSingletionReClick.UnSelect)
            {
                tab.SetSelectState(false, resourceTab);
                mLastTab = tab;
                return;
            }
            if (mReClickType == TabSingletionReClick.ReAcition)
            {
                OnSelectStateChange(tab, true, resourceTab);
                mLastTab = tab;
                return;
            }
        }
        tab.SetSelectState(true, resourceTab);
        if (!IsRoot && GetComponent<UITab>() is { } outer) outer.ClickTab(outer, resourceTab);
        mLastTab = tab;
    }

    /// <summary>Deselects the last tab and clears the nested groups; the last tab stays remembered.</summary>
    public void ClearAllState()
    {
        LastTab?.SetSelectState(false, null);
        foreach (var tab in mTabList.ToArray())
            if (!tab.IsDestroyed) InnerGroup(tab)?.ClearAllState();
    }

    /// <summary>Selects the tab of that name as a click would, searching nested groups too.</summary>
    public bool LocationTab(string tabName) => LocationTab(this, this, tab => string.Equals(tab.uiTabName, tabName, StringComparison.Ordinal), true);

    public bool LocationTabByGameObject(SceneObject? objTab) => objTab != null && LocationTab(this, this, tab => tab.SceneObject == objTab, false);

    static bool LocationTab(UITabGroup asked, UITabGroup group, Func<UITab, bool> matches, bool byName)
    {
        var tabs = group.mTabList.ToArray();
        if (byName && asked.mGroupType == TabGroupType.MuiltState)
        {
            var any = false;
            foreach (var tab in tabs)
            {
                var match = matches(tab);
                tab.SetSelectState(false, null);
                if (!match) continue;
                tab.ClickTab(tab, null);
                any = true;
            }
            if (any) return true;
        }
        else
            foreach (var tab in tabs)
                if (matches(tab))
                {
                    tab.ClickTab(tab, null);
                    return true;
                }
        foreach (var tab in tabs)
            if (tab.GetComponent<UITabGroup>() is { } inner && LocationTab(asked, inner, matches, byName)) return true;
        return false;
    }
}
