using CvUIFrameWork;
using Engine;
using Lua;

/// <summary>
/// What the scripts drive tab groups through. It binds every tab group of its subtree (once) to one script function
/// and to <see cref="OnLocationEvent"/>, and tells the global behaviour manager of every real tab click. A selection
/// reaches the function when it is a selection, or a deselection in a multi-state group; a click on a disabled tab
/// reaches it with false as the last argument. Its other members act on the group on its own object.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class UITabGroupScript : Component
{
    /// <summary>(tab name, tab object, selected, the tab the user really clicked or none, the tab is enabled).</summary>
    public delegate void OnLocationHandler(string tabName, SceneObject tabObj, bool bSelect, SceneObject? resourceTab, bool bEnable);

    [ScriptVisible] public bool uiAutoInit;

    [ScriptVisible] public event OnLocationHandler? OnLocationEvent;

    bool mbInited, awoken;
    LuaFunction? mLuaCall;

    UITabGroup? Group => GetComponent<UITabGroup>();

    // The scripts' Awake hides the engine's; the first enabling is the moment the component starts up.
    protected override void OnEnable()
    {
        if (awoken) return;
        awoken = true;
        Awake();
    }

    protected override void OnDestroy()
    {
        ScriptHandles.Release(ref mLuaCall);
        OnLocationEvent = ScriptEvent.WithoutScriptHandlers(OnLocationEvent);
    }

    /// <summary>Binds the groups when the template asks for it.</summary>
    [ScriptVisible]
    public new void Awake()
    {
        if (uiAutoInit) TryInitGroup();
    }

    /// <summary>Keeps the function in place of the one before and binds the groups, unless they are already.</summary>
    [ScriptVisible]
    public void SetLuaCall(LuaFunction? func)
    {
        ScriptHandles.Replace(ref mLuaCall, func);
        uiAutoInit = false;
        TryInitGroup();
    }

    void TryInitGroup()
    {
        if (mbInited) return;
        mbInited = true;
        Bind(SceneObject);
    }

    // Switched-off objects and what lies under them are left alone. Their own switch is what counts: a panel's
    // script binds while the panel is still being switched on, before its children count as active.
    void Bind(SceneObject o)
    {
        foreach (var group in o.GetComponents<UITabGroup>())
        {
            group.SetSelectListener((tab, bSelect, resourceTab) => OnSelected(group, tab, bSelect, resourceTab));
            group.SetDisableListener((tab, bSelect, resourceTab) => OnDisabledClick(tab, bSelect, resourceTab));
        }
        foreach (var child in o.Transform.Children)
            if (child.SceneObject.ActiveSelf) Bind(child.SceneObject);
    }

    void OnSelected(UITabGroup group, UITab tab, bool bSelect, SceneObject? resourceTab)
    {
        OnLocationEvent?.Invoke(tab.uiTabName, tab.SceneObject, bSelect, resourceTab, true);
        if (bSelect && resourceTab != null) NotifyClick(tab);
        if (!bSelect && group.GroupType != TabGroupType.MuiltState) return;
        CallScript(tab, bSelect, resourceTab, true);
    }

    void OnDisabledClick(UITab tab, bool bSelect, SceneObject? resourceTab)
    {
        OnLocationEvent?.Invoke(tab.uiTabName, tab.SceneObject, bSelect, resourceTab, false);
        if (!bSelect) return;
        if (resourceTab != null) NotifyClick(tab);
        CallScript(tab, true, resourceTab, false);
    }

    void NotifyClick(UITab tab) => Core.Instance.GlobalBehaviourMgr?.OnTabClickOverEvent(SceneObject.Name, tab.SceneObject.Name, tab.uiClickAudio);

    // Read when called, so a function set after binding is the one used.
    void CallScript(UITab tab, bool bSelect, SceneObject? resourceTab, bool bEnable)
    {
        if (mLuaCall is { IsAlive: true } f) f.CallWith(new LuaArguments<string, SceneObject, bool, SceneObject?, bool>(tab.uiTabName, tab.SceneObject, bSelect, resourceTab, bEnable));
    }

    /// <summary>Enables or disables the tab of that name; <paramref name="bGray"/> changes nothing.</summary>
    [ScriptVisible]
    public void SetEnableState(string tabName, bool bEnable, bool bGray) => Group?.SetTabEnableState(tabName, bEnable);

    [ScriptVisible]
    public bool LocationTab(string tabName) => Group?.LocationTab(tabName) ?? false;

    [ScriptVisible]
    public bool LocationTabByGameObject(SceneObject? obj) => Group?.LocationTabByGameObject(obj) ?? false;

    [ScriptVisible]
    public string GetCurLocation() => Group?.GetCurTab() ?? "";

    [ScriptVisible]
    public SceneObject? GetCurLocationObj() => Group?.getCurTabObj();

    /// <summary>Names the tab with any text, the empty one too; the object keeps its name.</summary>
    [ScriptVisible]
    public void SetTabName(SceneObject? obj, string? tabName)
    {
        if (obj?.GetComponent<UITab>() is { } tab) tab.uiTabName = tabName ?? "";
    }

    [ScriptVisible]
    public void SetMultiState(bool bMultiState = false) =>
        Group?.SetGroupType(bMultiState ? TabGroupType.MuiltState : TabGroupType.TabSingletion);

    /// <summary>0, 1 or 2 as the re-click modes; any other value acts as a click that changes nothing.</summary>
    [ScriptVisible]
    public void SetReClickType(int clickType) => Group?.SetReClickType((TabSingletionReClick)clickType);
}
