/*
 * Tweens a position vector that is read and written in one space, chosen by worldSpace at each
 * access. Begin takes only a target, while BeginFrom sets both endpoints and places the object at
 * the first.
 */
using System.Numerics;
using Engine;

namespace CvUIFrameWork;

/// <summary>Moves the object's local position, or with worldSpace its world position.</summary>
public sealed class TweenPosition3D : ValueTweener<Vector3>
{
    public bool worldSpace;

    public TweenPosition3D() : base(Vector3.Zero, Vector3.Zero) { }

    public Transform cachedTransform => Transform;

    public override Vector3 value
    {
        get => worldSpace ? Transform.Position : Transform.LocalPosition;
        set
        {
            if (worldSpace) Transform.Position = value;
            else Transform.LocalPosition = value;
        }
    }

    /// <summary>
    /// The weights add up to 1: from 10 to 20, a factor of 0.25 gives 7.5 + 5 = 12.5.
    /// </summary>
    protected override Vector3 Lerp(Vector3 from, Vector3 to, float factor) => from * (1f - factor) + to * factor;

    public static TweenPosition3D Begin(SceneObject go, float duration, Vector3 pos) => BeginTo<TweenPosition3D>(go, duration, pos);

    /// <summary>Puts the object at the start first, then moves it from there.</summary>
    public static TweenPosition3D BeginFrom(SceneObject go, float duration, Vector3 fromPos, Vector3 toPos)
    {
        go.Transform.LocalPosition = fromPos;
        var comp = Begin<TweenPosition3D>(go, duration);
        comp.from = fromPos;
        comp.to = toPos;
        // Comes last because an instant tween ends here and needs both endpoints set.
        comp.EndAtOnceWhenInstant();
        return comp;
    }
}
