using System.Collections;
using Engine;
using Engine.UI;
using Lua;

/// <summary>
/// An on/off slider: its knob slides against one edge of the track or the other and the colours of the track and the
/// two state labels cross-fade, eased, over a short time on the scene's clock. <see cref="m_IsReverst"/> inverts the
/// sense of the stored state; <see cref="isOn"/> and the value event speak in the sense the player sees.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class Switch : OnOffControl
{
    public const string OnKey = "ON", OffKey = "OFF";
    const float EdgeInset = 3f;

    [ScriptVisible] public bool isTweening;
    readonly Dictionary<string, Text?> m_OnOffText = new(StringComparer.Ordinal) { [OnKey] = null, [OffKey] = null };
    [ScriptVisible] public float TransitionDuration = 0.2f;
    [ScriptVisible] public Color[] m_textColor = [new(0.863f, 0.863f, 0.863f), new(0.392f, 0.392f, 0.392f)];
    [ScriptVisible] public Color[] PanelColor = [new(0.188f, 0.729f, 0.172f), new(0.78f, 0.38f, 0.333f)];
    [ScriptVisible] public Tween.Ease toggleTransition = Tween.Ease.Linear;
    [ScriptVisible] public Image? graphic;
    RectTransform? m_selectPanel;
    [SerializeField] bool m_IsReverst = true;

    Routine? transition;

    /// <summary>
    /// The state as the player sees it. Assigning stores it in that same sense, so it reads back as assigned, and raises
    /// the value event with it.
    /// </summary>
    [ScriptVisible]
    public bool isOn { get => m_IsOn ^ m_IsReverst; set => Set(value ^ m_IsReverst, true); }

    /// <summary>The "ON" and "OFF" labels, found among the switch's texts named "On" and "Off" while either is missing.</summary>
    [ScriptVisible]
    public Dictionary<string, Text?> OnOffText
    {
        get
        {
            if (Missing(m_OnOffText[OnKey]) || Missing(m_OnOffText[OffKey]))
                foreach (var text in SceneObject.GetComponentsInChildren<Text>(true))
                {
                    if (text.SceneObject.Name == "On") m_OnOffText[OnKey] = text;
                    else if (text.SceneObject.Name == "Off") m_OnOffText[OffKey] = text;
                }
            return m_OnOffText;
        }
    }

    /// <summary>The knob's rectangle: the graphic's, looked up again unless the one kept bears the switch's own name.</summary>
    [ScriptVisible]
    public RectTransform? selectedPanel
    {
        get
        {
            if (m_selectPanel == null || m_selectPanel.IsDestroyed || m_selectPanel.SceneObject.Name != SceneObject.Name)
                m_selectPanel = Missing(graphic) ? null : graphic!.RectTransform;
            return m_selectPanel;
        }
    }

    static bool Missing(Component? c) => c == null || c.IsDestroyed;

    protected override void OnEnable()
    {
        base.OnEnable();
        ToggleState(1f);
    }

    protected override void Start() => ToggleState(1f);

    /// <summary>The event carries the state as the player sees it.</summary>
    public override void Set(bool value, bool sendCallback)
    {
        if (m_IsOn == value) return;
        m_IsOn = value;
        PlayEffect(toggleTransition == Tween.Ease.None);
        if (sendCallback) onValueChanged.Invoke(m_IsOn ^ m_IsReverst);
    }

    /// <summary>Shows the state at once when asked, then (re)starts the transition, which an unchanging easing ends at once.</summary>
    void PlayEffect(bool instant)
    {
        if (Missing(graphic)) return;
        if (instant) ToggleState(1f);
        StopRoutine(transition);
        transition = null;
        if (IsActiveAndEnabled) transition = StartRoutine(Slide());
    }

    IEnumerator Slide()
    {
        isTweening = true;
        var start = Time.TimeSinceLevelLoad;
        while (toggleTransition != Tween.Ease.None && TransitionDuration > 0)
        {
            var elapsed = (Time.TimeSinceLevelLoad - start) / TransitionDuration;
            if (elapsed >= 1f) break;
            ToggleState(elapsed);
            yield return null;
        }
        ToggleState(1f);
        isTweening = false;
    }

    /// <summary>The look at ratio r of the transition (1 when it has finished).</summary>
    void ToggleState(float r)
    {
        if (Missing(graphic) || !IsInteractable() || selectedPanel is not { } panel) return;
        if (Tween.Equations.Of(toggleTransition) is { } ease && TransitionDuration > 0)
            r = ease(TransitionDuration * r, 0f, 1f, TransitionDuration);
        var same = m_IsOn == m_IsReverst;
        var width = panel.Rect.Width;
        panel.SetInsetAndSizeFromParentEdge(same ? RectTransform.Edge.Right : RectTransform.Edge.Left, (1f - r) * width + EdgeInset, width);
        if (PanelColor.Length >= 2) graphic!.Color = Cross(PanelColor, same, r);
        var labels = OnOffText;
        if (m_textColor.Length < 2 || Missing(labels[OnKey]) || Missing(labels[OffKey])) return;
        labels[OnKey]!.Color = Cross(m_textColor, same, r);
        labels[OffKey]!.Color = Cross(m_textColor, !same, r);
    }

    static Color Cross(Color[] pair, bool forward, float r) => forward ? Color.Lerp(pair[0], pair[1], r) : Color.Lerp(pair[1], pair[0], r);

    /// <summary>
    /// After the toolkit's tint the knob keeps its colour: disabled it only takes the disabled alpha, and in any other
    /// state the normal alpha again.
    /// </summary>
    protected override void DoStateTransition(State state, bool instant)
    {
        base.DoStateTransition(state, instant);
        if (Missing(graphic)) return;
        var g = graphic!;
        if (state == State.Disabled) g.Color = g.Color with { A = Colors.disabledColor.A };
        else if (g.Color.A != Colors.normalColor.A) g.Color = g.Color with { A = Colors.normalColor.A };
    }
}
