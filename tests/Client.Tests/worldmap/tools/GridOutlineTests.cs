using System.Numerics;

namespace Client.Tests.WorldMap.Tools;

public sealed class GridOutlineTests : IDisposable
{
    readonly ClientWorld world = new();

    public void Dispose()
    {
        GridGrpah.Clear();
        world.Dispose();
    }

    /// <summary>Registers the cells clockwise seen from above: top, right, down, left, each side ending where the next starts.</summary>
    internal static void AddCells(params (int x, int z)[] cells)
    {
        GridGrpah.Init();
        GridGrpah.Clear();
        foreach (var (x, z) in cells)
        {
            var lowLeft = GridGrpah.AddPoints(x, z);
            var lowRight = GridGrpah.AddPoints(x + 1, z);
            var upRight = GridGrpah.AddPoints(x + 1, z + 1);
            var upLeft = GridGrpah.AddPoints(x, z + 1);
            GridGrpah.AddEdge(upLeft, upRight, GridGrpah.Direction_Top);
            GridGrpah.AddEdge(upRight, lowRight, GridGrpah.Direction_Right);
            GridGrpah.AddEdge(lowRight, lowLeft, GridGrpah.Direction_Down);
            GridGrpah.AddEdge(lowLeft, upLeft, GridGrpah.Direction_Left);
        }
    }

    static string Text(List<List<Vector3>> outlines) =>
        string.Join(" | ", outlines.Select(line => string.Join(" ", line.Select(p => $"{p.X},{p.Z}"))));

    static string Outlines() => Text(GridGrpah.GetEdgeVertsArray(2.5f));

    public static TheoryData<(int, int)[], string> Shapes => new()
    {
        // One closed outline from the upper side's first point; the shared side of two neighbours is dropped.
        { [(0, 0)], "0,1 1,1 1,0 0,0" },
        { [(0, 0), (1, 0)], "1,1 2,1 2,0 1,0 0,0 0,1" },
        // Separate cells: one outline each, the higher one first.
        { [(0, 0), (2, 3)], "2,4 3,4 3,3 2,3 | 0,1 1,1 1,0 0,0" },
        // Cells beyond x 3000 keep their own corners: a key of x + z × 3000 made (3000, 0) and (0, 1) one point.
        { [(2999, 0), (0, 1)], "0,2 1,2 1,1 0,1 | 2999,1 3000,1 3000,0 2999,0" },
        // At a shared corner the walk turns into the other cell (weight 4) instead of running back along its upper side (-1).
        { [(0, 0), (1, 1)], "1,2 2,2 2,1 1,1 1,0 0,0 0,1 1,1" },
    };

    [Theory, MemberData(nameof(Shapes))]
    public void Cells_give_the_outlines_of_their_union((int, int)[] cells, string expected)
    {
        AddCells(cells);
        // The outlines of one build: a second call finds every side walked already.
        var outlines = GridGrpah.GetEdgeVertsArray(2.5f);
        Assert.Equal(expected, Text(outlines));
        Assert.All(outlines.SelectMany(l => l), p => Assert.Equal(2.5f, p.Y));
        Assert.Empty(world.Errors());
    }

    [Fact]
    public void A_warm_rebuild_allocates_nothing()
    {
        var cells = Enumerable.Range(0, 400).Select(i => (i % 20 * 2 + i / 20 % 2, i / 20)).ToArray();
        void Build()
        {
            AddCells(cells);
            GridGrpah.GetEdgeVertsArray(0f);
        }
        Build();
        var first = GridGrpah.GetEdgeVertsArray(0f).Count;
        Build();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Build();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(first > 1);
        Assert.Empty(world.Errors());
    }

    [Fact]
    public void A_walk_that_cannot_close_logs_and_keeps_its_points()
    {
        GridGrpah.Init();
        GridGrpah.Clear();
        // An upper side and the side after it, and nothing more: the walk ends away from where it began.
        var a = GridGrpah.AddPoints(0, 1);
        var b = GridGrpah.AddPoints(1, 1);
        var c = GridGrpah.AddPoints(1, 0);
        GridGrpah.AddEdge(a, b, GridGrpah.Direction_Top);
        GridGrpah.AddEdge(b, c, GridGrpah.Direction_Right);
        Assert.Equal("0,1 1,1 1,0", Outlines());
        Assert.Contains("@tolvek:error code351!retListCount=3", world.Errors());
    }
}
