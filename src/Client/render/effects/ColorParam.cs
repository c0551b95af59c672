using Engine;

/// <summary>The main colour a blink moves between two colours.</summary>
[Serializable]
public sealed class ColorParam
{
    public Color mStartColor;
    public Color mEndColor;
    public Color mCur;
}
