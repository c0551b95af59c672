namespace Engine.UI;

/// <summary>An on/off control: a click flips it, its mark graphic shows the state, and a change raises the value event with the new state.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    [SerializeField] bool isOn = true;
    [SerializeField] Graphic? graphic;
    [SerializeField] UIEvent<bool> onValueChanged = new();

    public UIEvent<bool> OnValueChanged => onValueChanged;

    public Graphic? Graphic { get => EngineObject.IsNull(graphic) ? null : graphic; set { graphic = value; ShowMark(); } }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (isOn == value) return;
        isOn = value;
        ShowMark();
        if (notify) onValueChanged.Invoke(isOn);
    }

    void ShowMark() => Graphic?.CrossFadeAlpha(isOn ? 1f : 0f, 0f, true);

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowMark();
    }

    public void OnPointerClick(PointerEventData eventData) => Flip();

    public void OnSubmit(EventSystem eventSystem) => Flip();

    void Flip()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !isOn;
    }
}
