/*
 * Lays out children in a grid of equal cells and reports the minimum and preferred sizes that grid
 * needs. Arrange gets columns and rows from Shape, aligns the whole block inside the padding, then
 * turns each child's index into a cell. A flexible grid reads its current width in Shape, so the
 * width must be settled before the height is asked for or children are placed.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Children in cells of one size, filled row by row (or column by column) from a start corner. The number of columns
/// (or rows) is fixed, or as many as fit the width.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft, UpperRight, LowerLeft, LowerRight }

    public enum Constraint { Flexible, FixedColumnCount, FixedRowCount }

    [SerializeField] Vector2 cellSize = new(100, 100);
    [SerializeField] Vector2 spacing;
    [SerializeField] Corner startCorner;
    [SerializeField] RectTransform.Axis startAxis;
    [SerializeField] Constraint constraint;
    [SerializeField] int constraintCount = 2;

    public Vector2 CellSize { get => cellSize; set { cellSize = value; SetDirty(); } }
    public Vector2 Spacing { get => spacing; set { spacing = value; SetDirty(); } }
    public Corner StartCorner { get => startCorner; set { startCorner = value; SetDirty(); } }
    public RectTransform.Axis StartAxis { get => startAxis; set { startAxis = value; SetDirty(); } }
    public Constraint ConstraintMode { get => constraint; set { constraint = value; SetDirty(); } }
    /// <summary>
    /// At least 1, because the count is used as a divisor.
    /// </summary>
    public int ConstraintCount { get => constraintCount; set { constraintCount = Math.Max(1, value); SetDirty(); } }

    /// <summary>Columns and rows for a number of children in the current width.</summary>
    (int columns, int rows) Shape(int count)
    {
        // Without this, the clamp below would get a maximum of 0 under its minimum of 1 and throw.
        if (count == 0) return (0, 0);
        int columns;
        switch (constraint)
        {
            case Constraint.FixedColumnCount:
                columns = constraintCount;
                break;
            case Constraint.FixedRowCount:
                // Division rounded up: 7 children in 3 rows need (7 + 2) / 3 = 3 columns.
                columns = (count + constraintCount - 1) / constraintCount;
                break;
            default:
                var width = RectTransform.Size.X - Padding.Horizontal;
                // Adding one spacing to the width makes up for the last cell having none after it:
                // width 320, cells 100 and spacing 10 give 330 / 110 = 3. The 0.001 keeps an exact
                // fit from losing a column to float rounding.
                columns = Math.Max(1, (int)MathF.Floor((width + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
                break;
        }
        // Columns beyond the number of children are dropped, so alignment centres only the cells
        // in use.
        columns = Math.Clamp(columns, 1, count);
        var rows = (count + columns - 1) / columns;
        if (constraint == Constraint.FixedRowCount) rows = Math.Min(rows, constraintCount);
        return (columns, rows);
    }

    /// <summary>
    /// Spacing lies only between cells: 3 cells of 100 with spacing 10 take 320.
    /// </summary>
    float Extent(int cells, int axis) => cells <= 0 ? 0 : cells * cellSize.Get(axis) + (cells - 1) * spacing.Get(axis);

    public override float MinWidth => Padding.Horizontal + (constraint == Constraint.FixedColumnCount ? Extent(constraintCount, 0) : cellSize.X);

    public override float PreferredWidth
    {
        get
        {
            var count = LayoutChildren().Count;
            // The flexible case aims for a near-square grid instead of reading the current width:
            // 10 children ask for 4 columns.
            var columns = constraint switch
            {
                Constraint.FixedColumnCount => constraintCount,
                Constraint.FixedRowCount => (count + constraintCount - 1) / constraintCount,
                _ => (int)MathF.Ceiling(MathF.Sqrt(count)),
            };
            return Padding.Horizontal + Extent(columns, 0);
        }
    }

    public override float MinHeight => PreferredHeight;
    public override float PreferredHeight => Padding.Vertical + Extent(Shape(LayoutChildren().Count).rows, 1);

    internal override void Arrange()
    {
        var children = LayoutChildren();
        var (columns, rows) = Shape(children.Count);
        if (columns == 0) return;
        var byRows = startAxis == RectTransform.Axis.Horizontal;
        var inner = InnerSize;
        var used = new Vector2(Extent(columns, 0), Extent(rows, 1));
        // The alignment fraction shares out the leftover space: with 400 inside, 320 used and a
        // fraction of 0.5, the block starts 40 after the left padding.
        var origin = new Vector2(Padding.left + (inner.X - used.X) * AlignmentOnAxis(0), Padding.top + (inner.Y - used.Y) * AlignmentOnAxis(1));
        var flipX = startCorner is Corner.UpperRight or Corner.LowerRight;
        var flipY = startCorner is Corner.LowerLeft or Corner.LowerRight;
        for (var i = 0; i < children.Count; i++)
        {
            // With 3 columns and 2 rows, child 4 lands at x 1, y 1 when filling by rows, and at x
            // 2, y 0 when filling by columns.
            int x = byRows ? i % columns : i / rows, y = byRows ? i / columns : i % rows;
            // Mirrors the cell index, so filling starts at the far side while the block itself
            // stays in place.
            if (flipX) x = columns - 1 - x;
            if (flipY) y = rows - 1 - y;
            SetChildAlongAxis(children[i], 0, origin.X + x * (cellSize.X + spacing.X), cellSize.X);
            SetChildAlongAxis(children[i], 1, origin.Y + y * (cellSize.Y + spacing.Y), cellSize.Y);
        }
    }
}
