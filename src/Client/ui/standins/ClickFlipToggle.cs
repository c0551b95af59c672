using Engine.UI;

/// <summary>
/// What the switch and check-box stand-ins share until the widget framework comes: a click flips the state
/// and raises the event with it; setting <see cref="isOn"/> in code raises it only where the widget does.
/// </summary>
public abstract class ClickFlipToggle : Selectable, IPointerClickHandler
{
    public UIEvent<bool> onValueChanged = new();

    bool m_IsOn;

    /// <summary>Whether a change made through <see cref="isOn"/> raises the event.</summary>
    protected abstract bool SetterSendsCallback { get; }

    public bool isOn { get => m_IsOn; set => Set(value, SetterSendsCallback); }

    public void Set(bool value, bool sendCallback)
    {
        if (m_IsOn == value) return;
        m_IsOn = value;
        if (sendCallback) onValueChanged.Invoke(m_IsOn);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable()) Set(!m_IsOn, true);
    }
}
