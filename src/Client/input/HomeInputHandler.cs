using System.Numerics;
using Engine;
using GameFramework;
using Lua;

/// <summary>
/// The home city's input. The city is split into areas, each with its own camera, home pose and move range; the
/// handler switches the driven camera between them or glides the current one to another area's home pose. Within an
/// area one finger pans, turns round the city's rotation centre or pitches, as the operation mode says, and two
/// fingers pinch the field of view or, in the last mode, turn and pitch. It also flies the first visit's intro along
/// the scene's camera path, moves the camera to a height, and pushes a camera that comes to rest inside the
/// castle's keep-out sphere back out of it.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public partial class HomeInputHandler : CameraBasedInputHandler
{
    const string CameraPathName = "CamPath";
    const float AreaGlideTime = 1.5f;
    const float CastlePushBackTime = 1f;

    [ScriptVisible]
    public enum eOpMode
    {
        /// <summary>One finger pans.</summary>
        OneTouchTrans = 0,
        /// <summary>One finger pans forward and back, or turns round the centre.</summary>
        OneTouchTransAndRot = 1,
        /// <summary>One finger pans; two fingers (on the desktop the right button) turn or pitch.</summary>
        OneTouchTransAndTowTouchRot = 2,
    }

    /// <summary>One area of the city: its camera, its bounds, the camera's home pose and where it was when last left.</summary>
    [Serializable]
    [ScriptVisible]
    public sealed class SubSceneInfo
    {
        public string mName = "";
        public Camera? mCamera;
        public BoxCollider? mMoveRange;
        [NonSerialized] public Vector3 mRawPos;
        [NonSerialized] public Quaternion mRawRot = Quaternion.Identity;
        [NonSerialized] public Vector3 mLastPos;
        [NonSerialized] public Quaternion mLastRot = Quaternion.Identity;
    }

    [ScriptVisible] public SubSceneInfo[]? mSubScenes;
    [ScriptVisible] public Transform? RotateCenter;
    [ScriptVisible] public Transform? MaxRadius;
    [ScriptVisible] public Transform? MinRadius;
    [ScriptVisible] public Vector3 mRotateCenter;
    [ScriptVisible] public float mMinRotateRange = 30f;
    [ScriptVisible] public float mMaxRotateRange = 150f;
    [ScriptVisible] public float mMaxRotateSpeed = 90f;
    /// <summary>Degrees turned by a drag across the whole screen width.</summary>
    [ScriptVisible] public float mScreeWidthToRotateAngle = 180f;
    /// <summary>World distance of a drag over the whole screen height; after start, world distance per pixel.</summary>
    [ScriptVisible] public float mScreenHeightToWorldDistance = 100f;
    /// <summary>Kept for the scenes that set it; no move consults it.</summary>
    [ScriptVisible] public Vector2 mCameraHeightRange = new(30f, 100f);
    [ScriptVisible] public bool mEnablePitch = true;
    [ScriptVisible] public Vector2 mPitchRange = new(20f, 60f);
    [ScriptVisible] public SphereCollider? mCastleSphere;
    [ScriptVisible] public Vector3 mCastleTooNearBackOffset;
    /// <summary>The zoom's field-of-view range in degrees; below 1 means 20 and 80.</summary>
    [ScriptVisible] public float MinFov, MaxFov;
    [ScriptVisible] public SceneObject? mFirstCameraPathNode;
    public eOpMode mCurOpMode = eOpMode.OneTouchTrans;

    int mCurSubSceneIndex = -1;
    float mInitFov;
    /// <summary>Degrees per pixel of horizontal drag once started.</summary>
    float mScreenToRotateAngle = 1f;
    /// <summary>Real time since start-up when two fingers were last taken as a pinch.</summary>
    float mLastScaleTime;
    SceneObject[]? debugObj;
    /// <summary>The controller once the start found every area; null while the handler is not set up.</summary>
    SLGCameraControl? homeControl;
    LuaFunction? mIntroCallback;
    readonly EventHandler_OnUpdate onUpdate;
    readonly Action onIntroLanded, onIntroCut;
    Vector3 mIntroEndPos, mIntroEndRot;

    public HomeInputHandler()
    {
        onUpdate = OnUpdate;
        onIntroLanded = OnIntroLanded;
        onIntroCut = OnIntroCut;
    }

    /// <summary>The current area; -1 before the first switch.</summary>
    [ScriptVisible]
    public int CurSubSceneIndex => mCurSubSceneIndex;

    int AreaCount => mSubScenes?.Length ?? 0;

    protected override void Awake()
    {
        base.Awake();
        if (mFirstCameraPathNode == null) mFirstCameraPathNode = SceneObject.FindByName(CameraPathName);
        if (mFirstCameraPathNode == null) EngineLog.Error("Not Find CamPath Node!");
        else mFirstCameraPathNode.SetActive(false);
    }

    protected override void Start()
    {
        base.Start();
        SupportMultiTouch = true;
        mTestRayDistance = 1000f;
        // Without its areas or the controller there is no camera to drive: the handler stands aside.
        if (mCameraControl is not { } control || !AreasConfigured())
        {
            Enabled = false;
            return;
        }
        foreach (var area in mSubScenes!)
        {
            var camera = area.mCamera!;
            area.mRawPos = area.mLastPos = camera.Transform.Position;
            area.mRawRot = area.mLastRot = camera.Transform.Rotation;
            camera.Enabled = false;
            // The controller runs whichever area is shown, so the object that carries it stays active.
            if (camera.SceneObject != control.SceneObject) camera.SceneObject.SetActive(false);
        }
        if (RotateCenter != null) mRotateCenter = RotateCenter.Position;
        var limits = control.mCameraLimitParam;
        limits.enablePitch = mEnablePitch;
        limits.pitchRange = mPitchRange;
        foreach (var marker in (ReadOnlySpan<Transform?>)[RotateCenter, MaxRadius, MinRadius])
            if (marker != null) marker.SceneObject.SetActive(false);
        control.SetMaxRotateSpeed(mMaxRotateSpeed);
        control.SetRotateAroundCenter(mRotateCenter);
        control.SetRotateAroundRange(mMinRotateRange, mMaxRotateRange);
        if (MinFov < 1f) MinFov = 20f;
        if (MaxFov < 1f) MaxFov = 80f;
        control.SetFovRange(MinFov, MaxFov);
        if (Screen.Width > 0) mScreenToRotateAngle = mScreeWidthToRotateAngle / Screen.Width;
        if (Screen.Height > 0) mScreenHeightToWorldDistance /= Screen.Height;
        Evt_OnUpdate += onUpdate;
        homeControl = control;
        SwitchCameraToSubScene(0, true);
        mInitFov = control.fieldOfView;
    }

    /// <summary>Every area has its camera and its move range; the first gap is logged.</summary>
    bool AreasConfigured()
    {
        if (AreaCount == 0)
        {
            EngineLog.Error("HomeInputHandler Not Config Camera Info!");
            return false;
        }
        for (var i = 0; i < mSubScenes!.Length; i++)
        {
            var area = mSubScenes[i];
            if (area?.mCamera == null)
            {
                EngineLog.Error($"[{i}]HomeInputHandler Not Config Camera!");
                return false;
            }
            if (area.mMoveRange == null)
            {
                EngineLog.Error($"[{i}]HomeInputHandler Not Config MoveRange!");
                return false;
            }
        }
        return true;
    }

    protected override void OnDestroy()
    {
        // The intro goes with the handler that flies it.
        if (homeControl is { mState: SLGCameraControl.eCameraState.FollowFlyObject } control && control.mFollowFlyObjectParam.mCallback == onIntroLanded) control.Reset();
        ScriptHandles.Release(ref mIntroCallback);
        base.OnDestroy();
    }

    /// <summary>The controller, or null after logging that the start did not set the city up.</summary>
    SLGCameraControl? HomeControl(string operation)
    {
        if (homeControl == null) EngineLog.Error($"[HomeInputHandler.{operation}] the home city is not set up!");
        return homeControl;
    }

    /// <summary>Once the camera rests with no finger down, a camera inside the castle's sphere is pushed out. It never takes the frame's input.</summary>
    bool OnUpdate()
    {
        if (touchCount == 0 && homeControl is { mState: SLGCameraControl.eCameraState.Idle }) BackToGoodPosWhenCameraTooNearFromCastle();
        return false;
    }

    /// <summary>The next operation mode, wrapping round; returns it.</summary>
    [ScriptVisible]
    public int ChangeOpMode()
    {
        mCurOpMode = (eOpMode)(((int)mCurOpMode + 1) % 3);
        return (int)mCurOpMode;
    }

    // ---- Areas ----

    /// <summary>
    /// Makes the area's camera the one shown and driven, within the area's bounds round the rotation centre; the
    /// area left keeps its camera's pose. With restToRawPos the camera goes back to the area's home pose, else it is
    /// where it was left.
    /// </summary>
    [ScriptVisible]
    public void SwitchCameraToSubScene(int index, bool restToRawPos)
    {
        if (index < 0 || index >= AreaCount)
        {
            EngineLog.Error("SwitchCamera Invalid Param:" + index);
            return;
        }
        if (index == mCurSubSceneIndex || HomeControl(nameof(SwitchCameraToSubScene)) is not { } control) return;
        if (mCurSubSceneIndex >= 0 && mSubScenes![mCurSubSceneIndex].mCamera is { } left)
        {
            var leaving = mSubScenes[mCurSubSceneIndex];
            leaving.mLastPos = left.Transform.Position;
            leaving.mLastRot = left.Transform.Rotation;
            left.Enabled = false;
        }
        var area = mSubScenes![index];
        var camera = area.mCamera!;
        camera.Enabled = true;
        camera.SceneObject.SetActive(true);
        camera.TargetDisplay = 0;
        SetCamera(camera);
        control.mCameraLimitParam.SetBoundsForHome(area.mMoveRange!, mRotateCenter);
        if (restToRawPos) camera.Transform.SetPositionAndRotation(area.mRawPos, area.mRawRot);
        mCurSubSceneIndex = index;
    }

    /// <summary>Glides the current camera to the area's home pose in 1.5 s; nothing while the camera is busy or for the current area.</summary>
    [ScriptVisible]
    public void TransitionToSubScene(int index) => GlideToArea(nameof(TransitionToSubScene), index, null, whenIdleOnly: true);

    /// <summary>The same glide without waiting for the camera to rest; the function is called once at its end.</summary>
    [ScriptVisible]
    public void ForceTransitionToSubScene(int index, LuaFunction? func) => GlideToArea(nameof(ForceTransitionToSubScene), index, func, whenIdleOnly: false);

    void GlideToArea(string operation, int index, LuaFunction? onEnd, bool whenIdleOnly)
    {
        if (index < 0 || index >= AreaCount)
        {
            EngineLog.Error($"{operation} Invalid Param:{index}");
            onEnd?.Dispose();
            return;
        }
        var control = HomeControl(operation);
        if (control == null || index == mCurSubSceneIndex || (whenIdleOnly && control.mState != SLGCameraControl.eCameraState.Idle))
        {
            onEnd?.Dispose();
            return;
        }
        var area = mSubScenes![index];
        control.mCameraLimitParam.SetBoundsForHome(area.mMoveRange!, mRotateCenter);
        // A refused glide releases the end function itself.
        control.StartSmoothTransition(area.mRawPos, area.mRawRot, AreaGlideTime, onEnd, 0f, false);
        mCurSubSceneIndex = index;
    }

    /// <summary>Glides on to the next area, wrapping round; nothing without areas.</summary>
    [ScriptVisible]
    public void ToggleTransitionSubScene()
    {
        if (AreaCount == 0) return;
        TransitionToSubScene((mCurSubSceneIndex + 1) % AreaCount);
    }

    // ---- Heights ----

    [ScriptVisible]
    public void CheckMoveToHeight(float checkHeight, float targetHeight, float time)
    {
        if (HomeControl(nameof(CheckMoveToHeight)) is { } control && control.Position.Y < checkHeight) MoveToHeight(targetHeight, time);
    }

    /// <summary>Takes the camera straight up or down to the height, at once with no time, else by a transition that holds off other moves.</summary>
    [ScriptVisible]
    public void MoveToHeight(float height, float time)
    {
        if (HomeControl(nameof(MoveToHeight)) is not { } control) return;
        var position = control.Position;
        if (MathX.Approximately(position.Y, height)) return;
        if (MathX.Approximately(time, 0f)) control.SetPosition(position.X, height, position.Z);
        else control.StartSmoothTransition(position with { Y = height }, control.Rotation, time, null, 0f, false);
    }

    // ---- The intro flight ----

    /// <summary>
    /// The first visit's flight: the camera rides along the scene's camera path for the time (the path moves by its
    /// own animation once activated) and nothing may cut in; then it lands on the end pose and the callback runs
    /// once. Without a path it lands at once.
    /// </summary>
    [ScriptVisible]
    public void PlayFirstEnterOrbit(LuaFunction? callback, Vector3 endPos, Vector3 endRot, float flyTime)
    {
        if (HomeControl(nameof(PlayFirstEnterOrbit)) is not { } control)
        {
            callback?.Dispose();
            return;
        }
        (mIntroEndPos, mIntroEndRot) = (endPos, endRot);
        var path = mFirstCameraPathNode;
        if (path == null)
        {
            ScriptHandles.Replace(ref mIntroCallback, callback);
            OnIntroLanded();
            return;
        }
        // A flight still under way is cut short first, which lets its callback go.
        control.StartFollowFlyObject(path.Transform, Vector3.Zero, Vector3.Zero, flyTime, onIntroLanded, onIntroCut);
        ScriptHandles.Replace(ref mIntroCallback, callback);
        path.SetActive(true);
        control.mStateCanInterrupt = false;
    }

    void OnIntroLanded()
    {
        if (mFirstCameraPathNode != null) mFirstCameraPathNode.SetActive(false);
        homeControl?.mCamTrans.SetPositionAndRotation(mIntroEndPos, RotationMath.Euler(mIntroEndRot));
        ScriptHandles.CallOnce(ref mIntroCallback);
    }

    /// <summary>Another flight took the camera: this one never lands, and its callback goes uncalled.</summary>
    void OnIntroCut() => ScriptHandles.Release(ref mIntroCallback);

    // ---- The castle ----

    /// <summary>
    /// A camera below the centre of the castle's sphere and inside it glides in a second to the offset from its own
    /// ground position, at the centre's height plus the offset's. The sphere is its configured centre and radius, in
    /// world units as they stand. True when the glide started.
    /// </summary>
    public bool BackToGoodPosWhenCameraTooNearFromCastle()
    {
        if (mCastleSphere == null || homeControl is not { } control) return false;
        var centre = mCastleSphere.Center;
        var position = control.Position;
        if (position.Y >= centre.Y || mCastleSphere.Radius - Vector3.Distance(position, centre) <= 0f) return false;
        var offset = mCastleTooNearBackOffset;
        var target = new Vector3(position.X + offset.X, centre.Y + offset.Y, position.Z + offset.Z);
        return control.StartSmoothTransition(target, control.Rotation, CastlePushBackTime, null, 0f, true);
    }

    /// <summary>Shows a marker cube (scale 20) at each of the first two points and hides the rest; the cubes are made once.</summary>
    public void ShowDebugIntersection(IReadOnlyList<Vector3>? points)
    {
        debugObj ??= [DebugCube(0), DebugCube(1)];
        for (var i = 0; i < debugObj.Length; i++)
        {
            var shown = points != null && i < points.Count;
            debugObj[i].SetActive(shown);
            if (shown) debugObj[i].Transform.Position = points![i];
        }
    }

    static SceneObject DebugCube(int i)
    {
        var cube = new SceneObject("DebugIntersection" + i);
        cube.AddComponent<MeshFilter>().Mesh = Mesh.Builtin(PrimitiveType.Cube);
        cube.AddComponent<MeshRenderer>();
        cube.Transform.LocalScale = new Vector3(20f);
        return cube;
    }
}
