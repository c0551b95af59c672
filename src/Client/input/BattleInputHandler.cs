using System.Numerics;
using Engine;
using Lua;

/// <summary>
/// The battle scene's input: a drag pans the camera by an inertia glide (a screen drag relative to the camera's
/// heading), the wheel or a pinch zooms the field of view within 20 degrees below and 2 above where it started, and
/// a zoom that ends above the start, or close to the bottom of the range, springs back.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public class BattleInputHandler : CameraBasedInputHandler
{
    const float SpringBackTime = 0.5f, BottomMargin = 3f;

    [ScriptVisible] public Vector2 mMoveSpeedScaleParam = Vector2.One;
    [ScriptVisible] public bool mEnablePitch;
    [ScriptVisible] public Vector2 mPitchAngleRange;
    [ScriptVisible] public Vector3 mMaxMoveSpeed;
    /// <summary>The camera's bounds; a scene may leave it out.</summary>
    [ScriptVisible] public BoxCollider? mCamMoveRange;

    Vector3 mLastViewCenterGroundPos;
    float mInitFov, mMinFov, mMaxFov;
    readonly Action onDragMapMoving, onDragMapMoveEnd;

    public BattleInputHandler()
    {
        onDragMapMoving = OnDragMapMoving;
        onDragMapMoveEnd = GlideEndToScript;
    }

    protected override void Start()
    {
        base.Start();
        SupportMultiTouch = true;
        if (mCameraControl is not { } control) return;
        if (mCamMoveRange != null) control.mCameraLimitParam.SetBoundsFromBoxCollider(mCamMoveRange);
        mInitFov = control.fieldOfView;
        mMinFov = mInitFov - 20f;
        mMaxFov = mInitFov + 2f;
        control.SetFovRange(mMinFov, mMaxFov);
    }

    protected override bool OnDragBegin() => DragBeginToScript();

    protected override bool OnDragging(Vector3 delta, Vector2 pos)
    {
        if (base.OnDragging(delta, pos)) return true;
        if (DragSpeed(delta, mMoveSpeedScaleParam, Time.DeltaTime, true, out var speed))
            mCameraControl!.StartInertiaMove(speed, onDragMapMoving, onDragMapMoveEnd);
        return true;
    }

    protected override void OnMouseScrollWheel(float scroll) => mCameraControl?.SafeZoom(scroll);

    protected override void OnMouseScrollWheelEnd()
    {
        if (mCameraControl is not { } control) return;
        var fov = control.fieldOfView;
        if (fov > mInitFov) control.StartSmoothFov(mInitFov, SpringBackTime);
        else if (fov < mMinFov + BottomMargin) control.StartSmoothFov(mMinFov + BottomMargin, SpringBackTime);
    }

    /// <summary>Each frame of a glide, a view centre in another whole ground cell goes to the dragging listener.</summary>
    void OnDragMapMoving()
    {
        if (mOnDragging == null || !GetGroundHitPos(mScreenCenter, out var view)) return;
        if (MathF.Truncate(view.X) == MathF.Truncate(mLastViewCenterGroundPos.X) && MathF.Truncate(view.Z) == MathF.Truncate(mLastViewCenterGroundPos.Z)) return;
        mOnDragging.Call(view.X, view.Z);
        mLastViewCenterGroundPos = view;
    }
}
