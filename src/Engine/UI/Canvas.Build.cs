using System.Numerics;

namespace Engine.UI;

public sealed partial class Canvas
{
    /// <summary>A graphic as the last refill drew it: its rectangle on the screen, the clip it was drawn in, and whether it may catch the pointer.</summary>
    readonly record struct DrawnGraphic(Graphic Graphic, Vector2 C0, Vector2 C1, Vector2 C2, Vector2 C3, Rect? Clip, bool Blocks, int SortingOrder);

    readonly List<DrawnGraphic> drawn = new();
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
        ReleaseRenderers();
        drawList!.Clear();
        drawn.Clear();
        foreach (var nested in overriding) nested.drawList?.Clear();
        overriding.Clear();
        drawList.LaidOutFor = EventCamera?.PixelRect;
        var toScreen = WorldToScreen();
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
        Graphic? graphic = null;
        RectMask? mask = null;
        Renderer? renderer = null;
        var components = o.Components;
        var pushed = false;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas { Enabled: true, overrideSorting: true, drawList: { } own } nested when nested != this:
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

    void Emit(Graphic graphic, RectTransform rt, ScreenDrawList list, int order, float alpha, bool blocks, Rect? clip, in Matrix4x4 toScreen)
    {
        var rect = rt.Rect;
        var m = rt.LocalToWorld * toScreen;
        Vector2 c0 = Project(m, new Vector2(rect.XMin, rect.YMin)), c1 = Project(m, new Vector2(rect.XMin, rect.YMax)),
            c2 = Project(m, new Vector2(rect.XMax, rect.YMax)), c3 = Project(m, new Vector2(rect.XMax, rect.YMin));
        // UI put out of sight by moving it far away (as far as the largest float) is not drawn at all: its corners
        // overflow, and a quad that far out would reach the device as nothing but rounding.
        if (!OnTarget(c0, c1, c2, c3)) return;
        graphic.EnsureGeometry(rect);
        drawn.Add(new DrawnGraphic(graphic, c0, c1, c2, c3, clip, blocks, order));
        var tint = graphic.Tint;
        var factor = alpha == 1f ? tint : tint with { A = tint.A * alpha };
        graphic.Draw(this, list, m, factor);
    }

    /// <summary>Whether a quad of finite corners reaches the pixels this canvas draws to.</summary>
    bool OnTarget(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        if (!Finite(a) || !Finite(b) || !Finite(c) || !Finite(d)) return false;
        var target = EventCamera?.PixelRect ?? new Rect(0, 0, Screen.Width, Screen.Height);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return max.X >= target.XMin && min.X <= target.XMax && max.Y >= target.YMin && min.Y <= target.YMax;
    }

    static bool Finite(Vector2 p) => float.IsFinite(p.X) && float.IsFinite(p.Y);

    static Rect ScreenBounds(RectTransform rt, in Matrix4x4 toScreen)
    {
        var r = rt.Rect;
        var m = rt.LocalToWorld * toScreen;
        Vector2 a = Project(m, r.Min), b = Project(m, new Vector2(r.XMin, r.YMax)), c = Project(m, r.Max), d = Project(m, new Vector2(r.XMax, r.YMin));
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
