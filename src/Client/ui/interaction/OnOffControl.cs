using Engine;
using Engine.UI;
using Lua;

/// <summary>
/// What the extended check box and the switch share: a stored on/off state that a click with the primary button, or
/// submit, flips (while the control is active and interactable), raising the value event.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public abstract class OnOffControl : Selectable, IPointerClickHandler, ISubmitHandler
{
    [ScriptVisible] public UIEvent<bool> onValueChanged = new();
    [SerializeField] protected bool m_IsOn;

    public void Set(bool value) => Set(value, true);

    /// <summary>Stores the state; the event is raised only with <paramref name="sendCallback"/>.</summary>
    public abstract void Set(bool value, bool sendCallback);

    [ScriptVisible]
    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerEventData.InputButton.Left) Flip();
    }

    [ScriptVisible]
    public void OnSubmit(EventSystem eventSystem) => Flip();

    void Flip()
    {
        if (IsActiveAndEnabled && IsInteractable()) Set(!m_IsOn, true);
    }

    // The canvas's rebuild notices: the control has nothing to rebuild.
    [ScriptVisible] public void Rebuild(int executing = 0) { }
    [ScriptVisible] public void LayoutComplete() { }
    [ScriptVisible] public void GraphicUpdateComplete() { }
}
