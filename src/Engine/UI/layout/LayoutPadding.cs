namespace Engine.UI;

/// <summary>Room kept free inside a layout group's edges.</summary>
[Serializable]
public sealed class LayoutPadding
{
    public int left, right, top, bottom;

    public int Horizontal => left + right;
    public int Vertical => top + bottom;
}
