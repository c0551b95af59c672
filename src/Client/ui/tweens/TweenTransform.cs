using System.Numerics;
using Engine;

namespace CvUIFrameWork;

/// <summary>
/// Carries the object from one transform's pose to another's: world position, world rotation and local scale. Without
/// a start transform it starts from where the object stood at its first sample.
/// </summary>
public sealed class TweenTransform : UITweener
{
    public Transform? from;
    public Transform? to;

    /// <summary>On the finishing sample the object becomes a child of the end transform, keeping its pose.</summary>
    public bool parentWhenFinished;

    /// <summary>Called with the object on the finishing sample.</summary>
    public Action<SceneObject>? onFinshCall;

    Transform? mTrans;
    Vector3 mPos, mScale;
    Quaternion mRot;

    protected override void OnUpdate(float factor, bool isFinished)
    {
        if (EngineObject.IsNull(to)) return;
        if (mTrans == null)
        {
            mTrans = Transform;
            mPos = mTrans.Position;
            mRot = mTrans.Rotation;
            mScale = mTrans.LocalScale;
        }
        var start = EngineObject.IsNull(from) ? null : from;
        var end = to!;
        mTrans.Position = (start?.Position ?? mPos) * (1f - factor) + end.Position * factor;
        mTrans.LocalScale = (start?.LocalScale ?? mScale) * (1f - factor) + end.LocalScale * factor;
        mTrans.Rotation = Quaternion.Slerp(start?.Rotation ?? mRot, end.Rotation, MathX.Clamp01(factor));
        if (!isFinished) return;
        if (parentWhenFinished) mTrans.SetParent(end, true);
        onFinshCall?.Invoke(SceneObject);
    }

    public static TweenTransform Begin(SceneObject go, float duration, Transform? to, Action<SceneObject>? callBack) =>
        Begin(go, duration, null, to, callBack);

    public static TweenTransform Begin(SceneObject go, float duration, Transform? from, Transform? to, Action<SceneObject>? callBack)
    {
        var comp = Begin<TweenTransform>(go, duration);
        comp.from = from;
        comp.to = to;
        comp.onFinshCall = callBack;
        comp.EndAtOnceWhenInstant();
        return comp;
    }

    /// <summary>With the template tween's duration, curve, delay, easing and style.</summary>
    public static TweenTransform Begin(SceneObject go, TweenTransform templete, Transform? from, Transform? to, Action<SceneObject>? callBack)
    {
        var comp = Begin<TweenTransform>(go, templete.duration);
        comp.onFinshCall = callBack;
        comp.from = from;
        comp.to = to;
        comp.animationCurve = templete.animationCurve;
        comp.delay = templete.delay;
        comp.easeType = templete.easeType;
        comp.style = templete.style;
        comp.EndAtOnceWhenInstant();
        return comp;
    }
}
