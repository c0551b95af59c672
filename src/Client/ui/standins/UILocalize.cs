using Engine;
using Engine.UI;

/// <summary>
/// Stand-in for the localised label until the text widgets come: its text is the static language table's text for
/// its key, read again on OnLocalize; an empty translation leaves the text as it is.
/// </summary>
public sealed class UILocalize : Component
{
    public string key = "";

    public void OnLocalize()
    {
        if (string.IsNullOrEmpty(key) || GetComponent<Text>() is not { } label) return;
        var value = Localization.GetLocalStaticStrById(key);
        if (!string.IsNullOrEmpty(value)) label.Value = value;
    }
}
