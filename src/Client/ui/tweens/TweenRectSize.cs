using Engine.UI;
using Lua;

namespace CvUIFrameWork;

/// <summary>What the height and width tweens share: one side of the object's rectangle in whole numbers, the other kept.</summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public abstract class TweenRectSize : UITweener
{
    [ScriptVisible] public int from = 100;
    [ScriptVisible] public int to = 100;

    RectTransform? mRect;

    private protected abstract RectTransform.Axis Side { get; }

    [ScriptVisible]
    public RectTransform? cachedWidget => mRect ??= Transform as RectTransform;

    [ScriptVisible]
    public int value
    {
        get => cachedWidget is { } rect ? (int)(Side == RectTransform.Axis.Horizontal ? rect.Size.X : rect.Size.Y) : 0;
        set => cachedWidget?.SetSizeWithCurrentAnchors(Side, value);
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = Interpolate(from, to, factor);

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;

    [ScriptVisible]
    public void SetCurrentValueToStart() => value = from;

    [ScriptVisible]
    public void SetCurrentValueToEnd() => value = to;

    /// <summary>From the rectangle's current size on the kind's side to the given one.</summary>
    private protected static T Begin<T>(RectTransform rectTransform, float duration, int size) where T : TweenRectSize, new()
    {
        var comp = Begin<T>(rectTransform.SceneObject, duration);
        comp.from = comp.value;
        comp.to = size;
        comp.EndAtOnceWhenInstant();
        return comp;
    }
}
