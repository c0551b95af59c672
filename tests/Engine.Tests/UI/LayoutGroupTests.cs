/*
 * Checks where row, column and grid groups put their children, and the sizes the groups report.
 * Tests build a parent with a group, add children through Child or plain rectangles, and let a
 * frame, or an explicit rebuild, run the layout. Placed then turns world corners into a top-left
 * based rectangle, so expected values can be added up by hand from padding, spacing and sizes.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class LayoutGroupTests : IDisposable
{
    readonly UIWorld ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>A child's rectangle relative to its parent's top-left corner, y down: (left, top, width, height).</summary>
    static (float, float, float, float) Placed(RectTransform child)
    {
        // Corner 0 is bottom left, 1 top left and 2 top right. World y points up, so the top
        // offset is the parent's top minus the child's.
        var parent = (RectTransform)child.Parent!;
        var corners = child.GetWorldCorners();
        var p = parent.GetWorldCorners();
        return (corners[1].X - p[1].X, p[1].Y - corners[1].Y, corners[2].X - corners[1].X, corners[1].Y - corners[0].Y);
    }

    RectTransform Child(RectTransform parent, string name, float preferredWidth = -1, float flexibleWidth = -1, float preferredHeight = 20)
    {
        // This 10 by 10 start size lasts only along an axis the group does not control; the column
        // test relies on it for the width.
        var c = ui.Rect(name, Vector2.Zero, new Vector2(10, 10), parent);
        var e = c.SceneObject.AddComponent<LayoutElement>();
        e.PreferredWidth = preferredWidth;
        e.FlexibleWidth = flexibleWidth;
        e.PreferredHeight = preferredHeight;
        return c;
    }

    [Fact]
    public void A_row_gives_preferred_sizes_and_shares_the_spare_room_by_flexible_size()
    {
        var row = ui.Rect("Row", Vector2.Zero, new Vector2(300, 50));
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.Padding = new LayoutPadding { left = 10, right = 10, top = 5, bottom = 5 };
        group.Spacing = 10;
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        var a = Child(row, "A", preferredWidth: 50);
        var b = Child(row, "B", preferredWidth: 50, flexibleWidth: 1);
        var c = Child(row, "C", preferredWidth: 30, flexibleWidth: 3);
        // Its 500 would swamp the row if inactive children counted, so the placements and the
        // preferred width below also prove that it is skipped.
        var hidden = Child(row, "Hidden", preferredWidth: 500);
        hidden.SceneObject.SetActive(false);
        ui.Frame();

        // 280 inside the padding, 20 of spacing, 130 preferred: 130 spare, a quarter to B and three to C.
        Assert.Equal((10f, 5f, 50f, 20f), Placed(a));
        // B gets 50 + 130 / 4 = 82.5 and starts at 10 + 50 + 10 = 70. C gets 30 + 97.5 = 127.5 and
        // ends at 290, where the right padding begins.
        Assert.Equal((70f, 5f, 82.5f, 20f), Placed(b));
        Assert.Equal((162.5f, 5f, 127.5f, 20f), Placed(c));
        // Padding, the three preferred widths and two gaps make 170; flexible shares are not part
        // of it.
        Assert.Equal(10 + 10 + 50 + 50 + 30 + 20, group.PreferredWidth);
    }

    [Fact]
    public void A_column_that_fits_its_content_grows_with_it_and_aligns_children()
    {
        var column = ui.Rect("Column", Vector2.Zero, new Vector2(100, 10));
        column.Pivot = new Vector2(0.5f, 1);
        var group = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 4;
        group.ChildAlignment = TextAnchor.UpperCenter;
        // The items keep their own width of 10, so centring puts them at (100 - 10) / 2 = 45.
        group.ChildControlWidth = false;
        group.ChildForceExpandHeight = false;
        column.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var items = Enumerable.Range(0, 3).Select(i => Child(column, $"Item{i}")).ToArray();
        ui.Frame();

        // The fitter replaces the starting height of 10 with the content's 68. The second item
        // starts below one item and one gap, at 24.
        Assert.Equal(new Vector2(100, 3 * 20 + 2 * 4), column.Size);
        Assert.Equal((45f, 24f, 10f, 20f), Placed(items[1]));

        // Adding a child after the layout has run must be enough for the next frame to grow the
        // column to 92.
        Child(column, "Item3");
        ui.Frame();
        Assert.Equal(4 * 20 + 3 * 4, column.Size.Y);
    }

    [Theory]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, RectTransform.Axis.Horizontal, 5, 60f, 20f)]
    [InlineData(GridLayoutGroup.Corner.UpperLeft, RectTransform.Axis.Vertical, 5, 30f, 40f)]
    [InlineData(GridLayoutGroup.Corner.LowerRight, RectTransform.Axis.Horizontal, 0, 60f, 40f)]
    public void A_grid_fills_cells_from_its_start_corner_along_its_start_axis(GridLayoutGroup.Corner corner, RectTransform.Axis axis, int index, float left, float top)
    {
        // Three columns take 3 * 25 + 2 * 5 = 85 of the 95, so the block of cells does not fill
        // the grid.
        var grid = ui.Rect("Grid", Vector2.Zero, new Vector2(95, 200));
        var g = grid.SceneObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(25, 15);
        g.Spacing = new Vector2(5, 5);
        g.StartCorner = corner;
        g.StartAxis = axis;
        g.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
        g.ConstraintCount = 3;
        var cells = Enumerable.Range(0, 7).Select(i => ui.Rect($"Cell{i}", Vector2.Zero, Vector2.One, grid)).ToArray();
        ui.Frame();

        // Columns lie 30 apart and rows 20. Along rows, index 5 is column 2, row 1: (60, 20);
        // along columns it is column 1, row 2: (30, 40). From the lower right, index 0 takes the
        // block's last column and row, (60, 40), not the rectangle's own corner.
        Assert.Equal((left, top, 25f, 15f), Placed(cells[index]));
        // Seven cells in three columns need three rows, the last only partly filled.
        Assert.Equal(3 * 15 + 2 * 5, g.PreferredHeight);
    }

    [Fact]
    public void An_immediate_rebuild_places_the_children_of_one_rectangle_before_the_canvas_draws()
    {
        // The column is created after this frame and no other follows, so only the forced rebuild
        // can have placed its children.
        ui.Frame();
        var column = ui.Rect("Column", Vector2.Zero, new Vector2(100, 100));
        var group = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.ChildForceExpandHeight = false;
        var a = Child(column, "A");
        var b = Child(column, "B");

        LayoutRebuilder.ForceRebuildLayoutImmediate(column);

        Assert.Equal((0f, 0f, 100f, 20f), Placed(a));
        Assert.Equal((0f, 20f, 100f, 20f), Placed(b));
    }
}
