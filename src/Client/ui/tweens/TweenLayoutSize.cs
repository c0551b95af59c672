using Engine.UI;

namespace CvUIFrameWork;

/// <summary>What the layout height and width tweens share: one preferred size of the object's layout element in whole numbers.</summary>
public abstract class TweenLayoutSize : UITweener
{
    public int from = 100;
    public int to = 100;

    LayoutElement? mLayout;

    private protected abstract bool Horizontal { get; }

    public LayoutElement? CachedLayoutElement => mLayout ??= GetComponent<LayoutElement>();

    public int value
    {
        get => CachedLayoutElement is { } layout ? (int)(Horizontal ? layout.PreferredWidth : layout.PreferredHeight) : 0;
        set
        {
            if (CachedLayoutElement is not { } layout) return;
            if (Horizontal) layout.PreferredWidth = value;
            else layout.PreferredHeight = value;
        }
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = Interpolate(from, to, factor);

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;

    public void SetCurrentValueToStart() => value = from;

    public void SetCurrentValueToEnd() => value = to;
}
