using System.Numerics;
using Engine;
using Lua;

namespace GameFramework;

public partial class SLGCameraControl
{
    const float MinTurnAngle = 0.01f;

    /// <summary>No time (or less) to spend: the move happens at once.</summary>
    static bool NoTime(float seconds) => seconds <= 0f || MathX.Approximately(seconds, 0f);

    void PlaceCamera(Vector3 position, Quaternion rotation) => mCamTrans.SetPositionAndRotation(position, rotation);

    // ---- Smooth transitions ----

    /// <summary>
    /// Blends position, rotation and (above 1) the field of view to a pose over the time, then calls the end function
    /// once. With no time the camera jumps and the end function is let go uncalled. A transition that may not be
    /// interrupted holds off every interruptible move until it ends. False when refused; the end function goes then too.
    /// </summary>
    public bool StartSmoothTransition(Vector3 targetPos, Quaternion targetRot, float costTime, LuaFunction? onEnd, float targetFov, bool canInterrupt)
    {
        if (!mStateCanInterrupt)
        {
            onEnd?.Dispose();
            return false;
        }
        if (NoTime(costTime))
        {
            PlaceCamera(targetPos, targetRot);
            onEnd?.Dispose();
            return true;
        }
        var p = mSmoothTransitionParam;
        if (p.mOnEnd != null)
        {
            EngineLog.Error("StartSmoothTransition被新的操作覆盖，回掉函数未被执行！");
            p.ReleaseEnd();
        }
        BeginState(eCameraState.SmoothTransition);
        p.mStartPos = mCamTrans.Position;
        p.mStartRot = mCamTrans.Rotation;
        p.mTargetPos = targetPos;
        p.mTargetRot = targetRot;
        p.mSmoothTime = costTime;
        p.mOnEnd = onEnd;
        p.mRunningTime = 0f;
        p.mStartFov = fieldOfView;
        p.mEndFov = targetFov;
        mStateCanInterrupt = canInterrupt;
        return true;
    }

    bool SmoothTransitionStep()
    {
        var p = mSmoothTransitionParam;
        p.mRunningTime += Time.DeltaTime;
        var t = p.mRunningTime / p.mSmoothTime;
        var c = MathX.Clamp01(t);
        PlaceCamera(Vector3.Lerp(p.mStartPos, p.mTargetPos, c), RotationMath.Lerp(p.mStartRot, p.mTargetRot, c));
        if (p.mEndFov > 1f) fieldOfView = p.mStartFov + (p.mEndFov - p.mStartFov) * c;
        return t >= 1f;
    }

    // ---- Saved poses ----

    public void RecordPos(string name) =>
        mCamPosRecordMap[name] = new CamPosRecordInfo { mPos = mCamTrans.Position, mRot = mCamTrans.Rotation, mFov = fieldOfView };

    /// <summary>
    /// Returns to a saved pose, at the given height unless that is 0. With no time the camera jumps there and the end
    /// function is let go uncalled; otherwise a transition that may not be interrupted takes it there.
    /// </summary>
    public void RevertPos(string name, float smoothTime, LuaFunction? onEnd, float fixYPos)
    {
        if (!mCamPosRecordMap.TryGetValue(name, out var record))
        {
            EngineLog.Error($"[SLGCameraControl.RevertPos] Not Find Pos Info! name={name}");
            onEnd?.Dispose();
            return;
        }
        if (!MathX.Approximately(fixYPos, 0f)) record.mPos.Y = fixYPos;
        if (NoTime(smoothTime))
        {
            PlaceCamera(record.mPos, record.mRot);
            onEnd?.Dispose();
            return;
        }
        StartSmoothTransition(record.mPos, record.mRot, smoothTime, onEnd, record.mFov, false);
    }

    public void RemovePos(string name) => mCamPosRecordMap.Remove(name);

    // ---- Rotation around a centre ----

    public void SetRotateAroundCenter(Vector3 rotateCenter) => mRotateAroundParam.rotateCenter = rotateCenter;

    public void SetRotateAroundRange(float minAngle, float maxAngle) =>
        (mRotateAroundParam.minRotAngleBeginX, mRotateAroundParam.maxRotAngleBeginX) = (minAngle, maxAngle);

    /// <summary>
    /// Turns the camera about the vertical line through the ground point it looks at, by the signed degrees spread
    /// over the time; while a rotation runs, more is added to it and the centre stays.
    /// </summary>
    public bool StartRotateAround(float angle, float deltaTime)
    {
        if (!mStateCanInterrupt) return false;
        var p = mRotateAroundParam;
        if (mState != eCameraState.RotateAround)
        {
            if (mCam != null)
            {
                var ray = mCam.ScreenPointToRay(new Vector3(Screen.Width * 0.5f, Screen.Height * 0.5f, 0f));
                if (MathUtil.GetRayPlaneIntersection(Vector3.UnitY, Vector3.Zero, ray, out var hit))
                    (p.rotateCenter.X, p.rotateCenter.Z) = (hit.X, hit.Z);
            }
            BeginState(eCameraState.RotateAround);
        }
        p.mMovementMode.AddDist(angle, deltaTime);
        return true;
    }

    bool RotateAroundStep()
    {
        var movement = mRotateAroundParam.mMovementMode;
        TurnAround(movement.Update());
        return movement.IsEnd();
    }

    /// <summary>
    /// Turns about world up round the point the camera looks at on the vertical line through the centre, inside the
    /// allowed arc, and faces that point. Looking straight down there is no such point, and nothing turns.
    /// </summary>
    void TurnAround(float angle)
    {
        if (MathF.Abs(angle) < MinTurnAngle) return;
        var p = mRotateAroundParam;
        var position = mCamTrans.Position;
        var c = new Vector3(p.rotateCenter.X, position.Y, p.rotateCenter.Z);
        var h = Vector3.Distance(position, c);
        var pitch = mCamTrans.EulerAngles.X;
        if (pitch > 180f) pitch = 360f - pitch;
        var radians = pitch * RotationMath.Deg2Rad;
        if (MathF.Abs(MathF.Cos(radians)) < 1e-4f) return;
        var drop = new Vector3(0f, h * MathF.Tan(radians), 0f);
        var pivot = position.Y > p.rotateCenter.Y ? c - drop : c + drop;
        var offset = position - pivot;
        var turned = Vector3.Transform(offset, RotationMath.AngleAxis(angle, Vector3.UnitY));
        var flat = MathF.Sqrt(turned.X * turned.X + turned.Z * turned.Z);
        var fromX = MathF.Acos(Math.Clamp(turned.X / flat, -1f, 1f)) * RotationMath.Rad2Deg;
        if (fromX < p.minRotAngleBeginX || fromX > p.maxRotAngleBeginX) return;
        var next = pivot + MathUtil.Unit(turned) * offset.Length();
        mCameraLimitParam.CheckMove(position, ref next, false);
        mCamTrans.Position = next;
        mCamTrans.LookAt(pivot, Vector3.UnitY);
    }

    // ---- Orbit flights ----

    /// <summary>Flies from node to node in each node's leg time, then calls the function once. Never refused.</summary>
    public bool StartOrbit(CameraOrbitData? pathData, LuaFunction? callback)
    {
        if (pathData?.mOrbitNodeList is not { } nodes)
        {
            EngineLog.Error("[StartOrbit] invalid param 1");
            callback?.Dispose();
            return false;
        }
        if (nodes.Count < 2)
        {
            EngineLog.Error("[StartOrbit] invalid param 2");
            callback?.Dispose();
            return false;
        }
        Interrupt();
        var p = mOrbitParam;
        p.Clear();
        p.mOrbitData = pathData;
        p.mCallback = callback;
        pathData.InitTime();
        PlaceCamera(nodes[0].position, RotationMath.Euler(nodes[0].euler));
        p.mDataIndex = 1;
        mState = eCameraState.Orbit;
        return true;
    }

    bool OrbitStep()
    {
        var p = mOrbitParam;
        var nodes = p.mOrbitData?.mOrbitNodeList;
        var i = p.mDataIndex;
        if (nodes == null || i <= 0 || i >= nodes.Count) return true;
        p.mDataDuration += Time.DeltaTime;
        var from = nodes[i - 1];
        var to = nodes[i];
        // A leg of no time lands on its node at once, also in a frame in which no time passes.
        var t = to.time > 0f ? p.mDataDuration / to.time : 1f;
        var c = MathX.Clamp01(t);
        PlaceCamera(Vector3.Lerp(from.position, to.position, c), RotationMath.Lerp(RotationMath.Euler(from.euler), RotationMath.Euler(to.euler), c));
        if (t >= 1f)
        {
            p.mDataIndex = i + 1;
            p.mDataDuration = 0f;
        }
        return false;
    }

    // ---- Riding along ----

    /// <summary>
    /// Rides along with the target at a world offset and a turn relative to it for the time, then calls back; when
    /// another move cuts the ride short, the dropped action runs instead. Never refused.
    /// </summary>
    public void StartFollowFlyObject(Transform? target, Vector3 localPos, Vector3 localRot, float followTime, Action? callback, Action? onDropped = null)
    {
        if (target == null) return;
        Interrupt();
        var p = mFollowFlyObjectParam;
        p.Clear();
        p.mFollowTarget = target;
        p.mLocalPos = localPos;
        p.mLocalRot = localRot;
        p.mFollowTime = followTime;
        p.mCallback = callback;
        p.mDropped = onDropped;
        mState = eCameraState.FollowFlyObject;
    }

    bool FollowFlyObjectStep()
    {
        var p = mFollowFlyObjectParam;
        p.mDuration += Time.DeltaTime;
        if (p.mFollowTarget == null || p.mFollowTime <= p.mDuration) return true;
        PlaceCamera(p.mFollowTarget.Position + p.mLocalPos, p.mFollowTarget.Rotation * RotationMath.Euler(p.mLocalRot));
        return false;
    }
}
