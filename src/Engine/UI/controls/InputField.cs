namespace Engine.UI;

/// <summary>
/// A one-line text the player types into: a click focuses it, typed characters go through the character limit and
/// the validator (which may refuse one by answering '\0') before they are added, backspace removes one, and the
/// return key or losing focus ends the edit. Its text shows in the text component; the placeholder shows while it is empty.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, IUpdateSelectedHandler
{
    /// <summary>Decides a typed character: the character to add, or '\0' to refuse it.</summary>
    public delegate char CharacterValidator(string text, int charIndex, char addedChar);

    [SerializeField] Text? textComponent;
    [SerializeField] Graphic? placeholder;
    [SerializeField] string text = "";
    [SerializeField] int characterLimit;
    [SerializeField] UIEvent<string> onValueChanged = new();
    [SerializeField] UIEvent<string> onEndEdit = new();

    bool focused;

    public UIEvent<string> OnValueChanged => onValueChanged;
    public UIEvent<string> OnEndEdit => onEndEdit;

    /// <summary>Called for each typed character before it is added; replacing it replaces the previous validator.</summary>
    public CharacterValidator? OnValidateInput { get; set; }

    public Text? TextComponent { get => EngineObject.IsNull(textComponent) ? null : textComponent; set { textComponent = value; Show(); } }
    public Graphic? Placeholder { get => EngineObject.IsNull(placeholder) ? null : placeholder; set { placeholder = value; Show(); } }

    /// <summary>Most characters the field takes; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            if (characterLimit > 0 && text.Length > characterLimit) Text = text[..characterLimit];
        }
    }

    public string Text
    {
        get => text;
        set => Set(value ?? "", true);
    }

    public void SetTextWithoutNotify(string value) => Set(value ?? "", false);

    public bool IsFocused => focused;

    void Set(string value, bool notify)
    {
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (value == text) return;
        text = value;
        Show();
        if (notify) onValueChanged.Invoke(text);
    }

    void Show()
    {
        if (TextComponent is { } t) t.Value = text;
        if (Placeholder is { } p) p.Enabled = text.Length == 0;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Show();
    }

    protected override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    public void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    /// <summary>Focuses the field so that typing goes into it.</summary>
    public void ActivateInputField()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        focused = true;
        EventSystem.Current?.SetSelectedGameObject(SceneObject);
    }

    /// <summary>Ends the edit, telling the end-of-edit listeners the text.</summary>
    public void DeactivateInputField()
    {
        if (!focused) return;
        focused = false;
        onEndEdit.Invoke(text);
    }

    public override void OnDeselect(EventSystem eventSystem)
    {
        DeactivateInputField();
        base.OnDeselect(eventSystem);
    }

    public void OnUpdateSelected(EventSystem eventSystem)
    {
        if (!focused) return;
        if (Input.GetKeyDown(KeyCode.Return))
        {
            DeactivateInputField();
            return;
        }
        if (Input.GetKeyDown(KeyCode.Backspace) && text.Length > 0)
            Text = text[..(char.IsLowSurrogate(text[^1]) && text.Length > 1 ? text.Length - 2 : text.Length - 1)];
        foreach (var typed in Input.InputString) Append(typed);
    }

    /// <summary>Adds one typed character, if the limit and the validator let it in.</summary>
    public void Append(char c)
    {
        if (c < ' ' && c != '\t') return;
        if (characterLimit > 0 && text.Length >= characterLimit) return;
        if (OnValidateInput is { } validate)
        {
            c = validate(text, text.Length, c);
            if (c == '\0') return;
        }
        Text = text + c;
    }
}
