using Engine;
using Engine.UI;
using Lua;

/// <summary>
/// A check box whose value set from code raises the value event only when it says so (<see cref="isSetOnValeuChange"/>);
/// a click always raises it. In a group, switching one on switches the others off, each reporting by its own choice.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class UIToggleEx : OnOffControl
{
    public enum ToggleTransition { None = 0, Fade = 1 }

    const float FadeSeconds = 0.1f;

    [ScriptVisible] public ToggleTransition toggleTransition = ToggleTransition.Fade;
    [ScriptVisible] public Graphic? graphic;
    [ScriptVisible] public bool isSetOnValeuChange;
    [SerializeField] UIToggleGroupEx? m_Group;

    /// <summary>Setting it from code raises the value event only when <see cref="isSetOnValeuChange"/> says so.</summary>
    [ScriptVisible]
    public bool isOn { get => m_IsOn; set => Set(value, isSetOnValeuChange); }

    [ScriptVisible]
    public UIToggleGroupEx? group
    {
        get => Present(m_Group);
        set
        {
            SetToggleGroup(value, true);
            PlayEffect(true);
        }
    }

    static UIToggleGroupEx? Present(UIToggleGroupEx? g) => g != null && !g.IsDestroyed ? g : null;

    protected override void OnEnable()
    {
        base.OnEnable();
        SetToggleGroup(m_Group, false);
        PlayEffect(true);
    }

    protected override void OnDisable()
    {
        SetToggleGroup(null, false);
        base.OnDisable();
    }

    /// <summary>Leaves the old group and joins the new one while enabled; an enabled toggle that is on tells it.</summary>
    void SetToggleGroup(UIToggleGroupEx? newGroup, bool setMemberValue)
    {
        Present(m_Group)?.UnregisterToggle(this);
        if (setMemberValue) m_Group = newGroup;
        var joined = Present(newGroup);
        if (joined == null || !IsActiveAndEnabled) return;
        joined.RegisterToggle(this);
        if (m_IsOn) joined.NotifyToggleOn(this);
    }

    /// <summary>
    /// A group that allows no empty choice keeps its last toggle on; a toggle switched on switches the rest of its
    /// group off.
    /// </summary>
    public override void Set(bool value, bool sendCallback)
    {
        if (m_IsOn == value) return;
        m_IsOn = value;
        if (Present(m_Group) is { } g && IsActiveAndEnabled && (m_IsOn || (!g.AnyTogglesOn() && !g.allowSwitchOff)))
        {
            m_IsOn = true;
            g.NotifyToggleOn(this);
        }
        PlayEffect(toggleTransition == ToggleTransition.None);
        if (sendCallback) onValueChanged.Invoke(m_IsOn);
    }

    /// <summary>An animation that shows or hides the check mark through its alpha switches the toggle to match.</summary>
    protected override void OnDidApplyAnimationProperties()
    {
        if (graphic == null || graphic.IsDestroyed) return;
        var shown = !MathX.Approximately(graphic.Color.A, 0f);
        if (shown != m_IsOn) Set(shown);
    }

    /// <summary>The check mark fades in or out, or shows the state at once.</summary>
    public void PlayEffect(bool instant)
    {
        if (graphic == null || graphic.IsDestroyed) return;
        graphic.CrossFadeAlpha(m_IsOn ? 1f : 0f, instant ? 0f : FadeSeconds, true);
    }
}
