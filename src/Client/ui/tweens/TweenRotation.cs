/*
 * Keeps both endpoints as Euler angles and builds the local rotation from them at each update. The
 * transform is reached through value, so the methods that capture or apply an endpoint convert
 * between angles and quaternion.
 */
using System.Numerics;
using Engine;
using Lua;

namespace CvUIFrameWork;

/// <summary>Turns the object by interpolating each Euler angle, so that turns beyond 180° follow the angles.</summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class TweenRotation : UITweener
{
    [ScriptVisible] public Vector3 from;
    [ScriptVisible] public Vector3 to;

    [ScriptVisible]
    public Transform cachedTransform => Transform;

    /// <summary>The local rotation.</summary>
    [ScriptVisible]
    public Quaternion value
    {
        get => Transform.LocalRotation;
        set => Transform.LocalRotation = value;
    }

    /// <summary>
    /// From Z 0 to 720, a factor of 0.25 gives 180, whereas a blend of the two quaternions would
    /// see equal rotations and stand still.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished) =>
        value = RotationMath.Euler(MathX.Lerp(from.X, to.X, factor), MathX.Lerp(from.Y, to.Y, factor), MathX.Lerp(from.Z, to.Z, factor));

    /// <summary>
    /// A quaternion holds no count of whole turns, so an object turned by 720 reads back as
    /// unturned.
    /// </summary>
    public override void SetStartToCurrentValue() => from = RotationMath.ToEuler(value);
    public override void SetEndToCurrentValue() => to = RotationMath.ToEuler(value);

    [ScriptVisible]
    public void SetCurrentValueToStart() => value = RotationMath.Euler(from);

    [ScriptVisible]
    public void SetCurrentValueToEnd() => value = RotationMath.Euler(to);

    [ScriptVisible]
    public static TweenRotation Begin(SceneObject go, float duration, Quaternion rot)
    {
        var comp = Begin<TweenRotation>(go, duration);
        // Both ends come from quaternions here, so a move of several turns needs from and to set
        // directly.
        comp.from = RotationMath.ToEuler(comp.value);
        comp.to = RotationMath.ToEuler(rot);
        comp.EndAtOnceWhenInstant();
        return comp;
    }
}
