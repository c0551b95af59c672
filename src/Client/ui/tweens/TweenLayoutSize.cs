using Engine.UI;

namespace CvUIFrameWork;

/// <summary>What the layout height and width tweens share: one preferred size of the object's layout element in whole numbers.</summary>
public abstract class TweenLayoutSize : ValueTweener<int>
{
    LayoutElement? mLayout;

    protected TweenLayoutSize() : base(100, 100) { }

    private protected abstract bool Horizontal { get; }

    public LayoutElement? CachedLayoutElement => mLayout ??= GetComponent<LayoutElement>();

    public override int value
    {
        get => CachedLayoutElement is { } layout ? (int)(Horizontal ? layout.PreferredWidth : layout.PreferredHeight) : 0;
        set
        {
            if (CachedLayoutElement is not { } layout) return;
            if (Horizontal) layout.PreferredWidth = value;
            else layout.PreferredHeight = value;
        }
    }

    protected override int Lerp(int from, int to, float factor) => Interpolate(from, to, factor);
}
