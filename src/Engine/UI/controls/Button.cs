namespace Engine.UI;

/// <summary>A control that raises its click event on a click (or the submit key) while it responds.</summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    [SerializeField] UIEvent onClick = new();

    public UIEvent OnClick => onClick;

    /// <summary>Also the way to press it from code or to pass it a tap that landed elsewhere.</summary>
    public void OnPointerClick(PointerEventData eventData) => Press();

    public void OnSubmit(EventSystem eventSystem) => Press();

    void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }
}
