using Engine.UI;
using Lua;

namespace CvUIFrameWork;

/// <summary>What the height and width tweens share: one side of the object's rectangle in whole numbers, the other kept.</summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public abstract class TweenRectSize : ValueTweener<int>
{
    RectTransform? mRect;

    protected TweenRectSize() : base(100, 100) { }

    private protected abstract RectTransform.Axis Side { get; }

    [ScriptVisible]
    public RectTransform? cachedWidget => mRect ??= Transform as RectTransform;

    [ScriptVisible]
    public override int value
    {
        get => cachedWidget is { } rect ? (int)(Side == RectTransform.Axis.Horizontal ? rect.Size.X : rect.Size.Y) : 0;
        set => cachedWidget?.SetSizeWithCurrentAnchors(Side, value);
    }

    protected override int Lerp(int from, int to, float factor) => Interpolate(from, to, factor);
}
