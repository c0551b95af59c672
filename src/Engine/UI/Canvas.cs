using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The root of a UI tree. Each frame, before drawing, an outermost canvas sizes itself to the screen (divided by its
/// scale factor), runs the layout when something under it changed, and refills its screen draw list when anything
/// drawn changed; elements that only moved, turned or scaled have their vertices put where they now stand instead,
/// and a frame in which nothing changed costs a few comparisons. A canvas below another one is part of the outer
/// tree.
/// </summary>
public sealed partial class Canvas : Component
{
    [SerializeField] CanvasRenderMode renderMode;
    [SerializeField] Camera? worldCamera;
    [SerializeField] float planeDistance = 100f;
    [SerializeField] int sortingOrder;
    [SerializeField] bool overrideSorting;

    float scaleFactor = 1f;
    ScreenDrawList? drawList;
    bool layoutDirty = true, listDirty = true;
    // Rectangles that only moved since the last refill, and the mark they carry until the next one.
    readonly List<RectTransform> moved = new();
    int moveMark;
    int builtAtlasGeneration = -1;
    CanvasRegistry? registry;

    public CanvasRenderMode RenderMode
    {
        get => renderMode;
        set { renderMode = value; MarkLayoutDirty(); }
    }

    /// <summary>The camera a camera-space canvas is drawn through; without one it draws as an overlay.</summary>
    public Camera? WorldCamera
    {
        get => EngineObject.IsNull(worldCamera) ? null : worldCamera;
        set { worldCamera = value; MarkLayoutDirty(); }
    }

    /// <summary>How far in front of its camera a camera-space canvas sits, in world units.</summary>
    public float PlaneDistance
    {
        get => planeDistance;
        set { planeDistance = value; MarkLayoutDirty(); }
    }

    /// <summary>Canvases draw in ascending order; among overlays and among the lists of one camera.</summary>
    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            sortingOrder = value;
            if (drawList != null) drawList.SortOrder = value;
            if (!IsRootCanvas) RectTransform.Canvas?.MarkListDirty();
        }
    }

    /// <summary>
    /// A canvas below another one that overrides sorting draws its subtree in a list of its own at its own sorting
    /// order, above or below the rest of the outer tree; the outer one still lays it out and refills it.
    /// </summary>
    public bool OverrideSorting
    {
        get => overrideSorting;
        set
        {
            if (overrideSorting == value) return;
            overrideSorting = value;
            RectTransform.Canvas?.MarkListDirty();
        }
    }

    /// <summary>The canvas that draws what sits at the transform: that of the nearest rectangle at or above it, or null.</summary>
    public static Canvas? Above(Transform t)
    {
        for (var at = (Transform?)t; at != null; at = at.Parent)
            if (at is RectTransform rect) return rect.Canvas;
        return null;
    }

    /// <summary>Screen pixels per canvas unit; the scaler sets it.</summary>
    public float ScaleFactor
    {
        get => scaleFactor;
        set
        {
            var v = value > 0 ? value : 1f;
            if (v == scaleFactor) return;
            scaleFactor = v;
            MarkLayoutDirty();
        }
    }

    public RectTransform RectTransform => RectTransform.Ensure(SceneObject);

    public bool IsRootCanvas => RectTransform.Canvas == this;

    /// <summary>The camera that maps screen points onto this canvas, or null for an overlay.</summary>
    public Camera? EventCamera => renderMode == CanvasRenderMode.ScreenSpaceCamera ? WorldCamera : null;

    /// <summary>What this canvas drew in the last refill.</summary>
    public ScreenDrawList? DrawList => drawList;

    /// <summary>How many times the draw list has been refilled, or had the vertices of moved elements put anew.</summary>
    internal int BuildCount { get; private set; }

    /// <summary>Something under the canvas moved, resized or changed order: lay out and redraw before the next picture.</summary>
    public void MarkLayoutDirty()
    {
        layoutDirty = true;
        listDirty = true;
    }

    /// <summary>Something drawn changed without touching sizes: redraw before the next picture.</summary>
    public void MarkListDirty() => listDirty = true;

    /// <summary>The mark of the current refill period, which moved rectangles carry.</summary>
    internal int MoveMark => moveMark;

    /// <summary>
    /// A rectangle under the canvas moved, turned or scaled and nothing else changed: the next picture puts what it
    /// and its children draw where they now stand, without a layout or a refill, unless something else needs them.
    /// Its children, moved with it, are covered by its mark. A rectangle only shifted (not turned or scaled) has its
    /// drawing shifted along, from the screen place of its origin alone.
    /// </summary>
    internal void MarkMoved(RectTransform rt, bool shifted)
    {
        if (!shifted) rt.TurnedMark = moveMark;
        if (rt.MovedMark == moveMark) return;
        rt.MovedMark = moveMark;
        if (listDirty || rt.Parent is RectTransform { MovedMark: var parentMark } && parentMark == moveMark) return;
        moved.Add(rt);
    }

    protected override void Awake() => RectTransform.Ensure(SceneObject);

    protected override void OnEnable()
    {
        RectTransform.HierarchyVersion++;
        registry = CanvasRegistry.Current;
        registry.Add(this);
        drawList ??= new ScreenDrawList(sortingOrder, EventCamera);
        drawList.Enabled = true;
        // Placed at once, so what is put under it has its screen position before the first picture.
        if (IsRootCanvas) PlaceOnScreen();
        else RectTransform.Canvas?.MarkLayoutDirty();
        MarkLayoutDirty();
    }

    protected override void OnDisable()
    {
        RectTransform.HierarchyVersion++;
        registry?.Remove(this);
        if (drawList != null) drawList.Enabled = false;
        ReleaseRenderers();
        RectTransform.Canvas?.MarkLayoutDirty();
    }

    protected override void OnDestroy()
    {
        ReleaseRenderers();
        drawList?.Dispose();
    }

    /// <summary>Brings the layout and the draw list up to date; nothing happens when nothing changed.</summary>
    public void Refresh()
    {
        if (!IsActiveAndEnabled || drawList == null || !IsRootCanvas) return;
        PlaceOnScreen();
        if (layoutDirty)
        {
            LayoutPass.Run(RectTransform);
            layoutDirty = false;
        }
        if (builtAtlasGeneration != FontAtlas.Generation) listDirty = true;
        if (!listDirty && (moved.Count == 0 || RedrawMoved())) return;
        listDirty = false;
        var generation = FontAtlas.Generation;
        Build();
        // A text that baked new characters moved the glyphs of those drawn before it.
        if (FontAtlas.Generation != generation) Build();
        builtAtlasGeneration = FontAtlas.Generation;
    }

    /// <summary>Sizes the root to the screen or camera rectangle and puts it where its camera sees it whole.</summary>
    void PlaceOnScreen()
    {
        var camera = EventCamera;
        if (!ReferenceEquals(drawList!.Camera, camera)) drawList.Camera = camera;
        var pixels = camera != null ? camera.PixelRect : new Rect(0, 0, Screen.Width, Screen.Height);
        if (GetComponent<CanvasScaler>() is { Enabled: true } scaler) ScaleFactor = scaler.ScaleFor(pixels.Size);
        var rt = RectTransform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f);
        rt.SizeDelta = pixels.Size / scaleFactor;

        Vector3 position;
        Quaternion rotation;
        float worldScale;
        if (camera == null)
        {
            position = new Vector3(pixels.Center, 0);
            rotation = Quaternion.Identity;
            worldScale = scaleFactor;
        }
        else
        {
            var height = MathF.Max(1, pixels.Height);
            var worldPerPixel = camera.Orthographic
                ? 2f * camera.OrthographicSize / height
                : 2f * planeDistance * MathF.Tan(camera.FieldOfView * RotationMath.Deg2Rad / 2f) / height;
            position = camera.Transform.Position + camera.Transform.Forward * planeDistance;
            rotation = camera.Transform.Rotation;
            worldScale = scaleFactor * worldPerPixel;
        }
        // Set only what differs: every set would mark the whole tree changed.
        if (rt.Rotation != rotation) rt.Rotation = rotation;
        if (rt.LocalScale != new Vector3(worldScale)) rt.LocalScale = new Vector3(worldScale);
        if (Vector3.DistanceSquared(rt.Position, position) > 1e-10f) rt.Position = position;
    }

    /// <summary>World space to screen pixels, homogeneous: divide x and y by w.</summary>
    internal Matrix4x4 WorldToScreen()
    {
        var camera = EventCamera;
        if (camera == null) return Matrix4x4.Identity;
        var r = camera.PixelRect;
        var clipToScreen = new Matrix4x4(
            r.Width / 2, 0, 0, 0,
            0, r.Height / 2, 0, 0,
            0, 0, 1, 0,
            r.X + r.Width / 2, r.Y + r.Height / 2, 0, 1);
        return camera.WorldToClipMatrix * clipToScreen;
    }

    internal static Vector2 Project(in Matrix4x4 m, Vector2 p)
    {
        var v = Vector4.Transform(new Vector4(p.X, p.Y, 0, 1), m);
        var w = MathF.Abs(v.W) < 1e-12f ? 1e-12f : v.W;
        return new Vector2(v.X / w, v.Y / w);
    }
}
