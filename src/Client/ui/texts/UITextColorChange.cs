using Engine;
using Engine.UI;

namespace CvUIFrameWork;

/// <summary>Recolours the label on its object and puts back the colour it remembered.</summary>
public sealed class UITextColorChange : Component
{
    Color mCacheColor = Color.White;
    Text? mText;
    bool mbChanged;

    public Text? CurText => mText ??= GetComponent<Text>();

    /// <summary>The label takes the colour; with bMemBack its colour before is remembered first.</summary>
    public void ChangeColor(Color c, bool bMemBack)
    {
        if (CurText is not { } text) return;
        if (bMemBack) mCacheColor = text.Color;
        text.Color = c;
        mbChanged = true;
    }

    /// <summary>Puts the remembered colour back, once a change was made.</summary>
    public void BackColor()
    {
        if (mbChanged && CurText is { } text) text.Color = mCacheColor;
    }
}
