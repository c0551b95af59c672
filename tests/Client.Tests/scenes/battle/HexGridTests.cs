/*
 * Checks the hex layout as pure arithmetic first, then the grid outline built on it. The numbers
 * rest on a cell 5 wide and 4.33 high: a half width of 2.5 and a half height of 2.165.
 * HexGridRender does its work during frames, so each change to the grid is followed by a step
 * before its area and items are read. A fresh BattleWorld serves each test case and is disposed
 * after it.
 */
using System.Numerics;
using Engine;
using static Client.Tests.March.Battle.BattleWorld;

namespace Client.Tests.March.Battle;

/// <summary>Hex cells in the world, their corners, the area test, and the grid outlines that follow their object.</summary>
public sealed class HexGridTests : IDisposable
{
    readonly BattleWorld b = new();

    public void Dispose() => b.Dispose();

    /// <summary>
    /// A column adds 3.75 to x and 2.165 to z; a row takes 4.33 from z. For (3,2), x = 2.5 + 3 *
    /// 3.75 = 13.75 and z = 2.165 + 3 * 2.165 - 2 * 4.33 = 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2.5f, 2.165f)]
    [InlineData(1, 0, 6.25f, 4.33f)]
    [InlineData(0, 1, 2.5f, -2.165f)]
    [InlineData(0, -1, 2.5f, 6.495f)]
    [InlineData(3, 2, 13.75f, 0f)]
    public void Cells_sit_a_column_and_a_half_apart_in_x_and_fall_in_z_down_the_rows(int hexX, int hexY, float x, float z)
    {
        Near(new Vector3(x, 0.01f, z), HexagonLogic.HexPosToWorldPos(hexX, hexY));
        Near(new Vector3(x, 0.01f, z), HexagonLogic.HexPosToWorldPos(new Vector2(hexX, hexY)));
    }

    [Fact]
    public void The_drawn_corners_are_shrunk_round_the_centre_and_lie_just_above_it()
    {
        var corners = HexagonLogic.WorldPosToHexCornersWorldPos(Vector3.Zero);
        Assert.Equal(6, corners.Length);
        // The offsets from the centre are scaled by 0.95, height included: 2.5 becomes 2.375,
        // 2.165 becomes 2.05675 and 0.01 becomes 0.0095. The centre itself is not scaled, as the
        // raised case below shows.
        Near(new Vector3(-1.1875f, 0.0095f, -2.05675f), corners[0]);
        Near(new Vector3(2.375f, 0.0095f, 0f), corners[2]);
        var raised = HexagonLogic.WorldPosToHexCornersWorldPos(new Vector3(10, 1, 10));
        Near(new Vector3(10 - 2.375f, 1.0095f, 10), raised[5]);
    }

    /// <summary>
    /// The box reaches 2.5 to each side in x and 2.165 in z. At x = 12.5 its left side is at 10,
    /// which counts as outside; at x = 12.4 it is at 9.9 and inside. At x = -2.5 its right side is
    /// at 0, which counts as inside.
    /// </summary>
    [Theory]
    [InlineData(12.5f, 5f, false)]   // touches the right edge only
    [InlineData(5f, 12.165f, false)] // touches the top edge only
    [InlineData(-2.5f, 5f, true)]    // touches the left edge
    [InlineData(5f, -2.165f, true)]  // touches the bottom edge
    [InlineData(12.4f, 5f, true)]    // reaches in by a little
    [InlineData(30f, 30f, false)]
    public void A_cell_is_in_an_area_when_a_corner_of_its_box_is_with_the_right_and_top_edges_outside(float x, float z, bool inside) =>
        Assert.Equal(inside, HexagonLogic.IsIn(new Vector3(x, 0, z), new Rect(0, 0, 10, 10)));

    [Fact]
    public void The_grid_draws_its_area_and_each_cell_inside_once_and_redraws_only_after_moving_more_than_half_a_unit()
    {
        var grid = Make<HexGridRender>("Grid");
        b.Frames();
        // Ten columns of 3.75 and ten rows of 4.33 give 37.5 by 43.3.
        Assert.Equal(new Rect(0, 0, 37.5f, 43.3f), Rounded(grid.mRectInvalidArea));
        var area = grid.AreaLine!;
        Assert.Equal("AreaLineRender", area.Name);
        // Four corners and a fifth point to close the rectangle; point 2 is the corner opposite
        // the start.
        Assert.Equal(5, area.PositionCount);
        Near(new Vector3(37.5f, 0, 43.3f), area.GetPosition(2));
        Assert.Equal((0.2f, ShadowCastingMode.Off, false), (area.StartWidth, area.ShadowCastingMode, area.ReceiveShadows));

        var items = grid.Items.ToList();
        Assert.All(items, i => Assert.True(i.IsEnable()));
        Assert.Equal(items.Count, items.Select(i => (i.mHexX, i.mHexY)).Distinct().Count());
        Assert.Contains(items, i => i.mGo!.Name == "HexGrid(0,-1)");
        // This cell's centre is at z = 2.165 + 10 * 4.33 = 45.465, so its box starts at 43.3,
        // right on the area's top edge, which counts as outside.
        Assert.DoesNotContain(items, i => i.mHexX == 0 && i.mHexY == -10);
        var first = items[0];
        Assert.Equal((7, ShadowCastingMode.Off, false), (first.mLr!.PositionCount, first.mLr.ShadowCastingMode, first.mLr.ReceiveShadows));
        Assert.Equal(first.mLr.GetPosition(0), first.mLr.GetPosition(6));
        Assert.Same(grid.Transform, first.mGo!.Transform.Parent);
        // The centres are copied out now, because the same item objects are reused and get new
        // centres on a redraw.
        var centres = items.Select(i => i.mCenterPos).ToList();

        grid.Transform.Position = new Vector3(0.4f, 0, 0);
        b.Frames();
        Assert.Equal(0f, grid.mRectInvalidArea.X);
        Assert.Equal(centres, grid.Items.Select(i => i.mCenterPos));

        // The distance counts from the last drawn position, 0, and not from the last frame's 0.4:
        // the step of 0.2 alone would be too small to cause a redraw.
        grid.Transform.Position = new Vector3(0.6f, 0, 0);
        b.Frames();
        Assert.Equal(0.6f, grid.mRectInvalidArea.X);
        Assert.Equal(items, grid.Items);
        Near(centres[0] + new Vector3(0.6f, 0, 0), grid.Items[0].mCenterPos);

        // A smaller grid disables what it no longer needs; the pool keeps it.
        grid.mHexWidth = 2;
        // The new width takes effect although the grid has not moved, so a change of size also
        // causes a redraw.
        b.Frames();
        Assert.Equal(items, grid.Items);
        Assert.Contains(grid.Items, i => !i.IsEnable() && !i.mLr!.Enabled);
        Assert.All(grid.Items.Where(i => i.IsEnable()), i => Assert.True(i.mHexX < 2));
    }

    /// <summary>
    /// Takes float noise off the area, since the Rect is compared exactly.
    /// </summary>
    static Rect Rounded(Rect r) => new(MathF.Round(r.X, 3), MathF.Round(r.Y, 3), MathF.Round(r.Width, 3), MathF.Round(r.Height, 3));
}
