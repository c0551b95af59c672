using Engine;
using Engine.UI;

namespace CvUIFrameWork;

/// <summary>
/// A tab button: objects shown or hidden while it is selected, not selected or disabled, labels coloured by state,
/// tweens played on selection, and its click passed to its group, which decides what the click selects.
/// </summary>
public class UITab : Component
{
    /// <summary>A label recoloured by the tab's state.</summary>
    [Serializable]
    public sealed class TabFont
    {
        public Text? uiLabel;
        public Color uiCommonColor = Color.White;
        public Color uiSelectColor = Color.White;
        public Color uiUnableColor = Color.Grey;
    }

    /// <summary>A tween played forward on selection, and back on deselection when asked.</summary>
    [Serializable]
    public sealed class TabTween
    {
        public UITweener? uiTween;
        public bool uiBeReverserBack;
    }

    public List<SceneObject?> uiSelectStateShowObjs = new();
    public List<SceneObject?> uiNormalStateShowObjs = new();
    public List<SceneObject?> uiUnableStateShowObjs = new();
    public List<SceneObject?> uiUnableStateHideObjs = new();
    public List<TabFont?> uiShowFontLabel = new();
    public List<TabTween?> uiTweenList = new();
    public UITabGroup? uiTabGroup;
    public string uiTabName = "";
    public int uiClickAudio = -1;

    bool mbSelectState;
    bool mbEnable = true;

    public bool IsSelect => mbSelectState;

    public bool IsEnable => mbEnable;

    // At the first activation, so a tab shown by a list is in its group before the list selects it.
    protected override void Awake() => OnInit();

    protected override void OnDestroy() => uiTabGroup?.UnRegisterTab(this);

    public virtual void OnInit()
    {
        if (uiTabGroup != null && !uiTabGroup.IsDestroyed) uiTabGroup.RegisterTab(this);
        if (string.IsNullOrEmpty(uiTabName)) uiTabName = SceneObject.Name;
        if (GetComponent<Button>() is { } button) button.OnClick.AddListener(() => ClickTab(this, SceneObject));
        else EventTriggerListener.Get(SceneObject).onClick = _ => ClickTab(this, SceneObject);
        SetEach(uiSelectStateShowObjs, false);
        SetEach(uiUnableStateShowObjs, false);
        SetEach(uiNormalStateShowObjs, true);
        foreach (var font in uiShowFontLabel)
            if (font?.uiLabel is { IsDestroyed: false } label) label.Color = font.uiCommonColor;
        mbSelectState = IsDefalutSelect();
    }

    /// <summary>Switches each present object to the state, touching only those not in it.</summary>
    static void SetEach(List<SceneObject?> objects, bool active)
    {
        foreach (var o in objects)
            if (o != null && !o.IsDestroyed && o.ActiveSelf != active) o.SetActive(active);
    }

    /// <summary>Disabling keeps the selection and tells nobody; enabling shows the selection again.</summary>
    public virtual void SetEnableState(bool bEnable)
    {
        mbEnable = bEnable;
        ChangeEnableState(bEnable);
        if (bEnable) ChangeSelectState(mbSelectState);
    }

    /// <summary>Asks the group what the click does; every caller passes the tab itself.</summary>
    public virtual void ClickTab(UITab tab, SceneObject? resourceTab)
    {
        if (tab.uiTabGroup != null && !tab.uiTabGroup.IsDestroyed) tab.uiTabGroup.OnTabClick(this, resourceTab);
    }

    public virtual void SetSelectState(bool bSelect, SceneObject? resourceTab)
    {
        if (bSelect == mbSelectState) return;
        mbSelectState = bSelect;
        ChangeSelectState(bSelect);
        SetEach(uiUnableStateShowObjs, false);
        foreach (var entry in uiTweenList)
        {
            if (entry?.uiTween is not { IsDestroyed: false } tween) continue;
            if (bSelect) tween.Play(true);
            else if (entry.uiBeReverserBack && tween.style == UITweener.Style.Once) tween.Play(false);
        }
        if (uiTabGroup != null && !uiTabGroup.IsDestroyed) uiTabGroup.OnSelectStateChange(this, bSelect, resourceTab);
    }

    public virtual bool IsDefalutSelect() => false;

    public void ChangeEnableState(bool bEnable)
    {
        SetEach(uiUnableStateShowObjs, !bEnable);
        SetEach(uiUnableStateHideObjs, bEnable);
        if (bEnable) return;
        foreach (var font in uiShowFontLabel)
            if (font?.uiLabel is { IsDestroyed: false } label) label.Color = font.uiUnableColor;
    }

    public void ChangeSelectState(bool bSelect)
    {
        SetEach(uiSelectStateShowObjs, bSelect);
        SetEach(uiNormalStateShowObjs, !bSelect);
        foreach (var font in uiShowFontLabel)
            if (font?.uiLabel is { IsDestroyed: false } label) label.Color = bSelect ? font.uiSelectColor : font.uiCommonColor;
    }
}
