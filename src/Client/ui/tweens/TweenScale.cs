using System.Numerics;
using Engine;
using Lua;

namespace CvUIFrameWork;

/// <summary>Scales the object (its local scale).</summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class TweenScale : UITweener
{
    [ScriptVisible] public Vector3 from = Vector3.One;
    [ScriptVisible] public Vector3 to = Vector3.One;

    [ScriptVisible]
    public Transform cachedTransform => Transform;

    [ScriptVisible]
    public Vector3 value
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = from * (1f - factor) + to * factor;

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;

    [ScriptVisible]
    public void SetCurrentValueToStart() => value = from;

    [ScriptVisible]
    public void SetCurrentValueToEnd() => value = to;

    [ScriptVisible]
    public static TweenScale Begin(SceneObject go, float duration, Vector3 scale)
    {
        var comp = Begin<TweenScale>(go, duration);
        comp.from = comp.value;
        comp.to = scale;
        comp.EndAtOnceWhenInstant();
        return comp;
    }
}
