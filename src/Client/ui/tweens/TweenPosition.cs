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
public sealed class TweenPosition : ValueTweener<Vector3>
{
    [ScriptVisible] public bool worldSpace;

    /// <summary>Set when the object turned out to have no rectangle.</summary>
    [ScriptVisible] public bool notKGUI;

    RectTransform? mRectTransform;

    public TweenPosition() : base(Vector3.Zero, Vector3.Zero) { }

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
    public override Vector3 value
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

    protected override Vector3 Lerp(Vector3 from, Vector3 to, float factor) => from * (1f - factor) + to * factor;

    [ScriptVisible]
    public static TweenPosition Begin(SceneObject go, float duration, Vector3 pos) => BeginTo<TweenPosition>(go, duration, pos);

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
