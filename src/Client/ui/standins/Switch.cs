using Engine.UI;

/// <summary>Stand-in for the widget framework's on/off switch: a click flips it and raises its event with the new state.</summary>
public sealed class Switch : Selectable, IPointerClickHandler
{
    public UIEvent<bool> onValueChanged = new();

    bool m_IsOn;

    public bool isOn { get => m_IsOn; set => Set(value, true); }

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
