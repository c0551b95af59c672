using System.Numerics;
using Engine;
using Engine.UI;
using Lua;

namespace CvUIFrameWork;

/// <summary>
/// Moves a UI rectangle by its anchored position (x, y) and its local z, read and written alike; with worldSpace it
/// moves the object's local position instead. An object without a rectangle is no target unless worldSpace is set.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class TweenPosition : UITweener
{
    [ScriptVisible] public Vector3 from;
    [ScriptVisible] public Vector3 to;
    [ScriptVisible] public bool worldSpace;

    /// <summary>Set when the object turned out to have no rectangle.</summary>
    [ScriptVisible] public bool notKGUI;

    RectTransform? mRectTransform;

    [ScriptVisible]
    public Transform cachedTransform => Transform;

    protected override void Awake() => FindRect();

    RectTransform? FindRect()
    {
        if (mRectTransform != null) return mRectTransform;
        mRectTransform = Transform as RectTransform;
        if (mRectTransform == null) notKGUI = true;
        return mRectTransform;
    }

    [ScriptVisible]
    public Vector3 value
    {
        get
        {
            if (worldSpace) return Transform.LocalPosition;
            return FindRect() is { } rect ? new Vector3(rect.AnchoredPosition, rect.LocalPosition.Z) : Vector3.Zero;
        }
        set
        {
            if (worldSpace)
            {
                Transform.LocalPosition = value;
                return;
            }
            if (FindRect() is not { } rect) return;
            rect.AnchoredPosition = new Vector2(value.X, value.Y);
            var local = rect.LocalPosition;
            if (local.Z != value.Z) rect.LocalPosition = local with { Z = value.Z };
        }
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = from * (1f - factor) + to * factor;

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;

    [ScriptVisible]
    public void SetCurrentValueToStart() => value = from;

    [ScriptVisible]
    public void SetCurrentValueToEnd() => value = to;

    [ScriptVisible]
    public static TweenPosition Begin(SceneObject go, float duration, Vector3 pos)
    {
        var comp = Begin<TweenPosition>(go, duration);
        comp.from = comp.value;
        comp.to = pos;
        comp.EndAtOnceWhenInstant();
        return comp;
    }

    [ScriptVisible]
    public static TweenPosition Begin(SceneObject go, Vector3 from, Vector3 to, float duration, float delay, AnimationCurve? curve, Style style)
    {
        var comp = Begin<TweenPosition>(go, duration);
        comp.from = from;
        comp.to = to;
        comp.duration = duration;
        comp.delay = delay;
        comp.style = style;
        comp.animationCurve = curve;
        comp.EndAtOnceWhenInstant();
        return comp;
    }
}
