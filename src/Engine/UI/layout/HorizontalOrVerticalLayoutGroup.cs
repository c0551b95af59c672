/*
 * Serves rows and columns with one axis-indexed implementation, where axis 0 is horizontal, 1 is
 * vertical, and the subclass's MainAxis picks the one children follow each other on. Measuring and
 * placing both rest on ChildSizes: the size properties sum or maximise its results through Total,
 * for a parent layout to read, while Arrange spreads the real inner size over the children.
 * Property setters only mark the canvas layout dirty; children move when the layout pass calls
 * Arrange.
 */
namespace Engine.UI;

/// <summary>
/// Children in a row or a column with spacing. With size control on an axis a child gets between its minimum and
/// preferred size when room is short, and its preferred size plus a share of the spare room by its flexible size
/// (force-expand counts every child as flexible); without it a child keeps its own size and is only moved.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [SerializeField] float spacing;
    [SerializeField] bool childForceExpandWidth = true, childForceExpandHeight = true;
    [SerializeField] bool childControlWidth = true, childControlHeight = true;

    public float Spacing { get => spacing; set { spacing = value; SetDirty(); } }
    public bool ChildForceExpandWidth { get => childForceExpandWidth; set { childForceExpandWidth = value; SetDirty(); } }
    public bool ChildForceExpandHeight { get => childForceExpandHeight; set { childForceExpandHeight = value; SetDirty(); } }
    public bool ChildControlWidth { get => childControlWidth; set { childControlWidth = value; SetDirty(); } }
    public bool ChildControlHeight { get => childControlHeight; set { childControlHeight = value; SetDirty(); } }

    /// <summary>0 for a row, 1 for a column.</summary>
    protected abstract int MainAxis { get; }

    bool Controls(int axis) => axis == 0 ? childControlWidth : childControlHeight;
    bool Expands(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;

    (float min, float preferred, float flexible) ChildSizes(RectTransform child, int axis)
    {
        // An uncontrolled child reports its own size as both minimum and preferred, so shrinking
        // takes nothing from it.
        if (!Controls(axis))
        {
            var own = child.Size.Get(axis);
            return (own, own, Expands(axis) ? 1 : 0);
        }
        var min = LayoutUtility.GetMinSize(child, axis);
        var flexible = LayoutUtility.GetFlexibleSize(child, axis);
        if (Expands(axis)) flexible = MathF.Max(flexible, 1);
        return (min, LayoutUtility.GetPreferredSize(child, axis), flexible);
    }

    /// <summary>
    /// Adds sizes up along the main axis but takes the largest across it. Three 40-wide children
    /// with spacing 10 need 140 plus padding in a row, but 40 plus padding in a column.
    /// </summary>
    float Total(int axis, bool preferred)
    {
        var children = LayoutChildren();
        var pad = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var total = 0f;
        foreach (var c in children)
        {
            var (min, pref, _) = ChildSizes(c, axis);
            var size = preferred ? MathF.Max(min, pref) : min;
            total = axis == MainAxis ? total + size : MathF.Max(total, size);
        }
        // Without the count check, an empty group would subtract one spacing.
        if (axis == MainAxis && children.Count > 1) total += spacing * (children.Count - 1);
        return total + pad;
    }

    public override float MinWidth => Total(0, false);
    public override float PreferredWidth => Total(0, true);
    public override float MinHeight => Total(1, false);
    public override float PreferredHeight => Total(1, true);

    internal override void Arrange()
    {
        // This list is the group's reused one: calling LayoutChildren again while a loop below
        // walks it would clear it.
        var children = LayoutChildren();
        if (children.Count == 0) return;
        ArrangeAlong(children, MainAxis);
        ArrangeAcross(children, 1 - MainAxis);
    }

    void ArrangeAlong(List<RectTransform> children, int axis)
    {
        var room = InnerSize.Get(axis) - spacing * (children.Count - 1);
        float totalMin = 0, totalPreferred = 0, totalFlexible = 0;
        foreach (var c in children)
        {
            var (min, pref, flex) = ChildSizes(c, axis);
            totalMin += min;
            totalPreferred += MathF.Max(min, pref);
            totalFlexible += flex;
        }
        // Gives the fraction of the way from minimum to preferred: minimums of 100, preferred
        // sizes of 200 and room for 150 give 0.5. Below the minimums it clamps to 0 and children
        // overflow; equal totals skip the division by zero and keep 1.
        var shrink = room < totalPreferred && totalPreferred > totalMin ? MathX.Clamp01((room - totalMin) / (totalPreferred - totalMin)) : 1f;
        var spare = MathF.Max(0, room - totalPreferred);

        float SizeOf(RectTransform c)
        {
            if (!Controls(axis)) return c.Size.Get(axis);
            var (min, pref, flex) = ChildSizes(c, axis);
            pref = MathF.Max(min, pref);
            // Spare room of 60 with flexible sizes 1 and 2 adds 20 and 40.
            return shrink < 1 ? MathX.LerpUnclamped(min, pref, shrink) : pref + (totalFlexible > 0 ? spare * flex / totalFlexible : 0);
        }

        var used = 0f;
        foreach (var c in children) used += SizeOf(c);
        // Measured from the sizes really used, because an uncontrolled child counts in
        // totalFlexible yet leaves its share untaken. That rest shifts the whole run by the
        // alignment; on overflow the shift is negative.
        var position = (axis == 0 ? Padding.left : Padding.top) + (room - used) * AlignmentOnAxis(axis);
        foreach (var c in children)
        {
            var size = SizeOf(c);
            if (Controls(axis)) SetChildAlongAxis(c, axis, position, size);
            else SetChildPositionAlongAxis(c, axis, position);
            position += size + spacing;
        }
    }

    void ArrangeAcross(List<RectTransform> children, int axis)
    {
        var start = axis == 0 ? Padding.left : Padding.top;
        var available = InnerSize.Get(axis);
        foreach (var c in children)
        {
            var (min, pref, flex) = ChildSizes(c, axis);
            float size;
            // Children don't share room on this axis, so each is sized alone: a flexible one fills
            // it, another stops at its preferred size, and the minimum wins even when it exceeds
            // the available room.
            if (Controls(axis)) size = MathF.Max(min, flex > 0 ? available : MathF.Min(pref, available));
            else size = c.Size.Get(axis);
            var position = start + (available - size) * AlignmentOnAxis(axis);
            if (Controls(axis)) SetChildAlongAxis(c, axis, position, size);
            else SetChildPositionAlongAxis(c, axis, position);
        }
    }
}
