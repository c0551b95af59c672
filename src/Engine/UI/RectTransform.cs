using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A transform placed by a rectangle: anchors (fractions of the parent's rectangle), a pivot (fraction of its own),
/// the pivot's offset from the anchors and the size beyond the anchors' span. Its local position follows from those
/// and the parent's rectangle; setting the position directly moves the anchored position instead.
/// UI space has y up; corners run bottom-left, top-left, top-right, bottom-right.
/// </summary>
public sealed partial class RectTransform : Transform
{
    public enum Axis { Horizontal, Vertical }

    public enum Edge { Left, Right, Top, Bottom }

    [SerializeField] Vector2 anchorMin = new(0.5f), anchorMax = new(0.5f);
    [SerializeField] Vector2 anchoredPosition;
    [SerializeField] Vector2 sizeDelta = new(100, 100);
    [SerializeField] Vector2 pivot = new(0.5f);

    // The local position the layout last put in place; any other value came from outside.
    Vector3 applied = new(float.NaN);
    Canvas? canvas;
    int canvasAt = -1;

    /// <summary>The canvas's mark of the refill period in which this rectangle last moved; see <see cref="Canvas.MarkMoved"/>.</summary>
    internal int MovedMark = -1;

    /// <summary>
    /// The canvas's mark of the refill period in which this rectangle last moved other than by a shift: it turned or
    /// scaled, or a parent that did carried it along. What it draws is then placed anew, not shifted.
    /// </summary>
    internal int TurnedMark = -1;

    /// <summary>What the canvas's last refill found here.</summary>
    internal Canvas.WalkedParts Walked;

    /// <summary>Bumped whenever any UI subtree changes parent or order, so cached canvas lookups know to look again.</summary>
    internal static int HierarchyVersion;

    public Vector2 AnchorMin { get => anchorMin; set => SetPlacement(ref anchorMin, value, true); }
    public Vector2 AnchorMax { get => anchorMax; set => SetPlacement(ref anchorMax, value, true); }
    public Vector2 AnchoredPosition { get => anchoredPosition; set => SetPlacement(ref anchoredPosition, value, false); }
    public Vector2 SizeDelta { get => sizeDelta; set => SetPlacement(ref sizeDelta, value, true); }
    public Vector2 Pivot { get => pivot; set => SetPlacement(ref pivot, value, true); }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - OffsetMin;
            Place(anchoredPosition + offset * (Vector2.One - pivot), sizeDelta - offset);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - OffsetMax;
            Place(anchoredPosition + offset * pivot, sizeDelta + offset);
        }
    }

    // Anchors at one point leave the parent's size out: a moved element's layout point asks for its parent's size,
    // and the canvas root, anchored so, then ends the walk up.
    /// <summary>Width and height in local units.</summary>
    public Vector2 Size => anchorMax == anchorMin ? sizeDelta : (anchorMax - anchorMin) * ParentSize + sizeDelta;

    /// <summary>The size the last layout pass found, so it tells of changes only.</summary>
    internal Vector2 LaidOutSize = new(float.NaN);

    /// <summary>The rectangle in local space, around the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    Vector2 ParentSize => parent is RectTransform p ? p.Size : Vector2.Zero;

    /// <summary>The canvas that draws this rectangle: the outermost enabled one above it, or null.</summary>
    public Canvas? Canvas => canvasAt == HierarchyVersion && (canvas is null || !canvas.IsDestroyed) ? canvas : FindCanvas();

    // Apart from the getter, which every move of an element asks and which then stays small enough to inline.
    Canvas? FindCanvas()
    {
        canvas = null;
        for (var t = (Transform?)this; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { Enabled: true } c) canvas = c;
        canvasAt = HierarchyVersion;
        return canvas;
    }

    /// <summary>Gives the object a rect transform when it has a plain one, and returns it.</summary>
    public static RectTransform Ensure(SceneObject o) => o.Transform as RectTransform ?? o.AddComponent<RectTransform>();

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var i = (int)axis;
        var d = sizeDelta;
        d.Set(i, size - ParentSize.Get(i) * (anchorMax.Get(i) - anchorMin.Get(i)));
        SizeDelta = d;
    }

    /// <summary>Anchors the rectangle to one edge of its parent, inset from it by the given amount, with the given size.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        var i = edge is Edge.Left or Edge.Right ? 0 : 1;
        var end = edge is Edge.Right or Edge.Top;
        var anchor = end ? 1f : 0f;
        Vector2 min = anchorMin, max = anchorMax, size2 = sizeDelta, position = anchoredPosition;
        min.Set(i, anchor);
        max.Set(i, anchor);
        size2.Set(i, size);
        position.Set(i, end ? -inset - size * (1 - pivot.Get(i)) : inset + size * pivot.Get(i));
        if (min == anchorMin && max == anchorMax && size2 == sizeDelta && position == anchoredPosition) return;
        anchorMin = min;
        anchorMax = max;
        anchoredPosition = position;
        sizeDelta = size2;
        Apply();
    }

    /// <summary>Corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var m = LocalToWorld;
        for (var i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    public Vector3[] GetWorldCorners()
    {
        var corners = new Vector3[4];
        GetWorldCorners(corners);
        return corners;
    }

    /// <summary>The point of this rectangle's plane under a screen point, in local space; false when the plane is seen edge-on.</summary>
    public bool ScreenPointToLocalPoint(Vector2 screen, Camera? camera, out Vector2 local)
    {
        local = default;
        if (!ScreenPointToWorldPoint(screen, camera, out var hit)) return false;
        var p = InverseTransformPoint(hit);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screen, Camera? camera) =>
        ScreenPointToLocalPoint(screen, camera, out var local) && Rect.Contains(local);

    /// <summary>A world point of the UI on the screen: through the camera, or as it is without one.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world)
    {
        if (camera == null) return new Vector2(world.X, world.Y);
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    void SetPlacement(ref Vector2 field, Vector2 value, bool movesChildren)
    {
        if (field == value) return;
        field = value;
        if (!movesChildren)
        {
            // Marked first, so the children moved along find their parent's mark.
            Moved(true);
            Reposition();
            return;
        }
        Reposition();
        RepositionChildren();
        Canvas?.MarkLayoutDirty();
    }

    /// <summary>
    /// Where the rectangle stands changed, not its size: by its own position (own), or by a turn, a scale or a parent's
    /// move. The layout has nothing to do then unless a group places the rectangle (and puts an own move back) or it
    /// is the canvas itself; otherwise the canvas puts what it draws where it now stands instead of refilling.
    /// </summary>
    void Moved(bool own, bool byParent = false)
    {
        if (Canvas is not { } c) return;
        if (ReferenceEquals(c.SceneObject, SceneObject) || (own && ParentGroup() is { Enabled: true, IsDestroyed: false })) c.MarkLayoutDirty();
        // Only shifted: by its own position, or carried by a parent rectangle that was itself only shifted.
        else c.MarkMoved(this, own || (byParent && parent is RectTransform p && p.MovedMark == c.MoveMark && p.TurnedMark != c.MoveMark));
    }

    // The parent's layout group as last looked up, kept while the parent's components stay the same: elements
    // moved every frame ask for it on each move.
    SceneObject? groupOwner;
    int groupVersion;
    LayoutGroup? parentGroup;

    LayoutGroup? ParentGroup()
    {
        var o = parent?.SceneObject;
        if (o == null) return null;
        if (!ReferenceEquals(o, groupOwner) || o.ComponentsVersion != groupVersion)
            (groupOwner, groupVersion, parentGroup) = (o, o.ComponentsVersion, o.GetComponent<LayoutGroup>());
        return parentGroup;
    }

    void Place(Vector2 position, Vector2 size)
    {
        if (position == anchoredPosition && size == sizeDelta) return;
        anchoredPosition = position;
        sizeDelta = size;
        Apply();
    }

    /// <summary>Places the rectangle and its children as their anchors, size and pivot say.</summary>
    internal void ApplyPlacement() => Apply();

    void Apply()
    {
        Reposition();
        RepositionChildren();
        Canvas?.MarkLayoutDirty();
    }

    Vector2 LayoutPoint()
    {
        var pr = parent is RectTransform p ? p.Rect : default;
        var a0 = pr.Min + anchorMin * pr.Size;
        var a1 = pr.Min + anchorMax * pr.Size;
        return a0 + (a1 - a0) * pivot + anchoredPosition;
    }

    void Reposition()
    {
        var current = LocalPosition;
        var target = new Vector3(LayoutPoint(), current.Z);
        applied = target;
        // The callers tell the canvas what the move means.
        if (target != current) PlaceLocally(target);
    }

    void RepositionChildren()
    {
        for (var i = 0; i < ChildCount; i++)
            if (GetChild(i) is RectTransform child)
            {
                child.Reposition();
                child.RepositionChildren();
            }
    }

    protected override void OnTransformChanged(bool byParent)
    {
        var current = LocalPosition;
        if (current != applied)
        {
            // Moved from outside: the anchored position follows, so the layout keeps it there.
            anchoredPosition += new Vector2(current.X, current.Y) - LayoutPoint();
            applied = current;
            Moved(true);
            return;
        }
        Reposition();
        Moved(false, byParent);
    }

    protected override void OnChildrenChanged()
    {
        HierarchyVersion++;
        Canvas?.MarkLayoutDirty();
    }

    protected override void CopyTo(Component clone, Func<EngineObject?, EngineObject?> remap)
    {
        base.CopyTo(clone, remap);
        ((RectTransform)clone).applied = applied;
    }
}
