using Engine;
using Engine.UI;

/// <summary>
/// Stand-in for the grey image effect until the UI render effects come: switching Gray on tints the image or raw
/// image on its object to its own grey level, switching it off gives the image its colour back.
/// </summary>
public sealed class UIEffImageGray : Component
{
    bool mGray;
    Color mColor;

    public bool Gray
    {
        get => mGray;
        set
        {
            if (mGray == value || GetComponent<Graphic>() is not { } graphic) return;
            mGray = value;
            if (value)
            {
                mColor = graphic.Color;
                var level = 0.299f * mColor.R + 0.587f * mColor.G + 0.114f * mColor.B;
                graphic.Color = new Color(level, level, level, mColor.A);
            }
            else graphic.Color = mColor;
        }
    }
}
