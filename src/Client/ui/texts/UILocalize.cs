using Engine;
using Engine.UI;

/// <summary>
/// A label whose text comes from the static language table by key; with no key, the label's first text is the key. It
/// translates when it starts, whenever it is enabled again and on OnLocalize.
/// </summary>
public sealed class UILocalize : Component
{
    public string key = "";
    bool mStarted;

    /// <summary>
    /// Writes a translation: an empty one changes nothing. An input field showing its text through this label takes it
    /// as it is; the label itself turns each "\n" into a line break.
    /// </summary>
    public string value
    {
        set
        {
            if (string.IsNullOrEmpty(value) || GetComponent<Text>() is not { } label) return;
            var input = GetComponentInParent<InputField>();
            if (input != null && ReferenceEquals(input.TextComponent, label)) input.Text = value;
            else label.Value = value.Replace("\\n", "\n");
        }
    }

    public void OnLocalize()
    {
        if (string.IsNullOrEmpty(key) && GetComponent<Text>() is { } label) key = label.Value;
        if (!string.IsNullOrEmpty(key)) value = Localization.GetLocalStaticStrById(key);
    }

    protected override void Start()
    {
        mStarted = true;
        OnLocalize();
    }

    protected override void OnEnable()
    {
        if (mStarted) OnLocalize();
    }
}
