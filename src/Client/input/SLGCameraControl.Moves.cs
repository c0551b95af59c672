using System.Numerics;
using Engine;
using Lua;

namespace GameFramework;

public partial class SLGCameraControl
{
    /// <summary>Closer than this to its target, a glide lands on it.</summary>
    const float ArriveDistance = 0.1f;
    const float MinInertiaSpeed = 0.1f;
    const float MinFollowSmoothTime = 0.1f, MinFollowSpeed = 0.1f;

    static bool SamePlace(Vector3 a, Vector3 b) =>
        MathX.Approximately(a.X, b.X) && MathX.Approximately(a.Y, b.Y) && MathX.Approximately(a.Z, b.Z);

    /// <summary>Back along the view direction from the point, by the look-at distance.</summary>
    public Vector3 GetCameraPosFromLookAtPos(Vector3 lookAt) => lookAt + MathUtil.Unit(-Forward) * mDefaultParam.defaultLookAtDistance;

    /// <summary>Jumps to look at the point; false when the running move may not be interrupted.</summary>
    public bool LookAt(float x, float y, float z)
    {
        if (!mStateCanInterrupt) return false;
        Interrupt();
        mCamTrans.Position = GetCameraPosFromLookAtPos(new Vector3(x, y, z));
        return true;
    }

    Vector3 LookAtTarget(float x, float y, float z, bool keepInBounds)
    {
        var target = GetCameraPosFromLookAtPos(new Vector3(x, y, z));
        if (!keepInBounds) return target;
        if (mCheckCameraMoveHandler != null) mCheckCameraMoveHandler(target, ref target);
        else mCameraLimitParam.ConstrainedInBounds(ref target);
        return target;
    }

    /// <summary>
    /// Glides at a speed to look at the point. Already there, the callback runs at once and the running move goes on.
    /// False, calling nothing, when the running move may not be interrupted. <paramref name="onDropped"/> runs instead
    /// of the callback when another move takes the glide's place.
    /// </summary>
    public bool MoveCameraToLookAt(float x, float y, float z, float speed, Action? callback, bool keepBonudsInBounds, Action? onDropped = null)
    {
        if (!mStateCanInterrupt) return false;
        var target = LookAtTarget(x, y, z, keepBonudsInBounds);
        if (SamePlace(target, mCamTrans.Position))
        {
            callback?.Invoke();
            return true;
        }
        StartGlide(target, speed, callback, onDropped);
        return true;
    }

    /// <summary>
    /// Glides to look at the point in about the given time; the speed is measured from the driven camera. Even a glide
    /// to where the camera is ends only at the next late update. False, calling nothing, when refused.
    /// </summary>
    public bool MoveCameraToLookAt_Time(float x, float y, float z, float costTime, Action? callback, bool keepPosInBounds, Action? onDropped = null)
    {
        if (!mStateCanInterrupt) return false;
        var target = LookAtTarget(x, y, z, keepPosInBounds);
        var speed = MathX.Approximately(costTime, 0f) ? float.MaxValue : Vector3.Distance(mCamTrans.Position, target) / costTime;
        StartGlide(target, speed, callback, onDropped);
        return true;
    }

    void StartGlide(Vector3 target, float speed, Action? callback, Action? onDropped)
    {
        BeginState(eCameraState.SimpleMove);
        mSimpleMoveParam.onMoveEnd = callback;
        mSimpleMoveParam.onMoveDropped = onDropped;
        mSimpleMoveParam.targetPos = target;
        mSimpleMoveParam.speed = speed;
    }

    /// <summary>Seconds a glide at the speed takes to look at the point; 0 when already there or for a speed that moves nothing.</summary>
    public float CalculateCameraMoveTime(float x, float y, float z, float speed)
    {
        var target = GetCameraPosFromLookAtPos(new Vector3(x, y, z));
        if (SamePlace(target, mCamTrans.Position)) return 0f;
        if (speed <= 0f)
        {
            EngineLog.Error($"[SLGCameraControl.CalculateCameraMoveTime] speed must be above 0, got {speed}");
            return 0f;
        }
        return Vector3.Distance(target, mCamTrans.Position) / speed;
    }

    bool SimpleMoveStep()
    {
        var p = mSimpleMoveParam;
        var position = mCamTrans.Position;
        var d = p.targetPos - position;
        var remaining = d.Length();
        if (remaining >= ArriveDistance)
        {
            var candidate = position + d / remaining * (p.speed * Time.DeltaTime);
            if (Vector3.Distance(candidate, p.targetPos) < remaining)
            {
                mCamTrans.Position = candidate;
                return false;
            }
        }
        mCamTrans.Position = p.targetPos;
        return true;
    }

    /// <summary>
    /// Pans by a target speed that the pan eases towards and then out of; a new pan carries on from the running
    /// one's speed. Each of x and z is held to the largest speed.
    /// </summary>
    public bool StartInertiaMove(Vector3 tarSpeed, Action? onMoving, Action? onMoveEnd)
    {
        if (!mStateCanInterrupt) return false;
        if (tarSpeed.Length() < MinInertiaSpeed)
        {
            EngineLog.Warning("[StartInertiaMove] tarSpeed is too small!");
            return false;
        }
        var max = mCameraLimitParam.maxSpeed;
        tarSpeed.X = Math.Clamp(tarSpeed.X, -max, max);
        tarSpeed.Z = Math.Clamp(tarSpeed.Z, -max, max);
        BeginState(eCameraState.InertiaMove);
        var p = mInertiaMoveParam;
        p.mMovementMode.SetSpeed(tarSpeed);
        p.onMoving = onMoving;
        p.onMoveEnd = onMoveEnd;
        return true;
    }

    bool InertiaMoveStep()
    {
        var p = mInertiaMoveParam;
        var position = mCamTrans.Position;
        var next = position + p.mMovementMode.Update();
        if (CheckPosition(position, ref next)) mCamTrans.Position = next;
        if (p.mMovementMode.IsEnd()) return true;
        p.onMoving?.Invoke();
        return false;
    }

    /// <summary>
    /// Keeps looking at the target until it goes or is deactivated, then calls the end function once. With time to
    /// spare the camera glides there first; otherwise it jumps.
    /// </summary>
    public bool FollowTarget(Transform target, float smoothTime, LuaFunction? endCallback)
    {
        if (!mStateCanInterrupt)
        {
            endCallback?.Dispose();
            return false;
        }
        Interrupt();
        mFollowParam.fllowTarget = target;
        ScriptHandles.Replace(ref mFollowParam.followEndCallback, endCallback);
        var lookAt = target.Position;
        if (smoothTime > MinFollowSmoothTime)
        {
            var speed = Vector3.Distance(mCamTrans.Position, lookAt) / smoothTime;
            if (speed >= MinFollowSpeed)
            {
                MoveCameraToLookAt(lookAt.X, lookAt.Y, lookAt.Z, speed, () => mState = eCameraState.Follow, false, mFollowParam.Drop);
                return true;
            }
        }
        LookAt(lookAt.X, lookAt.Y, lookAt.Z);
        mState = eCameraState.Follow;
        return true;
    }

    bool FollowStep()
    {
        var target = mFollowParam.fllowTarget;
        if (target == null || !target.SceneObject.ActiveSelf) return true;
        mCamTrans.Position = GetCameraPosFromLookAtPos(target.Position);
        return false;
    }

    // ---- Zoom, field of view and pitch: never refused ----

    /// <summary>Narrows the view by a fifth of a degree per unit, within the field-of-view range; a running smoothing stops.</summary>
    public void SafeZoom(float scroll)
    {
        var fov = fieldOfView - 0.2f * scroll;
        var limits = mCameraLimitParam;
        if (limits.mMinFov > 1f) fov = MathF.Max(fov, limits.mMinFov);
        if (limits.mMaxFov > 1f) fov = MathF.Min(fov, limits.mMaxFov);
        fieldOfView = fov;
        mZoomSmoothFov = false;
    }

    /// <summary>Moves the field of view evenly to the target in the time; no time (or less) sets it at once.</summary>
    public void StartSmoothFov(float targetFov, float smoothTime)
    {
        if (smoothTime <= 0f || MathX.Approximately(smoothTime, 0f))
        {
            fieldOfView = targetFov;
            return;
        }
        if (MathX.Approximately(targetFov, fieldOfView)) return;
        var p = mZoomSmoothFovParam;
        p.mStartFov = fieldOfView;
        p.mTargetFov = targetFov;
        p.mSmoothTime = smoothTime;
        p.mRunningTime = 0f;
        mZoomSmoothFov = true;
    }

    void SmoothFovStep()
    {
        var p = mZoomSmoothFovParam;
        p.mRunningTime += Time.DeltaTime;
        var t = p.mRunningTime / p.mSmoothTime;
        fieldOfView = p.mStartFov + (p.mTargetFov - p.mStartFov) * MathX.Clamp01(t);
        if (t < 1f) return;
        fieldOfView = p.mTargetFov;
        mZoomSmoothFov = false;
    }

    /// <summary>Moves along the view line by the distance, scaled to the zoom height range and held between its heights.</summary>
    public bool Zoom(float dist, bool useRayTestToPreventPassThrough)
    {
        var limits = mCameraLimitParam;
        if (!mEnableZoom || MathX.Approximately(limits.minYForZoom, limits.maxYForZoom)) return false;
        var position = mCamTrans.Position;
        var forward = Forward;
        var next = position + forward * (dist * mDefaultParam.ZoomParam * (limits.maxYForZoom - limits.minYForZoom) / 90f);
        if (next.Y < limits.minYForZoom)
        {
            if (MathUtil.LinePlaneIntersection(out var hit, position, forward, Vector3.UnitY, new Vector3(0f, limits.minYForZoom, 0f))) next = hit;
            else EngineLog.Error($"LinePlaneIntersection1 return false!, newPos={next}");
        }
        else if (next.Y > limits.maxYForZoom)
        {
            if (MathUtil.LinePlaneIntersection(out var hit, position, forward, Vector3.UnitY, new Vector3(0f, limits.maxYForZoom, 0f))) next = hit;
            else EngineLog.Error($"LinePlaneIntersection2 return false!, newPos={next}");
        }
        mCamTrans.Position = next;
        return true;
    }

    public void AddPitch(float angle)
    {
        var limits = mCameraLimitParam;
        if (!limits.enablePitch) return;
        var e = mCamTrans.EulerAngles;
        mCamTrans.EulerAngles = new Vector3(Math.Clamp(e.X + angle, limits.pitchRange.X, limits.pitchRange.Y), e.Y, e.Z);
    }
}
