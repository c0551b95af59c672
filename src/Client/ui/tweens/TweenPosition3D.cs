using System.Numerics;
using Engine;

namespace CvUIFrameWork;

/// <summary>Moves the object's local position, or with worldSpace its world position.</summary>
public sealed class TweenPosition3D : UITweener
{
    public Vector3 from;
    public Vector3 to;
    public bool worldSpace;

    public Transform cachedTransform => Transform;

    public Vector3 value
    {
        get => worldSpace ? Transform.Position : Transform.LocalPosition;
        set
        {
            if (worldSpace) Transform.Position = value;
            else Transform.LocalPosition = value;
        }
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = from * (1f - factor) + to * factor;

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;

    public void SetCurrentValueToStart() => value = from;

    public void SetCurrentValueToEnd() => value = to;

    public static TweenPosition3D Begin(SceneObject go, float duration, Vector3 pos)
    {
        var comp = Begin<TweenPosition3D>(go, duration);
        comp.from = comp.value;
        comp.to = pos;
        comp.EndAtOnceWhenInstant();
        return comp;
    }

    /// <summary>Puts the object at the start first, then moves it from there.</summary>
    public static TweenPosition3D BeginFrom(SceneObject go, float duration, Vector3 fromPos, Vector3 toPos)
    {
        go.Transform.LocalPosition = fromPos;
        var comp = Begin<TweenPosition3D>(go, duration);
        comp.from = fromPos;
        comp.to = toPos;
        comp.EndAtOnceWhenInstant();
        return comp;
    }
}
