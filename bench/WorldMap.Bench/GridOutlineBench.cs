/*
 * Compares two ways of finding the border of one cell shape. Setup turns the shape into a cell
 * list and a lookup table, then runs Outlines once to check that the border and the holes come
 * out. Outlines hands the builder four directed edges per cell and counts the outlines it returns,
 * while EdgesOnly looks up each cell's neighbours and lists the border sides without joining them.
 * The builder is static, so its contents are cleared at the start of a run.
 */
using BenchmarkDotNet.Attributes;
using Engine;

namespace WorldMap.Bench;

/// <summary>
/// The outlines of a territory-like shape of about 3,000 cells (a ragged disc with a notch and two holes) built through
/// the grid outline builder, beside merely collecting the same shape's unshared cell sides into a list.
/// </summary>
[MemoryDiagnoser]
public class GridOutlineBench
{
    const int Side = 80;

    readonly List<(int x, int z)> cells = new();
    /// <summary>
    /// Cells run from 1 to Side, so the ring at 0 and 81 stays false and EdgesOnly can read x - 1
    /// or z + 1 without a bounds check.
    /// </summary>
    readonly bool[,] inside = new bool[Side + 2, Side + 2];
    readonly List<(int x, int z, int direction)> sides = new();

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.WriteToConsole = false;
        for (var z = 1; z <= Side; z++)
            for (var x = 1; x <= Side; x++)
            {
                float dx = x - 40.5f, dz = z - 40.5f;
                // The radius swings between 29.7 and 33.7 in seven waves, which keeps the shape
                // inside the grid, whose middle is 40.5.
                var r = 31.7f + 2f * MathF.Sin(MathF.Atan2(dz, dx) * 7f);
                var hole = (x - 30) * (x - 30) + (z - 45) * (z - 45) < 16 || (x - 52) * (x - 52) + (z - 32) * (z - 32) < 9;
                // Rows 38 to 42 are cut from x = 56 out through the rim, so the notch bends the
                // outer border and adds no outline of its own.
                var notch = x > 55 && Math.Abs(z - 40) < 3;
                if (dx * dx + dz * dz < r * r && !hole && !notch)
                {
                    cells.Add((x, z));
                    inside[x, z] = true;
                }
            }
        GridGrpah.Init();
        var outlines = Outlines();
        if (outlines < 3) throw new InvalidOperationException("the shape has an outer border and two holes");
        Console.WriteLine($"// {cells.Count} cells, {outlines} outlines");
    }

    [Benchmark]
    public int Outlines()
    {
        GridGrpah.Init();
        GridGrpah.Clear();
        foreach (var (x, z) in cells)
        {
            var lowLeft = GridGrpah.AddPoints(x, z);
            var lowRight = GridGrpah.AddPoints(x + 1, z);
            var upRight = GridGrpah.AddPoints(x + 1, z + 1);
            var upLeft = GridGrpah.AddPoints(x, z + 1);
            // Edges go clockwise with z up, so neighbours give their shared side in opposite
            // directions: cell (1, 1) adds (2, 2) to (2, 1), and cell (2, 1) adds (2, 1) to (2,
            // 2).
            GridGrpah.AddEdge(upLeft, upRight, GridGrpah.Direction_Top);
            GridGrpah.AddEdge(upRight, lowRight, GridGrpah.Direction_Right);
            GridGrpah.AddEdge(lowRight, lowLeft, GridGrpah.Direction_Down);
            GridGrpah.AddEdge(lowLeft, upLeft, GridGrpah.Direction_Left);
        }
        return GridGrpah.GetEdgeVertsArray(0f).Count;
    }

    [Benchmark(Baseline = true)]
    public int EdgesOnly()
    {
        // Clearing keeps the list's capacity, so later runs refill it without growing it.
        sides.Clear();
        foreach (var (x, z) in cells)
        {
            if (!inside[x, z + 1]) sides.Add((x, z, GridGrpah.Direction_Top));
            if (!inside[x + 1, z]) sides.Add((x, z, GridGrpah.Direction_Right));
            if (!inside[x, z - 1]) sides.Add((x, z, GridGrpah.Direction_Down));
            if (!inside[x - 1, z]) sides.Add((x, z, GridGrpah.Direction_Left));
        }
        return sides.Count;
    }
}
