using System.Numerics;
using Engine;
using Lua;
using GameFramework;

/// <summary>
/// A dungeon's input: drags pan the camera by inertia glides that keep it inside the union of the scene's limit
/// boxes, the wheel or a pinch zooms the field of view, and it springs back when the zoom ends.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public class DungeonInputHandler : CameraBasedInputHandler
{
    [ScriptVisible] public Vector2 moveSpeedScale = Vector2.One;
    /// <summary>The boxes whose union the camera may occupy; disabled ones are left out at start.</summary>
    [ScriptVisible] public BoxCollider[]? cameraMoveLimitBoxs;
    [ScriptVisible] public float mMaxMoveSpeed = 50f;
    /// <summary>World distance of a full screen height; after start, world distance per pixel.</summary>
    [ScriptVisible] public float mScreenHeightToWorldDistance = 20f;

    [NonSerialized] public Bounds[] mBounds = [];
    float mInitFov;
    readonly CheckCameraMoveHandler checkCameraPos;

    public DungeonInputHandler() => checkCameraPos = CheckCameraPosHandler;

    protected override void Start()
    {
        base.Start();
        SupportMultiTouch = true;
        if (mCameraControl is not { } control) return;
        control.mCameraLimitParam.maxSpeed = mMaxMoveSpeed;
        control.mCheckCameraMoveHandler = checkCameraPos;
        mInitFov = control.fieldOfView;
        control.SetFovRange(mInitFov - 20f, mInitFov + 5f);
        mBounds = LimitBounds(cameraMoveLimitBoxs);
        if (Screen.Height > 0) mScreenHeightToWorldDistance /= Screen.Height;
    }

    /// <summary>The enabled boxes in their order, at their objects' positions; rotation and scale are not applied.</summary>
    static Bounds[] LimitBounds(BoxCollider[]? boxes)
    {
        if (boxes == null) return [];
        var bounds = new List<Bounds>(boxes.Length);
        foreach (var box in boxes)
            if (box != null && box.Enabled) bounds.Add(new Bounds(box.Transform.Position + box.Center, box.Size * 0.5f));
        return bounds.ToArray();
    }

    protected override bool OnDragBegin() => DragBeginToScript();

    protected override bool OnDragging(Vector3 delta, Vector2 pos)
    {
        if (base.OnDragging(delta, pos)) return true;
        if (MathX.Approximately(delta.Z, 0f) && MathX.Approximately(delta.X, 0f)) return true;
        if (!DragSpeed(delta, moveSpeedScale, Time.UnscaledDeltaTime, true, out var speed)) return true;
        if (mDragMode == eDragMode.Screen) speed *= mScreenHeightToWorldDistance;
        mCameraControl!.StartInertiaMove(speed, null, null);
        return true;
    }

    protected override void OnMouseScrollWheel(float scroll) => mCameraControl?.SafeZoom(scroll);

    protected override void OnMouseScrollWheelEnd() => SpringBackFov(mInitFov);

    /// <summary>
    /// A position inside any box is taken. Otherwise the camera is held inside the one box it stands in; standing in
    /// several it stays where it is; standing in none it is pulled into the nearest.
    /// </summary>
    public bool CheckCameraPosHandler(Vector3 current, ref Vector3 next)
    {
        if (mBounds.Length == 0) return true;
        var containing = 0;
        var first = -1;
        for (var i = 0; i < mBounds.Length; i++)
        {
            if (mBounds[i].Contains(next)) return true;
            if (!mBounds[i].Contains(current)) continue;
            if (containing++ == 0) first = i;
        }
        if (containing >= 2) return false;
        var box = containing == 1 ? mBounds[first] : mBounds[Nearest(current)];
        next = ConstrainedInBounds(next, box);
        return true;
    }

    int Nearest(Vector3 position)
    {
        var nearest = 0;
        var best = float.MaxValue;
        for (var i = 0; i < mBounds.Length; i++)
        {
            var d = Vector3.DistanceSquared(position, ConstrainedInBounds(position, mBounds[i]));
            if (d >= best) continue;
            best = d;
            nearest = i;
        }
        return nearest;
    }

    public Vector3 ConstrainedInBounds(Vector3 position, Bounds box) => Vector3.Clamp(position, box.Min, box.Max);
}
