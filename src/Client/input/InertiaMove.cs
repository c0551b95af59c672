using System.Numerics;
using Engine;

namespace GameFramework;

/// <summary>
/// Gives an object an inertial glide on the ground plane, stepped in the fixed physics step: the speed eases
/// towards the target, the object moves against it (as a map follows a dragging finger) inside its range, and
/// the glide stops once the speed is small, telling whoever waits for the rest after <see cref="Stop"/>.
/// </summary>
public sealed class InertiaMove : Component
{
    public delegate void OnMovingCallback();
    public delegate void OnMoveStopedMethod();

    public OnMovingCallback? mOnMoving;
    public OnMoveStopedMethod? mOnMoveStoped;
    /// <summary>The allowed ground area: the rectangle's x is world x, its y world z.</summary>
    public Rect mRange = new(-2000, -2000, 4000, 4000);
    public float mLerpScale = 5f;
    public float mMaxCameraSpeed = 200f;
    public Transform? mTarget;
    public Vector3 mTargetSpeed;
    public Vector3 mCurrentSpeed;
    public bool mIsStoped;
    public bool mIsMoving;
    public Vector3 mZeroSpeed = new(0.3f, 0.3f, 0.3f);

    protected override void Awake()
    {
        mTarget = Transform;
        mTargetSpeed = mCurrentSpeed = Vector3.Zero;
    }

    public void SetTarget(Transform? t) => mTarget = t;

    public void SetRange(Rect rect) => mRange = rect;

    public void SetLerpScale(float f) => mLerpScale = f;

    public void SetMaxCameraSpeed(float f) => mMaxCameraSpeed = f;

    public void SetZeroSpeed(float x, float y, float z) => mZeroSpeed = new Vector3(x, y, z);

    public bool IsMoving() => mIsMoving;

    /// <summary>Starts or steers the glide; a speed the other way is dropped at once rather than eased through.</summary>
    public void Moving(Vector3 vTargetSpeed)
    {
        mTargetSpeed = new Vector3(
            Math.Clamp(vTargetSpeed.X, -mMaxCameraSpeed, mMaxCameraSpeed),
            vTargetSpeed.Y,
            Math.Clamp(vTargetSpeed.Z, -mMaxCameraSpeed, mMaxCameraSpeed));
        if (mCurrentSpeed.X * mTargetSpeed.X < 0f) mCurrentSpeed.X = 0f;
        if (mCurrentSpeed.Z * mTargetSpeed.Z < 0f) mCurrentSpeed.Z = 0f;
        mIsStoped = false;
        mIsMoving = true;
    }

    public void Stop()
    {
        mTargetSpeed = Vector3.Zero;
        mIsStoped = true;
    }

    protected override void FixedUpdate()
    {
        if (!mIsMoving || mTarget == null) return;
        var dt = Time.DeltaTime;
        mCurrentSpeed += (mTargetSpeed - mCurrentSpeed) * MathX.Clamp01(dt * mLerpScale);
        var position = mTarget.Position - mCurrentSpeed * dt;
        position.X = Math.Clamp(position.X, mRange.XMin, mRange.XMax);
        position.Z = Math.Clamp(position.Z, mRange.YMin, mRange.YMax);
        mTarget.Position = position;
        if (MathF.Abs(mCurrentSpeed.X) <= mZeroSpeed.X && MathF.Abs(mCurrentSpeed.Z) <= mZeroSpeed.Z)
        {
            mCurrentSpeed = Vector3.Zero;
            mIsMoving = false;
            if (mIsStoped) mOnMoveStoped?.Invoke();
        }
        else mOnMoving?.Invoke();
    }
}
