using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Engine.UI;

public sealed partial class Canvas
{
    /// <summary>
    /// A graphic as the last refill drew it: its rectangle on the screen, the clip it was drawn in, whether it may
    /// catch the pointer, and the list, vertices and colour factor it was drawn with.
    /// </summary>
    record struct DrawnGraphic(Graphic Graphic, Vector2 C0, Vector2 C1, Vector2 C2, Vector2 C3, Rect? Clip, bool Blocks, int SortingOrder,
        ScreenDrawList List, int VertexStart, int VertexCount, Color Factor, Vector3 Origin);

    /// <summary>What of one object a refill draws or draws through.</summary>
    readonly record struct DrawnParts(Graphic? Graphic, RectMask? Mask, Renderer? Renderer, Canvas? Own);

    /// <summary>What a refill found at a rectangle: its graphic, and whether it has no mask or canvas renderer (which a move changes more than vertices of).</summary>
    internal readonly record struct WalkedParts(int Serial, Graphic? Graphic, bool Plain);

    // Serials of refills, unique among all canvases, so a graphic's mark names the refill that drew it.
    static int refills;

    readonly List<DrawnGraphic> drawn = new();
    int serial;
    // The pixels drawn to, read once for a whole refill or redraw.
    Rect target;
    // The world-to-screen map the last refill placed with, whether moves since can be drawn as plain shifts, and the
    // shifts' scale (a flat map's w, inverted once for all of them).
    Matrix4x4 placedWith;
    bool shiftsFlat;
    float shiftScale;
    // Canvases below this one that drew into their own lists in the last refill.
    readonly List<Canvas> overriding = new();
    UIVertex[] scratch = new UIVertex[64];

    /// <summary>A buffer for one graphic's screen vertices, kept between frames.</summary>
    internal Span<UIVertex> Scratch(int count)
    {
        if (scratch.Length < count) scratch = new UIVertex[Math.Max(count, scratch.Length * 2)];
        return scratch.AsSpan(0, count);
    }

    /// <summary>Graphics in drawing order, as of the last refill.</summary>
    public int DrawnGraphicCount => drawn.Count;

    public Graphic GetDrawnGraphic(int index) => drawn[index].Graphic;

    // Renderers this canvas draws among its graphics: the cameras leave them alone until the canvas lets them go.
    readonly List<Renderer> drawnRenderers = new();

    void ReleaseRenderers()
    {
        foreach (var r in drawnRenderers)
            if (ReferenceEquals(r.CanvasList, drawList) || overriding.Exists(c => ReferenceEquals(c.drawList, r.CanvasList))) r.CanvasList = null;
        drawnRenderers.Clear();
    }

    void Build()
    {
        BuildCount++;
        serial = moveMark = ++refills;
        moved.Clear();
        ReleaseRenderers();
        drawList!.Clear();
        drawn.Clear();
        foreach (var nested in overriding) nested.drawList?.Clear();
        overriding.Clear();
        drawList.LaidOutFor = EventCamera?.PixelRect;
        target = Target;
        var toScreen = placedWith = WorldToScreen();
        Walk(RectTransform, drawList, sortingOrder, 1f, true, null, toScreen);
    }

    /// <summary>
    /// Depth first in child order: a parent draws below its children, later siblings above earlier ones. A canvas below
    /// that overrides sorting takes its subtree into its own list, drawn at its own sorting order.
    /// </summary>
    void Walk(Transform t, ScreenDrawList list, int order, float alpha, bool blocks, Rect? clip, in Matrix4x4 toScreen)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy) return;
        var (graphic, mask, renderer, nested) = PartsOf(o, ref alpha, ref blocks);
        if (t is RectTransform walked) walked.Walked = new WalkedParts(serial, graphic, mask == null && renderer == null);
        var pushed = false;
        if (nested is { drawList: { } own })
        {
            list = own;
            order = nested.sortingOrder;
            own.Camera = drawList!.Camera;
            own.LaidOutFor = drawList.LaidOutFor;
            overriding.Add(nested);
            if (clip is { } outer)
            {
                own.PushClip(outer);
                pushed = true;
            }
        }
        if (graphic != null && t is RectTransform graphicRect) Emit(graphic, graphicRect, list, order, alpha, blocks, clip, toScreen);
        if (renderer != null)
        {
            renderer.CanvasList = list;
            drawnRenderers.Add(renderer);
            list.AddRenderer(renderer);
        }
        var masked = false;
        if (mask != null && t is RectTransform maskRect)
        {
            var r = ScreenBounds(maskRect, toScreen);
            if (clip is { } outer)
                r = Rect.MinMax(MathF.Max(r.XMin, outer.XMin), MathF.Max(r.YMin, outer.YMin), MathF.Min(r.XMax, outer.XMax), MathF.Min(r.YMax, outer.YMax));
            if (r.Width < 0 || r.Height < 0) r = new Rect(r.X, r.Y, 0, 0);
            list.PushClip(r);
            clip = r;
            masked = true;
        }
        for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), list, order, alpha, blocks, clip, toScreen);
        if (masked) list.PopClip();
        if (pushed) list.PopClip();
    }

    /// <summary>
    /// The graphic, mask and canvas renderer of an object (each the last enabled one), a canvas below this one that
    /// draws it into a list of its own, and the group alpha and pointer blocking that hold from the object down.
    /// </summary>
    DrawnParts PartsOf(SceneObject o, ref float alpha, ref bool blocks)
    {
        Graphic? graphic = null;
        RectMask? mask = null;
        Renderer? renderer = null;
        Canvas? own = null;
        var components = o.Components;
        var transform = o.Transform;
        for (var i = 0; i < components.Count; i++)
        {
            // The transform, always there, is none of these: a plain reference test spares the type tests.
            if (ReferenceEquals(components[i], transform)) continue;
            switch (components[i])
            {
                case Canvas { Enabled: true, overrideSorting: true, drawList: not null } nested when nested != this:
                    own = nested;
                    break;
                case CanvasGroup { Enabled: true } group:
                    alpha *= group.Alpha;
                    blocks &= group.BlocksRaycasts;
                    break;
                case Graphic { Enabled: true, IsDestroyed: false } g:
                    graphic = g;
                    break;
                case RectMask { Enabled: true } m:
                    mask = m;
                    break;
                case Renderer { Enabled: true, DrawsInCanvas: true } r:
                    renderer = r;
                    break;
            }
        }
        return new DrawnParts(graphic, mask, renderer, own);
    }

    void Emit(Graphic graphic, RectTransform rt, ScreenDrawList list, int order, float alpha, bool blocks, Rect? clip, in Matrix4x4 toScreen)
    {
        var rect = rt.Rect;
        var world = rt.LocalToWorld;
        var m = new ScreenMap(world * toScreen);
        Corners(m, rect, out var c0, out var c1, out var c2, out var c3);
        graphic.DrawnSerial = serial;
        graphic.DrawnSlot = -1;
        // UI put out of sight by moving it far away (as far as the largest float) is not drawn at all: its corners
        // overflow, and a quad that far out would reach the device as nothing but rounding.
        if (!OnTarget(c0, c1, c2, c3)) return;
        graphic.EnsureGeometry(rect);
        var tint = graphic.Tint;
        var factor = alpha == 1f ? tint : tint with { A = tint.A * alpha };
        var start = list.Vertices.Length;
        graphic.Draw(this, list, m, factor);
        graphic.DrawnSlot = drawn.Count;
        drawn.Add(new DrawnGraphic(graphic, c0, c1, c2, c3, clip, blocks, order, list, start, list.Vertices.Length - start, factor, world.Translation));
    }

    static void Corners(in ScreenMap m, Rect r, out Vector2 c0, out Vector2 c1, out Vector2 c2, out Vector2 c3)
    {
        c0 = m.Map(r.Min);
        c1 = m.Map(new Vector2(r.XMin, r.YMax));
        c2 = m.Map(r.Max);
        c3 = m.Map(new Vector2(r.XMax, r.YMin));
    }

    /// <summary>
    /// Puts the graphics below the rectangles that only moved (or turned or scaled) since the last refill where they
    /// now stand on the screen, in the vertices they already hold in the list. False when something there needs the
    /// list made again: a mask or canvas renderer among them, a graphic that came into or went out of sight or whose
    /// mesh is not the one drawn, or a camera rectangle other than the one laid out for.
    /// </summary>
    bool RedrawMoved()
    {
        if (drawList!.LaidOutFor != EventCamera?.PixelRect) return false;
        target = Target;
        var toScreen = WorldToScreen();
        // Flat and as laid out: a shift of a rectangle's origin in the world is one shift of all it drew on the screen.
        shiftsFlat = toScreen == placedWith && toScreen.M14 == 0f && toScreen.M24 == 0f && toScreen.M34 == 0f && toScreen.M44 != 0f;
        shiftScale = 1f / toScreen.M44;
        foreach (var rt in CollectionsMarshal.AsSpan(moved))
            if (rt.IsDestroyed || !Redraw(rt, toScreen)) return false;
        moved.Clear();
        moveMark = ++refills;
        BuildCount++;
        return true;
    }

    bool Redraw(Transform t, in Matrix4x4 toScreen)
    {
        if (t is RectTransform rt)
        {
            // What the last refill found there; a part enabled, disabled or added since has asked for a refill. The
            // refill walked only what was active, and a graphic switched off since (itself or above) has asked for a
            // refill too, so the object's own state is read only where the refill did not come.
            ref readonly var walked = ref rt.Walked;
            if (walked.Serial != serial) return !rt.SceneObject.ActiveInHierarchy;
            if (!walked.Plain || (walked.Graphic != null && !Redraw(walked.Graphic, rt, toScreen))) return false;
        }
        else
        {
            if (!t.SceneObject.ActiveInHierarchy) return true;
            var (alpha, blocks) = (1f, true);
            if (PartsOf(t.SceneObject, ref alpha, ref blocks) is not { Mask: null, Renderer: null }) return false;
        }
        for (var i = 0; i < t.ChildCount; i++)
            if (!Redraw(t.GetChild(i), toScreen)) return false;
        return true;
    }

    bool Redraw(Graphic graphic, RectTransform rt, in Matrix4x4 toScreen)
    {
        if (graphic.DrawnSerial != serial) return false;
        var slot = graphic.DrawnSlot;
        if (slot >= 0 && shiftsFlat && rt.TurnedMark != moveMark) return Shift(graphic, rt, slot, toScreen);
        var rect = rt.Rect;
        var world = rt.LocalToWorld;
        var m = new ScreenMap(world * toScreen);
        Corners(m, rect, out var c0, out var c1, out var c2, out var c3);
        if (!OnTarget(c0, c1, c2, c3)) return slot < 0;
        if (slot < 0 || !graphic.GeometryCurrent(rect)) return false;
        ref var d = ref CollectionsMarshal.AsSpan(drawn)[slot];
        if (!graphic.Redraw(d.List, d.VertexStart, d.VertexCount, m)) return false;
        (d.C0, d.C1, d.C2, d.C3, d.Origin) = (c0, c1, c2, c3, world.Translation);
        return true;
    }

    /// <summary>A drawn rectangle that was only shifted: its corners and vertices move by where its origin now falls, one mapping in all.</summary>
    bool Shift(Graphic graphic, RectTransform rt, int slot, in Matrix4x4 toScreen)
    {
        ref var d = ref CollectionsMarshal.AsSpan(drawn)[slot];
        var origin = rt.Position;
        var s = origin - d.Origin;
        var delta = new Vector2(
            s.X * toScreen.M11 + s.Y * toScreen.M21 + s.Z * toScreen.M31,
            s.X * toScreen.M12 + s.Y * toScreen.M22 + s.Z * toScreen.M32) * shiftScale;
        var (c0, c1, c2, c3) = (d.C0 + delta, d.C1 + delta, d.C2 + delta, d.C3 + delta);
        // A shift keeps the rectangle's size (a new size has asked for a layout): only the mesh itself is checked.
        if (!OnTarget(c0, c1, c2, c3) || !graphic.GeometryKept || !graphic.Shift(d.List, d.VertexStart, d.VertexCount, delta)) return false;
        (d.C0, d.C1, d.C2, d.C3, d.Origin) = (c0, c1, c2, c3, origin);
        return true;
    }

    Rect Target => EventCamera?.PixelRect ?? new Rect(0, 0, Screen.Width, Screen.Height);

    /// <summary>Whether a quad of finite corners reaches the pixels this canvas draws to, as they were when the pass began.</summary>
    bool OnTarget(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        // Two corners to a vector: every moved element passes here in every frame.
        var ab = Vector128.Create(a.X, a.Y, b.X, b.Y);
        var cd = Vector128.Create(c.X, c.Y, d.X, d.Y);
        // An infinity or a NaN is not below infinity, so the plain minimum and maximum below see finite values only.
        var infinity = Vector128.Create(float.PositiveInfinity);
        if (!Vector128.LessThanAll(Vector128.Abs(ab), infinity) || !Vector128.LessThanAll(Vector128.Abs(cd), infinity)) return false;
        var (low, high) = (Vector128.MinNative(ab, cd), Vector128.MaxNative(ab, cd));
        var (min, max) = (Vector128.MinNative(low, Swapped(low)), Vector128.MaxNative(high, Swapped(high)));
        return max[0] >= target.XMin && min[0] <= target.XMax && max[1] >= target.YMin && min[1] <= target.YMax;
    }

    static Vector128<float> Swapped(Vector128<float> v) => Vector128.Shuffle(v, Vector128.Create(2, 3, 0, 1));

    static Rect ScreenBounds(RectTransform rt, in Matrix4x4 toScreen)
    {
        Corners(new ScreenMap(rt.LocalToWorld * toScreen), rt.Rect, out var a, out var b, out var c, out var d);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>Adds every ray-cast target under the screen point (below the given object, when one is given), topmost first, as the last refill drew them.</summary>
    internal void CollectHits(Vector2 screen, GraphicRaycaster module, Transform? within, List<RaycastResult> results)
    {
        var camera = EventCamera;
        for (var i = drawn.Count - 1; i >= 0; i--)
        {
            var d = drawn[i];
            var g = d.Graphic;
            if (!d.Blocks || g == null || !g.RaycastTarget || !g.IsActiveAndEnabled) continue;
            if (within != null && !g.Transform.IsChildOf(within)) continue;
            if (d.Clip is { } clip && !clip.Contains(screen)) continue;
            if (!InsideQuad(screen, d.C0, d.C1, d.C2, d.C3)) continue;
            if (!g.IsRaycastLocationValid(screen, camera)) continue;
            results.Add(new RaycastResult(g.SceneObject, module, i, d.SortingOrder, screen));
        }
    }

    /// <summary>Inside a convex quad of either winding (a mirrored rectangle turns it round); edges count as inside.</summary>
    static bool InsideQuad(Vector2 p, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        // A rectangle of no area covers nothing, though every point is on its "edges".
        if (MathF.Abs(Cross(c - a, d - b)) < 1e-6f) return false;
        float s0 = Cross(b - a, p - a), s1 = Cross(c - b, p - b), s2 = Cross(d - c, p - c), s3 = Cross(a - d, p - d);
        return (s0 >= 0 && s1 >= 0 && s2 >= 0 && s3 >= 0) || (s0 <= 0 && s1 <= 0 && s2 <= 0 && s3 <= 0);
    }

    static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
