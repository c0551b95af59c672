using System.Numerics;
using Engine;
using Lua;

/// <summary>
/// The world map's input: a drag pans the camera by an inertia glide, the wheel or a pinch zooms the field of view
/// within 20 degrees below and 5 above where it started, and it springs back when the zoom ends. While the camera
/// glides, each whole ground cell the view centre enters is reported once; the view listener hears of the view
/// centre's cell at most five times a second, whatever moved the camera.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public class BigMapInputHandler : CameraBasedInputHandler
{
    const float ViewCheckInterval = 0.2f;

    [ScriptVisible] public Vector2 mMoveSpeedScaleParam = Vector2.One;
    /// <summary>The camera's bounds on the ground (x is world x, y world z); used only with a positive width and height.</summary>
    [ScriptVisible] public Rect mCamMoveRange;
    [ScriptVisible] public bool mEnablePitch;
    [ScriptVisible] public Vector2 mPitchAngleRange;
    /// <summary>The camera's largest glide speed on each of x and z.</summary>
    [ScriptVisible] public float mMaxMoveSpeed;

    Vector3 mLastCamPos, mLastViewPos;
    /// <summary>The cell the glide or the view check saw last; the glide reports a cell only when it differs from this.</summary>
    Vector2 mLastSeenCell;
    LuaFunction? mOnViewPosChanged;
    float mUpdateInterval;
    float mInitFov, mMinFov, mMaxFov;
    readonly Action onDragMapMoving, onDragMapMoveEnd;
    readonly EventHandler_OnUpdate onUpdate;

    public BigMapInputHandler()
    {
        onDragMapMoving = OnDragMapMoving;
        onDragMapMoveEnd = GlideEndToScript;
        onUpdate = OnUpdate;
    }

    protected override void Start()
    {
        base.Start();
        SupportMultiTouch = true;
        if (mCameraControl is not { } control) return;
        var limits = control.mCameraLimitParam;
        limits.maxSpeed = mMaxMoveSpeed;
        if (mCamMoveRange.Width > 0f && mCamMoveRange.Height > 0f)
        {
            limits.SetBoundsX(mCamMoveRange.XMin, mCamMoveRange.XMax);
            limits.SetBoundsZ(mCamMoveRange.YMin, mCamMoveRange.YMax);
        }
        Evt_OnUpdate += onUpdate;
        ForgetView();
        mUpdateInterval = 0f;
        mInitFov = control.fieldOfView;
        mMinFov = mInitFov - 20f;
        mMaxFov = mInitFov + 5f;
        control.SetFovRange(mMinFov, mMaxFov);
    }

    protected override void OnDestroy()
    {
        ScriptHandles.Release(ref mOnViewPosChanged);
        base.OnDestroy();
    }

    void ForgetView()
    {
        mLastViewPos.X = mLastCamPos.X = float.MaxValue;
        mLastSeenCell = new Vector2(float.MaxValue);
    }

    static Vector2 CellOf(Vector3 groundPoint) => new(MathF.Truncate(groundPoint.X), MathF.Truncate(groundPoint.Z));

    /// <summary>Stores the view listener; the next view check reports the view whether or not the camera moved.</summary>
    [ScriptVisible]
    public void RegisterOnViewPosChangedEvent(LuaFunction? func)
    {
        ScriptHandles.Replace(ref mOnViewPosChanged, func);
        ForgetView();
    }

    /// <summary>The view check, at the start of every input frame; it never takes the frame's input.</summary>
    bool OnUpdate()
    {
        if (mOnViewPosChanged == null || mCameraControl == null) return false;
        mUpdateInterval += Time.UnscaledDeltaTime;
        if (mUpdateInterval < ViewCheckInterval) return false;
        mUpdateInterval = 0f;
        var cameraPosition = mCameraControl.Position;
        if (Vector3.DistanceSquared(cameraPosition, mLastCamPos) < 1e-10f) return false;
        if (!GetGroundHitPos(mScreenCenter, out var view)) return false;
        var cell = CellOf(view);
        if (cell != CellOf(mLastViewPos))
        {
            mOnViewPosChanged.Call(view.X, view.Z);
            mLastViewPos = view;
            mLastSeenCell = cell;
        }
        mLastCamPos = cameraPosition;
        return false;
    }

    protected override bool OnDragBegin() => DragBeginToScript();

    protected override bool OnDragging(Vector3 delta, Vector2 pos)
    {
        if (base.OnDragging(delta, pos)) return true;
        if (DragSpeed(delta, mMoveSpeedScaleParam, Time.DeltaTime, false, out var speed))
            mCameraControl!.StartInertiaMove(speed, onDragMapMoving, onDragMapMoveEnd);
        return true;
    }

    protected override void OnMouseScrollWheel(float scroll) => mCameraControl?.SafeZoom(scroll);

    protected override void OnMouseScrollWheelEnd() => SpringBackFov(mInitFov);

    /// <summary>
    /// Each frame of a glide: a view centre that entered another cell goes to the dragging listener and to the edge
    /// grid. Without a dragging listener the view listener still gets the cell at its next check.
    /// </summary>
    void OnDragMapMoving()
    {
        if (!GetGroundHitPos(mScreenCenter, out var view)) return;
        var cell = CellOf(view);
        if (cell == mLastSeenCell) return;
        mLastSeenCell = cell;
        if (mOnDragging != null)
        {
            mOnDragging.Call(view.X, view.Z);
            mLastViewPos = view;
        }
        BigMapGridManager.Get()?.CheckEdgeFlash((int)cell.X, (int)cell.Y);
    }
}
