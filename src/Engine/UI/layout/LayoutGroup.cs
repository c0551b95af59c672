using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Places its active children (those not taken out by a layout element) inside its rectangle less the padding, and
/// offers the layout the size its children need. The layout runs before the picture when anything under the canvas
/// changed, from the outside in: a group's own size is settled before it places its children.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement
{
    [SerializeField] LayoutPadding padding = new();
    [SerializeField] TextAnchor childAlignment = TextAnchor.UpperLeft;

    readonly List<RectTransform> children = new();

    public LayoutPadding Padding { get => padding; set { padding = value ?? new LayoutPadding(); SetDirty(); } }
    public TextAnchor ChildAlignment { get => childAlignment; set { childAlignment = value; SetDirty(); } }

    public RectTransform RectTransform => RectTransform.Ensure(SceneObject);

    protected void SetDirty() => (Transform as RectTransform)?.Canvas?.MarkLayoutDirty();

    protected override void Awake() => RectTransform.Ensure(SceneObject);
    protected override void OnEnable() => SetDirty();
    protected override void OnDisable() => SetDirty();

    /// <summary>The children the group places, in order; refreshed on each call.</summary>
    protected List<RectTransform> LayoutChildren()
    {
        children.Clear();
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i) is RectTransform c && c.SceneObject.ActiveInHierarchy && !LayoutUtility.Ignores(c)) children.Add(c);
        return children;
    }

    /// <summary>Places the children; called by the layout pass.</summary>
    internal abstract void Arrange();

    /// <summary>Fraction of spare room put before the children on an axis (0 start, 0.5 middle, 1 end); y counts down from the top.</summary>
    protected float AlignmentOnAxis(int axis) => axis == 0 ? (int)childAlignment % 3 * 0.5f : (int)childAlignment / 3 * 0.5f;

    /// <summary>Puts a child at a distance from the top-left inner corner with the given size on one axis.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float position, float size) =>
        child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, position, size);

    /// <summary>The same, keeping the child's own size.</summary>
    protected static void SetChildPositionAlongAxis(RectTransform child, int axis, float position) =>
        SetChildAlongAxis(child, axis, position, child.Size.Get(axis));

    protected Vector2 InnerSize => RectTransform.Size - new Vector2(padding.Horizontal, padding.Vertical);

    public abstract float MinWidth { get; }
    public abstract float PreferredWidth { get; }
    public abstract float MinHeight { get; }
    public abstract float PreferredHeight { get; }
    public virtual float FlexibleWidth => -1;
    public virtual float FlexibleHeight => -1;
    public int LayoutPriority => 0;
}
