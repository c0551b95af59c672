using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Engine.UI;
using Lua;

namespace GameFramework;

/// <summary>
/// Keeps a UI element on the screen point of a scene object (plus a world offset) or of a fixed world position, and
/// parks it far off screen while the object's point is behind the camera. The screen mapping runs only in frames in
/// which the object or the camera moved or the view widened or narrowed. When the followed object goes (or, with a
/// hide function, is deactivated), or the object that keeps a world-position binding alive goes, the hide function
/// hears of it and the binding ends.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class UIBindSceneObjectScale : Component
{
    public enum eBindType { None = 0, FollowObject = 1, FollowWorldPos = 2 }

    /// <summary>Far off screen, and the mark of a position never seen.</summary>
    public static readonly Vector3 InvalidPos = new(float.MaxValue, float.MaxValue, float.MaxValue);

    [ScriptVisible] public Vector3 offsetWorldPos;
    public Transform? bindTransform;
    // The size parameters are kept for the scripts that set them; nothing here resizes the element.
    public float BestFormatDistance;
    public float ScaleFactor = 1f;
    public float MaxScale = 1f;
    public float MinScale = 0.5f;
    public Camera? bindCamera;
    public RectTransform? mRect;
    public bool smooth;
    public eBindType mBindType = eBindType.None;

    LuaFunction? mOnBindObjectHide;
    Vector3 mBindWorldPos;
    SceneObject? mBindGameObject;
    Vector3 mLastComparePos, mLastComparePos2;
    Quaternion mLastCameraRot;
    float mLastCameraFov;
    RectTransform? mTempCanvasTrans;
    Camera? mainCamera;

    protected override void Awake() => mRect = Transform as RectTransform;

    protected override void OnDestroy() => ScriptHandles.Release(ref mOnBindObjectHide);

    /// <summary>Stores the function called when the followed object goes; it stays until replaced or the component goes.</summary>
    [ScriptVisible]
    public void SetGameObjectHideCallback(LuaFunction? call) => ScriptHandles.Replace(ref mOnBindObjectHide, call);

    [ScriptVisible]
    public void SetSizeParam(float bestDistance, float scaleFactor, float maxScale, float minScale) =>
        (BestFormatDistance, ScaleFactor, MaxScale, MinScale) = (bestDistance, scaleFactor, maxScale, minScale);

    [ScriptVisible]
    public void SetSmooth(bool sm) => smooth = sm;

    /// <summary>
    /// Follows the object at an offset: the half-extents of its box collider's world bounds when asked and it has
    /// one, else the offset given. The element is placed at once.
    /// </summary>
    [ScriptVisible]
    public void BindGameObject(SceneObject? go, bool useObjColliderAsCenterOffset, float offsetX, float offsetY, float offsetZ)
    {
        mRect ??= Transform as RectTransform;
        mBindType = eBindType.FollowObject;
        mBindGameObject = go;
        bindTransform = go?.Transform;
        offsetWorldPos = useObjColliderAsCenterOffset && go?.GetComponent<BoxCollider>() is { } box
            ? box.Bounds.Extents
            : new Vector3(offsetX, offsetY, offsetZ);
        ForgetPlacement();
        PlaceOverObject(binding: true);
        Enabled = true;
    }

    /// <summary>Stands on a world position for as long as the listened object exists (without one, for one frame).</summary>
    [ScriptVisible]
    public void BindWorldPos(float x, float y, float z, SceneObject? listenObject)
    {
        mRect ??= Transform as RectTransform;
        mBindType = eBindType.FollowWorldPos;
        mBindWorldPos = new Vector3(x, y, z);
        mBindGameObject = listenObject;
        bindTransform = null;
        ForgetPlacement();
        PlaceOverWorldPos();
        Enabled = true;
    }

    /// <summary>
    /// Joins the shared depth order among the pinned elements beside this one, with the bound object's distance from the
    /// main camera as it is now (so a nearer pin draws over a farther one), or leaves it. Joining needs a main camera
    /// and a bound object.
    /// </summary>
    [ScriptVisible]
    public void SetAutoSibling(bool bSibling)
    {
        if (!bSibling)
        {
            GetComponent<UIAutoSibling>()?.RemoveSibling();
            return;
        }
        if (Camera.Main is not { } main || bindTransform == null || bindTransform.IsDestroyed) return;
        var sibling = GetComponent<UIAutoSibling>() ?? SceneObject.AddComponent<UIAutoSibling>();
        sibling.AddSibling(Vector3.Distance(bindTransform.Position, main.Transform.Position));
    }

    /// <summary>Stops following without calling the hide function.</summary>
    [ScriptVisible]
    public void Unbind()
    {
        mBindGameObject = null;
        bindTransform = null;
        mBindType = eBindType.None;
        Enabled = false;
    }

    void ForgetPlacement()
    {
        mLastComparePos = mLastComparePos2 = InvalidPos;
        mLastCameraFov = 0f;
    }

    // After the camera's own late update has moved it.
    protected override void LateUpdate()
    {
        switch (mBindType)
        {
            case eBindType.FollowObject:
                PlaceOverObject(binding: false);
                break;
            case eBindType.FollowWorldPos:
                PlaceOverWorldPos();
                break;
        }
        var watched = mBindGameObject;
        if (watched == null)
        {
            ObjectGone();
            return;
        }
        if (!watched.ActiveInHierarchy && mOnBindObjectHide != null) ObjectGone();
    }

    void ObjectGone()
    {
        if (mOnBindObjectHide is { IsAlive: true } hide) hide.Call();
        Unbind();
    }

    // Kept out of the frame's component walk: inlined there, it leaves the walk no room to inline its vector sums,
    // which then each cost a call for every pin.
    [MethodImpl(MethodImplOptions.NoInlining)]
    void PlaceOverObject(bool binding)
    {
        if (!Cameras() || bindTransform == null) return;
        var (ui, main) = (bindCamera!, mainCamera!);
        var objectPos = bindTransform.Position;
        var view = SceneToScreen.For(main);
        if (!binding && Same(objectPos, mLastComparePos) && CameraUnchanged(view)) return;
        mLastComparePos = objectPos;
        RecordCamera(view);
        var mapped = CanvasPoint(ui, view, objectPos + offsetWorldPos, out var local, out var depth);
        if (depth < 0f)
        {
            mRect!.AnchoredPosition = new Vector2(InvalidPos.X, InvalidPos.Y);
            return;
        }
        if (!mapped) return;
        mRect!.AnchoredPosition = smooth && !binding ? Vector2.Lerp(mRect.AnchoredPosition, local, Time.DeltaTime) : local;
    }

    void PlaceOverWorldPos()
    {
        if (!Cameras()) return;
        var (ui, main) = (bindCamera!, mainCamera!);
        var view = SceneToScreen.For(main);
        if (CameraUnchanged(view)) return;
        RecordCamera(view);
        if (CanvasPoint(ui, view, mBindWorldPos, out var local, out _)) mRect!.AnchoredPosition = local;
    }

    /// <summary>
    /// The UI camera and the canvas root, found once, and the scene's main camera, found again once it is switched off;
    /// false while one of them is missing. The callers read them from the fields: out parameters would cost two
    /// reference stores through the write barrier for every pin in every frame.
    /// </summary>
    bool Cameras()
    {
        if (mRect == null) return false;
        if (bindCamera == null) bindCamera = Core.Instance.PanelMgr?.GetUICamera();
        if (mTempCanvasTrans == null) mTempCanvasTrans = Core.Instance.PanelMgr?.GUIRootNode as RectTransform;
        if (mainCamera is not { IsActiveAndEnabled: true }) mainCamera = Camera.Main;
        return bindCamera != null && mainCamera != null && mTempCanvasTrans != null;
    }

    // The camera's turn counts as well as its place: a camera that only pitches moves every point on the screen.
    // The camera's values are those its shared view read this frame.
    bool CameraUnchanged(SceneToScreen view) =>
        Same(view.Position, mLastComparePos2) && view.Rotation == mLastCameraRot
        && MathF.Abs(view.Fov - mLastCameraFov) <= 1e-6f * MathF.Max(MathF.Abs(view.Fov), MathF.Abs(mLastCameraFov));

    void RecordCamera(SceneToScreen view)
    {
        mLastComparePos2 = view.Position;
        mLastCameraRot = view.Rotation;
        mLastCameraFov = view.Fov;
    }

    static bool Same(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    /// <summary>
    /// The world point as a point of the canvas root, through the main camera's screen and the UI camera, and how far
    /// in front of the main camera it lies (below zero behind it).
    /// </summary>
    bool CanvasPoint(Camera ui, SceneToScreen view, Vector3 world, out Vector2 local, out float depth)
    {
        if (ui.Orthographic) return view.ToCanvas(mTempCanvasTrans!, ui, world, out local, out depth);
        depth = view.Depth(world);
        return mTempCanvasTrans!.ScreenPointToLocalPoint(view.Map(world), ui, out local);
    }

    /// <summary>
    /// The main camera's view as every pinned element maps through it, made again only when the camera moves, turns or
    /// zooms, or the frame changes. Each mapping through the camera itself makes its view and projection matrices
    /// anew; hundreds of tags share them here. The points are those of
    /// <see cref="EngineExtends.WorldToScreenPointEx"/>, on the down-scaled picture's rectangle when the main camera
    /// draws into one.
    /// </summary>
    sealed class SceneToScreen
    {
        static readonly SceneToScreen Shared = new();
        Camera? camera;
        int frame = -1, version;
        Matrix4x4 worldToCamera, projection;
        Rect pixels;
        public Vector3 Position, Forward;
        public Quaternion Rotation;
        public float Fov;

        // Through an orthographic UI camera, screen pixels to canvas-root points is affine, so it folds into the
        // view's products: one product and one division a tag, for the canvas root and UI camera it was made for.
        // The product's unused third column carries the depth along the camera's view.
        RectTransform? canvasRoot;
        Camera? uiCamera;
        bool canvasMapped;
        Matrix4x4 worldToCanvas;

        public static SceneToScreen For(Camera main)
        {
            var v = Shared;
            var t = main.Transform;
            if (v.frame == Time.FrameCount && ReferenceEquals(v.camera, main) && v.version == t.Version && v.Fov == main.FieldOfView) return v;
            (v.frame, v.camera, v.version, v.Fov, v.Rotation) = (Time.FrameCount, main, t.Version, main.FieldOfView, t.Rotation);
            (v.worldToCamera, v.projection) = (main.WorldToCameraMatrix, main.ProjectionMatrix);
            v.pixels = (EngineExtends.ResolutionCameraOf(main) ?? main).PixelRect;
            (v.Position, v.Forward) = (t.Position, t.Forward);
            v.canvasRoot = null;
            return v;
        }

        public Vector2 Map(Vector3 world)
        {
            var cam = Vector3.Transform(world, worldToCamera);
            var clip = Vector4.Transform(new Vector4(cam, 1), projection);
            var w = MathF.Abs(clip.W) < 1e-12f ? 1e-12f : clip.W;
            var r = pixels;
            return new Vector2(r.X + (clip.X / w + 1f) / 2f * r.Width, r.Y + (clip.Y / w + 1f) / 2f * r.Height);
        }

        public float Depth(Vector3 world) => Vector3.Dot(Forward, world - Position);

        public bool ToCanvas(RectTransform root, Camera ui, Vector3 world, out Vector2 local, out float depth)
        {
            local = default;
            if (!ReferenceEquals(canvasRoot, root) || !ReferenceEquals(uiCamera, ui)) MapCanvas(root, ui);
            if (!canvasMapped)
            {
                depth = Depth(world);
                return false;
            }
            var h = Vector4.Transform(new Vector4(world, 1), worldToCanvas);
            local = new Vector2(h.X, h.Y) / (MathF.Abs(h.W) < 1e-12f ? 1e-12f : h.W);
            depth = h.Z;
            return true;
        }

        void MapCanvas(RectTransform root, Camera ui)
        {
            (canvasRoot, uiCamera) = (root, ui);
            // The screen's far edges, not a pixel's width: the differences keep their precision.
            float w = Math.Max(Screen.Width, 1), h = Math.Max(Screen.Height, 1);
            Vector2 x = default, y = default;
            canvasMapped = root.ScreenPointToLocalPoint(Vector2.Zero, ui, out var origin)
                && root.ScreenPointToLocalPoint(new Vector2(w, 0f), ui, out x)
                && root.ScreenPointToLocalPoint(new Vector2(0f, h), ui, out y);
            var (perX, perY) = ((x - origin) / w, (y - origin) / h);
            // Clip space to pixels is x = centre + half width * x/w; the canvas point is origin + perX * x + perY * y.
            var (halfW, halfH) = (pixels.Width / 2f, pixels.Height / 2f);
            var centre = new Vector2(pixels.X + halfW, pixels.Y + halfH);
            var offset = origin + perX * centre.X + perY * centre.Y;
            var clipToCanvas = new Matrix4x4(
                perX.X * halfW, perX.Y * halfW, 0, 0,
                perY.X * halfH, perY.Y * halfH, 0, 0,
                0, 0, 0, 0,
                offset.X, offset.Y, 0, 1);
            worldToCanvas = worldToCamera * projection * clipToCanvas;
            (worldToCanvas.M13, worldToCanvas.M23, worldToCanvas.M33, worldToCanvas.M43) = (Forward.X, Forward.Y, Forward.Z, -Vector3.Dot(Forward, Position));
        }
    }
}
