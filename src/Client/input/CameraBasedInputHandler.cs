using System.Numerics;
using Engine;
using GameFramework;
using Lua;

/// <summary>
/// The input component of a scene whose camera the player moves, bound to the strategy camera controller on that
/// camera, and the scripts' camera facade: poses, placing and turning, look-at moves with one-shot callbacks,
/// follows and smooth transitions. Derived handlers move the camera from their gestures.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public class CameraBasedInputHandler : InputBase
{
    protected SLGCameraControl? mCameraControl;

    /// <summary>
    /// The end of one look-at move for a script function: it is called once when the move ends, or let go uncalled
    /// when the controller refuses the move or another move takes its place.
    /// </summary>
    internal sealed class MoveEndAdapter
    {
        LuaFunction? callback;

        public MoveEndAdapter(LuaFunction? callback)
        {
            this.callback = callback;
            OnMoveEnd = () => ScriptHandles.CallOnce(ref this.callback);
            OnMoveDropped = () => ScriptHandles.Release(ref this.callback);
        }

        public readonly Action OnMoveEnd;
        public readonly Action OnMoveDropped;
    }

    protected override void Start()
    {
        base.Start();
        if (mCamera == null)
        {
            EngineLog.Error($"[CameraBasedInputHandler.Start] {SceneObject.Name} has no camera to move");
            return;
        }
        mCameraControl = mCamera.GetComponent<SLGCameraControl>() ?? mCamera.SceneObject.AddComponent<SLGCameraControl>();
        mCameraControl.Clear();
    }

    /// <summary>The controller, or null after logging that the facade has none.</summary>
    SLGCameraControl? Control(string operation)
    {
        if (mCameraControl == null) EngineLog.Error($"[CameraBasedInputHandler.{operation}] no camera control!");
        return mCameraControl;
    }

    [ScriptVisible]
    public void SetCamera(Camera? camera)
    {
        mCamera = camera;
        if (camera != null) Control(nameof(SetCamera))?.SetCamera(camera);
    }

    [ScriptVisible]
    public void RecordPos(string name) => Control(nameof(RecordPos))?.RecordPos(name);

    [ScriptVisible]
    public void RevertPos(string name, float smoothTime, LuaFunction? onEnd, float fixYPos)
    {
        if (Control(nameof(RevertPos)) is { } control) control.RevertPos(name, smoothTime, onEnd, fixYPos);
        else onEnd?.Dispose();
    }

    [ScriptVisible]
    public void RemovePos(string name) => Control(nameof(RemovePos))?.RemovePos(name);

    [ScriptVisible]
    public Vector3 GetPosition() => Control(nameof(GetPosition))?.Position ?? Vector3.Zero;

    [ScriptVisible]
    public Vector3 GetForward() => Control(nameof(GetForward))?.Forward ?? Vector3.Zero;

    [ScriptVisible]
    public Vector3 GetEuler() => Control(nameof(GetEuler))?.mCamTrans.EulerAngles ?? Vector3.Zero;

    [ScriptVisible]
    public void SetCameraRotation(float x, float y, float z) => Control(nameof(SetCameraRotation))?.SetRotation(x, y, z);

    [ScriptVisible]
    public void SetCameraPosition(float x, float y, float z) => Control(nameof(SetCameraPosition))?.SetPosition(x, y, z);

    [ScriptVisible]
    public void SetCameraFieldOfView(float viewRange) => Control(nameof(SetCameraFieldOfView))?.SetFieldOfView(viewRange);

    [ScriptVisible]
    public void SetCameraNearFarClipPlane(float near, float far) => Control(nameof(SetCameraNearFarClipPlane))?.SetNearFarClipPlane(near, far);

    [ScriptVisible]
    public void SetCameraHeight(float defaultHeight, float minHeight, float maxHeight, float groundHeight) =>
        Control(nameof(SetCameraHeight))?.SetHeight(defaultHeight, minHeight, maxHeight, groundHeight);

    [ScriptVisible]
    public void SetCameraZoomMinMaxHeight(float minY, float maxY)
    {
        if (Control(nameof(SetCameraZoomMinMaxHeight)) is not { } control) return;
        control.mCameraLimitParam.minYForZoom = minY;
        control.mCameraLimitParam.maxYForZoom = maxY;
    }

    [ScriptVisible]
    public void ZoomToggle(bool enable)
    {
        if (Control(nameof(ZoomToggle)) is { } control) control.EnableZoom = enable;
    }

    [ScriptVisible]
    public void SetCameraLookAtDistance(float distance) => Control(nameof(SetCameraLookAtDistance))?.SetDefaultLookAtDistance(distance);

    [ScriptVisible]
    public Vector3 GetCameraPosFromLookAtPos(Vector3 lookAt) => Control(nameof(GetCameraPosFromLookAtPos))?.GetCameraPosFromLookAtPos(lookAt) ?? Vector3.Zero;

    [ScriptVisible]
    public void CameraLookAt(float x, float y, float z) => Control(nameof(CameraLookAt))?.LookAt(x, y, z);

    /// <summary>Glides by speed; the callback runs once at the end, at once when the camera is there already, never when refused.</summary>
    [ScriptVisible]
    public void MoveCameraToLookAt(float x, float y, float z, float speed, LuaFunction? callback, bool keepBonudsInBounds)
    {
        var adapter = new MoveEndAdapter(callback);
        if (Control(nameof(MoveCameraToLookAt))?.MoveCameraToLookAt(x, y, z, speed, adapter.OnMoveEnd, keepBonudsInBounds, adapter.OnMoveDropped) != true)
            adapter.OnMoveDropped();
    }

    /// <summary>Glides by time with the current controller; a look-at distance above 0.1 replaces the current one first.</summary>
    [ScriptVisible]
    public void MoveCameraToLookAt_Time(float x, float y, float z, float costTime, float lookAtDistance, LuaFunction? callback, bool keepPosInBounds)
    {
        var adapter = new MoveEndAdapter(callback);
        if (CurrentControl(nameof(MoveCameraToLookAt_Time), lookAtDistance)?.MoveCameraToLookAt_Time(x, y, z, costTime, adapter.OnMoveEnd, keepPosInBounds, adapter.OnMoveDropped) != true)
            adapter.OnMoveDropped();
    }

    /// <summary>Glides by speed with the current controller; a look-at distance above 0.1 replaces the current one first.</summary>
    [ScriptVisible]
    public void MoveCameraToLookAt_Speed(float x, float y, float z, float speed, float lookAtDistance, LuaFunction? callback, bool keepPosInBounds)
    {
        var adapter = new MoveEndAdapter(callback);
        if (CurrentControl(nameof(MoveCameraToLookAt_Speed), lookAtDistance)?.MoveCameraToLookAt(x, y, z, speed, adapter.OnMoveEnd, keepPosInBounds, adapter.OnMoveDropped) != true)
            adapter.OnMoveDropped();
    }

    static SLGCameraControl? CurrentControl(string operation, float lookAtDistance)
    {
        var control = SLGCameraControl.Current;
        if (control == null)
        {
            EngineLog.Error($"[CameraBasedInputHandler.{operation}] SLGCameraControl.Current is null!");
            return null;
        }
        if (lookAtDistance > 0.1f) control.SetDefaultLookAtDistance(lookAtDistance);
        return control;
    }

    [ScriptVisible]
    public float CalculateCameraMoveTime(float x, float y, float z, float speed)
    {
        var control = SLGCameraControl.Current;
        if (control != null) return control.CalculateCameraMoveTime(x, y, z, speed);
        EngineLog.Error("[CameraBasedInputHandler.CalculateCameraMoveTime] SLGCameraControl.Current is null!");
        return 0f;
    }

    /// <summary>Follows the target; with none, the controller goes back to idle and a running follow ends.</summary>
    [ScriptVisible]
    public void FollowTarget(Transform? target, float smoothTime, LuaFunction? endCallback)
    {
        var control = Control(nameof(FollowTarget));
        if (control != null && target != null)
        {
            control.FollowTarget(target, smoothTime, endCallback);
            return;
        }
        endCallback?.Dispose();
        control?.Reset();
    }

    [ScriptVisible]
    public void SetCameraStateCanInterrupt(bool canInterrupt)
    {
        if (Control(nameof(SetCameraStateCanInterrupt)) is { } control) control.mStateCanInterrupt = canInterrupt;
    }

    /// <summary>A transition started by the scripts: gestures and other camera commands cannot cut it short.</summary>
    [ScriptVisible]
    public void StartSmoothTransition(float posX, float posY, float posZ, float eulerX, float eulerY, float eulerZ, float smoothTime, LuaFunction? onEnd,
        float fov, bool fixedPosInBounds)
    {
        if (Control(nameof(StartSmoothTransition)) is not { } control)
        {
            onEnd?.Dispose();
            return;
        }
        var target = new Vector3(posX, posY, posZ);
        if (fixedPosInBounds) control.mCameraLimitParam.ConstrainedInBounds(ref target);
        control.StartSmoothTransition(target, RotationMath.Euler(eulerX, eulerY, eulerZ), smoothTime, onEnd, fov, false);
    }

    // ---- What the derived handlers' gestures share ----

    /// <summary>A drag the override did not take tells the script listener it began; the drag is taken either way.</summary>
    protected bool DragBeginToScript()
    {
        if (!base.OnDragBegin()) mOnDragBegin?.Call();
        return true;
    }

    /// <summary>
    /// The pan speed that keeps the view on the finger: against the drag, per second of the frame's step. A screen
    /// drag turns with the camera's heading when asked. None in a frame of no time, or without a camera.
    /// </summary>
    protected bool DragSpeed(Vector3 delta, Vector2 scale, float deltaTime, bool turnWithCamera, out Vector3 speed)
    {
        speed = Vector3.Zero;
        if (deltaTime <= 0f || mCameraControl == null) return false;
        speed = new Vector3(-delta.X * scale.X / deltaTime, 0f, -delta.Z * scale.Y / deltaTime);
        if (turnWithCamera && mDragMode == eDragMode.Screen) speed = Vector3.Transform(speed, RotationMath.AngleAxis(mCameraControl.Yaw, Vector3.UnitY));
        return true;
    }

    /// <summary>The end of a pan's glide tells the script listener the ground point at the screen's centre.</summary>
    protected void GlideEndToScript()
    {
        if (mOnDragEnd != null && GetGroundHitPos(mScreenCenter, out var view)) mOnDragEnd.Call(view.X, view.Z);
    }

    /// <summary>After a zoom gesture the field of view glides back to where it started.</summary>
    protected void SpringBackFov(float initFov)
    {
        if (mCameraControl != null && !MathX.Approximately(mCameraControl.fieldOfView, initFov)) mCameraControl.StartSmoothFov(initFov, 0.8f);
    }

    /// <summary>With no finger down, a camera outside its box glides back in along its view line in a second.</summary>
    public void CheckZoomSpringBack()
    {
        if (touchCount > 0 || mCameraControl is not { } control) return;
        var limits = control.mCameraLimitParam;
        var position = control.Position;
        if (limits.IsInBonuds(position)) return;
        var count = MathUtil.LineBoundIntersection(out var points, position, control.Forward, limits.bonudsMin, limits.bonudsMax);
        if (count < 2)
        {
            EngineLog.Error("[CheckZoomSpringBack] ret count=" + count);
            return;
        }
        var target = Vector3.DistanceSquared(points![0], position) < Vector3.DistanceSquared(points[1], position) ? points[0] : points[1];
        limits.ConstrainedInBounds(ref target);
        control.StartSmoothTransition(target, control.Rotation, 1f, null, 0f, false);
    }
}
