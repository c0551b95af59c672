/*
 * Checks the places, scales and team length that SquareFormation works out for rows of models. A
 * test adds rows, calls Calc and reads the results by row; before Calc there are none, and reading
 * a place or a scale logs an error and gives zero. Row depths and scales come from the model
 * table, which the constructor fills for models 1 and 2.
 */
using System.Numerics;

namespace Client.Tests.March.Movers;

/// <summary>The earlier row-and-column layout of an army's models.</summary>
public sealed class SquareFormationTests : IDisposable
{
    readonly ClientWorld world = new();

    public SquareFormationTests()
    {
        // Model 1 has scale 1 and depth 2, the last number of the text; model 2 has scale 2 and
        // depth 1, which the scale doubles to 2.
        TableDataCache.AddModelInfo(1, 0, "a", "", "", "", 1f, 1, 0, "1|1|2");
        TableDataCache.AddModelInfo(2, 0, "b", "", "", "", 2f, 1, 0, "1|1|1");
    }

    public void Dispose() => world.Dispose();

    static Vector3[] Row(SquareFormation f, int row, int count) => Enumerable.Range(0, count).Select(i => f.GetLocalPos(row, i)).ToArray();

    [Fact]
    public void Rows_stack_backwards_from_the_head_a_model_depth_apart_with_the_models_of_a_row_side_by_side()
    {
        var f = new SquareFormation(SquareFormation.eAnchorType.TeamHeadCenter);
        f.AddRowModel(1, 3);
        f.AddRowModel(1, 3);
        f.Calc();
        Assert.Equal([new(-1, 0, 0), new(0, 0, 0), new(1, 0, 0)], Row(f, 0, 3));
        Assert.Equal([new(-1, 0, -2), new(0, 0, -2), new(1, 0, -2)], Row(f, 1, 3));
        Assert.Equal(2f, f.GetTeamLength());
        Assert.Equal(new Vector3(1), f.GetScale(1));
    }

    [Fact]
    public void From_the_bottom_rows_stack_forwards_from_the_last_and_scales_come_in_that_order()
    {
        var f = new SquareFormation(SquareFormation.eAnchorType.TeamBottomCenter) { ColumnDistance = 1f };
        f.AddRowModel(1, 2);
        f.AddRowModel(2, 1);
        f.Calc();
        Assert.Equal([new(0, 0, 0)], Row(f, 1, 1));
        // Half the last row's depth (1) and half this row's (1) ahead.
        Assert.Equal([new(-1, 0, 2), new(1, 0, 2)], Row(f, 0, 2));
        Assert.Equal(2f, f.GetTeamLength());
        // GetScale(0) is the last row's model here, though GetLocalPos still calls that row 1:
        // with the bottom anchor the two methods number rows differently.
        Assert.Equal([new Vector3(2), new Vector3(1)], new[] { f.GetScale(0), f.GetScale(1) });
    }

    [Fact]
    public void A_row_of_an_unknown_model_gets_no_places_and_the_next_row_stacks_on_the_row_before_it()
    {
        var f = new SquareFormation(SquareFormation.eAnchorType.TeamHeadCenter);
        Assert.Equal(Vector3.Zero, f.GetLocalPos(0, 0));
        Assert.Equal(Vector3.Zero, f.GetScale(0));
        f.AddRowModel(1, 1);
        f.AddRowModel(99, 4);
        f.AddRowModel(1, 1);
        f.Calc();
        // Half of depth 2 and half of depth 2, measured from row 0. The unknown row adds no depth
        // but keeps its index, so this is still row 2.
        Assert.Equal(new Vector3(0, 0, -2), f.GetLocalPos(2, 0));
        Assert.Equal(Vector3.Zero, f.GetLocalPos(1, 0));
        Assert.Equal(
            ["[SquareFormation.GetLocalPos] mLocalPos is null!", "[SquareFormation.GetScale] mScale is null!", "Not find model info, modelid=99",
             "[SquareFormation.GetLocalPos] row 1 has no place 0"],
            world.Errors());

        f.Clear();
        Assert.Equal((0, 0f), (f.GetRowCount(), f.GetTeamLength()));
        Assert.False(f.PopRow(out var row));
        Assert.Equal(-1, row);
    }
}
