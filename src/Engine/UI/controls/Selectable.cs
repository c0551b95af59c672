/*
 * Turns pointer and selection events into three flags, which together with the interactable check
 * decide one state, and tints the target graphic to match. Each handler changes its flag first and
 * then calls ShowState, which works out the current state afresh and passes it to
 * DoStateTransition. Subclasses extend the handlers and that last step. Overrides that skip the
 * base handler leave the flags, and so the tint, behind.
 */
namespace Engine.UI;

/// <summary>
/// Base of the controls: whether it responds (its own flag and the canvas groups above it), and the tint of its target
/// graphic for the normal, highlighted, pressed, selected and disabled states. A press selects it.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    public enum Transition { None, ColorTint }

    protected enum State { Normal, Highlighted, Pressed, Selected, Disabled }

    [SerializeField] bool interactable = true;
    [SerializeField] Transition transition = Transition.ColorTint;
    [SerializeField] Graphic? targetGraphic;
    [SerializeField] SelectableColors colors = new();

    bool pointerInside, pointerDown, hasSelection;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            ShowState(false);
        }
    }

    public Transition TransitionMode { get => transition; set { transition = value; ShowState(true); } }

    public Graphic? TargetGraphic
    {
        get => EngineObject.IsNull(targetGraphic) ? null : targetGraphic;
        set { targetGraphic = value; ShowState(true); }
    }

    public SelectableColors Colors { get => colors; set { colors = value ?? new SelectableColors(); ShowState(true); } }

    public RectTransform RectTransform => RectTransform.Ensure(SceneObject);

    /// <summary>Whether the control responds: its own flag, and no canvas group above it saying no.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.AllowsInteraction(SceneObject);

    /// <summary>
    /// The first match wins, so a disabled control never looks pressed and hover hides selection.
    /// Leaving with the button held clears pointerInside only, so the control still shows as
    /// pressed until the release.
    /// </summary>
    protected State CurrentState =>
        !IsInteractable() ? State.Disabled : pointerDown ? State.Pressed : pointerInside ? State.Highlighted : hasSelection ? State.Selected : State.Normal;

    protected override void Awake()
    {
        RectTransform.Ensure(SceneObject);
        // Only fills in a graphic when none was assigned. It writes the field, not the property,
        // so nothing is tinted here; OnEnable does that.
        if (TargetGraphic == null) targetGraphic = GetComponent<Graphic>();
    }

    protected override void OnEnable() => ShowState(true);

    protected override void OnDisable()
    {
        // Cleared before showing, so a control put away while hovered or pressed does not come
        // back with that look.
        pointerInside = pointerDown = hasSelection = false;
        ShowState(true);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        pointerInside = true;
        ShowState(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        pointerInside = false;
        ShowState(false);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        // A press on a control that does not respond neither selects it nor sets the flag.
        if (!IsInteractable()) return;
        pointerDown = true;
        eventData.EventSystem?.SetSelectedGameObject(SceneObject);
        ShowState(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        // Not guarded by IsInteractable, so a control disabled during a press still drops its
        // pressed flag.
        pointerDown = false;
        ShowState(false);
    }

    public virtual void OnSelect(EventSystem eventSystem)
    {
        hasSelection = true;
        ShowState(false);
    }

    public virtual void OnDeselect(EventSystem eventSystem)
    {
        hasSelection = false;
        ShowState(false);
    }

    void ShowState(bool instant)
    {
        if (SceneObject == null) return;
        DoStateTransition(CurrentState, instant);
    }

    /// <summary>Shows a state: the toolkit tints the target graphic; a control may add its own look after that.</summary>
    protected virtual void DoStateTransition(State state, bool instant)
    {
        if (transition != Transition.ColorTint || TargetGraphic is not { } g) return;
        var tint = state switch
        {
            State.Highlighted => colors.highlightedColor,
            State.Pressed => colors.pressedColor,
            State.Selected => colors.selectedColor,
            State.Disabled => colors.disabledColor,
            _ => colors.normalColor,
        };
        // A duration of 0 applies the tint at once, which is also done whenever the control is not
        // active and enabled.
        g.CrossFadeColor(tint * colors.colorMultiplier, instant || !IsActiveAndEnabled ? 0 : colors.fadeDuration, true, true);
    }
}
