using System.Numerics;
using Engine;

namespace GameFramework;

/// <summary>
/// The strategy camera of every camera-driven scene. Direct settings take effect at once; moves (glides, inertial
/// pans, follows, transitions, rotations, orbits, rides) are states of one machine that advances in the late update,
/// after the input handlers have started their moves in the frame's updates. While a move may not be interrupted,
/// new moves are refused and call nothing. A move that another replaces gives no end notification; what it held for
/// the scripts is let go then.
/// </summary>
public partial class SLGCameraControl : Component
{
    /// <summary>The driven camera; the scene may name one, else the camera on this object.</summary>
    public Camera? mCam;
    [NonSerialized] public Transform mCamTrans = null!;
    [NonSerialized] public eCameraState mState;
    [NonSerialized] public bool mStateCanInterrupt = true;
    [NonSerialized] public CheckCameraMoveHandler? mCheckCameraMoveHandler;
    [NonSerialized] public bool mZoomSmoothFov;
    [NonSerialized] public bool mEnableZoom = true;
    public DefaultParam mDefaultParam = new();
    public readonly CameraLimitParam mCameraLimitParam = new();
    public readonly SimplerMoveParam mSimpleMoveParam = new();
    public readonly InertiaMoveParam mInertiaMoveParam = new();
    public readonly FllowParam mFollowParam = new();
    public readonly RotateAroundParam mRotateAroundParam = new();
    public readonly SmoothTransitionParam mSmoothTransitionParam = new();
    public readonly Dictionary<string, CamPosRecordInfo> mCamPosRecordMap = new();
    public readonly ZoomSmoothFovParam mZoomSmoothFovParam = new();
    public readonly OrbitParam mOrbitParam = new();
    public readonly FollowFlyObjectParam mFollowFlyObjectParam = new();

    /// <summary>The controller that woke last.</summary>
    public static SLGCameraControl? Current { get; private set; }

    public float fieldOfView
    {
        get => mCam?.FieldOfView ?? 0f;
        set
        {
            if (mCam != null) mCam.FieldOfView = value;
        }
    }

    public bool EnableZoom { get => mEnableZoom; set => mEnableZoom = value; }
    public Vector3 Forward => mCamTrans.Forward;
    public Vector3 Right => mCamTrans.Right;
    public Vector3 Position => mCamTrans.Position;
    public Quaternion Rotation => mCamTrans.Rotation;
    /// <summary>Degrees in [0, 360).</summary>
    public float Yaw => mCamTrans.EulerAngles.Y;

    protected override void Awake()
    {
        if (mCam == null) mCam = GetComponent<Camera>();
        if (mCam == null) EngineLog.Error($"[SLGCameraControl.Awake] {SceneObject.Name} has no camera; the controller moves its own object");
        mCamTrans = mCam != null ? mCam.Transform : Transform;
        // Sound is heard from the scene's own listener, not from wherever the camera flies.
        var listener = mCam != null ? mCam.GetComponent<AudioListener>() : null;
        if (listener != null) listener.Enabled = false;
        mState = eCameraState.Idle;
        Current = this;
    }

    protected override void OnDestroy()
    {
        Interrupt();
        ScriptHandles.Release(ref mFollowParam.followEndCallback);
        mSmoothTransitionParam.Clear();
        mOrbitParam.Clear();
        if (Current == this) Current = null;
    }

    // ---- Set-up and direct settings ----

    public void SetCamera(Camera? cam)
    {
        if (cam == null)
        {
            EngineLog.Error("[SLGCameraControl.SetCamera] camera is null!");
            return;
        }
        mCam = cam;
        mCamTrans = cam.Transform;
    }

    /// <summary>Limits, the transition and the orbit back to empty; saved poses stay.</summary>
    public void Clear()
    {
        mCameraLimitParam.Clear();
        mSmoothTransitionParam.Clear();
        mOrbitParam.Clear();
    }

    public void SetPosition(float x, float y, float z) => mCamTrans.Position = new Vector3(x, y, z);

    public void SetRotation(float x, float y, float z)
    {
        mCamTrans.EulerAngles = new Vector3(x, y, z);
        mDefaultParam.defaultRotation = new Vector3(x, y, z);
    }

    public void SetFieldOfView(float viewRange) => fieldOfView = viewRange;

    public void SetNearFarClipPlane(float near, float far)
    {
        if (mCam == null) return;
        mCam.NearClipPlane = near;
        mCam.FarClipPlane = far;
    }

    /// <summary>
    /// Sets the look-at distance so that looking at a point of the ground puts the camera at the default height, and
    /// the height range of the limit box.
    /// </summary>
    public void SetHeight(float defaultHeight, float minHeight, float maxHeight, float groundFlatHeight)
    {
        if (defaultHeight > 0f)
        {
            var s = MathF.Cos((90f - mCamTrans.EulerAngles.X) * 0.017453292f);
            if (s <= 0f || MathX.Approximately(s, 0f))
            {
                EngineLog.Warning("[SLGCameraControl.SetHeight] angles is to small!");
                return;
            }
            mDefaultParam.defaultLookAtDistance = (defaultHeight - groundFlatHeight) / s;
        }
        mDefaultParam.groundFlatHeight = groundFlatHeight;
        mCameraLimitParam.bonudsMin.Y = minHeight;
        mCameraLimitParam.bonudsMax.Y = maxHeight;
    }

    public void SetDefaultLookAtDistance(float f) => mDefaultParam.defaultLookAtDistance = f;

    public void SetZoomParam(float f) => mDefaultParam.ZoomParam = f;

    public void SetFovRange(float minFov, float maxFov) => (mCameraLimitParam.mMinFov, mCameraLimitParam.mMaxFov) = (minFov, maxFov);

    public void SetInertiaMoveLerpSpeed(float f) => mInertiaMoveParam.mMovementMode.SetLerpSpeed(f);

    /// <summary>Accepted for the scenes that call it; rotations are paced by their time instead.</summary>
    public void SetMaxRotateSpeed(float maxRotSpeed) { }

    public bool CanChangeState() => mStateCanInterrupt;

    // ---- The state machine ----

    protected override void LateUpdate()
    {
        if (mZoomSmoothFov) SmoothFovStep();
        var state = mState;
        var ended = state switch
        {
            eCameraState.SimpleMove => SimpleMoveStep(),
            eCameraState.InertiaMove => InertiaMoveStep(),
            eCameraState.Follow => FollowStep(),
            eCameraState.RotateAround => RotateAroundStep(),
            eCameraState.SmoothTransition => SmoothTransitionStep(),
            eCameraState.Orbit => OrbitStep(),
            eCameraState.FollowFlyObject => FollowFlyObjectStep(),
            _ => false,
        };
        if (!ended) return;
        // The move is complete, so Reset must not take it for one that was cut short; a follow ends inside Reset.
        if (state != eCameraState.Follow) mState = eCameraState.Idle;
        Reset();
        switch (state)
        {
            case eCameraState.SimpleMove:
                mSimpleMoveParam.onMoveDropped = null;
                mSimpleMoveParam.onMoveEnd?.Invoke();
                break;
            case eCameraState.InertiaMove:
                mInertiaMoveParam.onMoveEnd?.Invoke();
                break;
            case eCameraState.SmoothTransition:
                mSmoothTransitionParam.CallEnd();
                break;
            case eCameraState.Orbit:
                ScriptHandles.CallOnce(ref mOrbitParam.mCallback);
                break;
            case eCameraState.FollowFlyObject:
                mFollowFlyObjectParam.mDropped = null;
                mFollowFlyObjectParam.mCallback?.Invoke();
                break;
        }
    }

    /// <summary>Back to idle and interruptible; a follow ends with its end function, any other move is cut short.</summary>
    public void Reset()
    {
        if (mState == eCameraState.Follow)
        {
            mState = eCameraState.Idle;
            mStateCanInterrupt = true;
            mFollowParam.OnFollowEnd();
            return;
        }
        Interrupt();
        mStateCanInterrupt = true;
    }

    /// <summary>The running move is cut short without its end notification; the script functions it held go uncalled.</summary>
    void Interrupt()
    {
        var state = mState;
        mState = eCameraState.Idle;
        switch (state)
        {
            case eCameraState.SimpleMove:
                var dropped = mSimpleMoveParam.onMoveDropped;
                mSimpleMoveParam.onMoveDropped = null;
                dropped?.Invoke();
                break;
            case eCameraState.Follow:
                mFollowParam.Drop();
                break;
            case eCameraState.SmoothTransition:
                mSmoothTransitionParam.ReleaseEnd();
                break;
            case eCameraState.Orbit:
                ScriptHandles.Release(ref mOrbitParam.mCallback);
                break;
            case eCameraState.FollowFlyObject:
                var cut = mFollowFlyObjectParam.mDropped;
                mFollowFlyObjectParam.mDropped = null;
                cut?.Invoke();
                break;
        }
    }

    void BeginState(eCameraState state)
    {
        Interrupt();
        mState = state;
    }

    /// <summary>Where a move may take the camera: the scene's own check when it installed one, else the limit box.</summary>
    bool CheckPosition(Vector3 current, ref Vector3 next) =>
        mCheckCameraMoveHandler != null ? mCheckCameraMoveHandler(current, ref next) : mCameraLimitParam.CheckMove(current, ref next, false);
}
