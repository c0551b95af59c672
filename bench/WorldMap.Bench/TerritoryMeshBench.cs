using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace WorldMap.Bench;

/// <summary>
/// Rebuilding the border mesh of a territory of 1,000 and 10,000 cells (a ragged disc with holes, so it has edges,
/// inner corners and interior) beside writing one quad per cell into arrays of the same size and the same mesh with no
/// neighbour tests; and a free-position search of radius 50 over a fully blocked area.
/// </summary>
[MemoryDiagnoser]
public class TerritoryMeshBench
{
    [Params(1_000, 10_000)]
    public int Cells;

    TerritoryRenderData territory = null!;
    readonly List<(short x, short z)> cells = new();
    Vector3[] vertices = [];
    Vector2[] uvs = [];
    int[] triangles = [];
    readonly Mesh plain = new();

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.WriteToConsole = false;
        BigMapSystem.Reset();
        var region = BigMapSystem.Get().GetRegionData();
        region.MapWidth = region.MapHeight = 1200;
        territory = new TerritoryRenderData(1);
        // Cells by distance from the centre, the radius wobbling with the angle, every 13th cell left out as a hole.
        var random = new Random(1);
        for (var ring = 0; cells.Count < Cells; ring++)
            for (var x = -ring; x <= ring && cells.Count < Cells; x++)
                for (var z = -ring; z <= ring && cells.Count < Cells; z++)
                {
                    if (Math.Max(Math.Abs(x), Math.Abs(z)) != ring || random.Next(13) == 0) continue;
                    var cell = ((short)(600 + x + (ring % 3 == 0 ? random.Next(2) : 0)), (short)(600 + z));
                    if (territory.HasCell(cell.Item1, cell.Item2)) continue;
                    territory.AddCell(cell.Item1, cell.Item2);
                    cells.Add(cell);
                }
        vertices = new Vector3[cells.Count * 4];
        uvs = new Vector2[cells.Count * 4];
        triangles = new int[cells.Count * 6];
        territory.GenerateMesh();
        AllQuads();

        var grid = new BigMapGridBlockData(200, 200);
        for (var x = 0; x < 200; x++)
            for (var z = 0; z < 200; z++) grid.SetData(x, z, 1);
        BigMapSystem.Get().GetBlockManager().OnBlockDataLoaded(grid);
    }

    [Benchmark]
    public Mesh? BorderMesh()
    {
        territory.GenerateMesh();
        return territory.Mesh;
    }

    [Benchmark(Baseline = true)]
    public Mesh AllQuads()
    {
        var y = BigMapConst.TerritoryLineYPos;
        var uv = new Vector2(0.5f, 0.5f);
        for (var i = 0; i < cells.Count; i++)
        {
            var (x, z) = cells[i];
            int v = i * 4, t = i * 6;
            vertices[v] = new Vector3(x, y, z);
            vertices[v + 1] = new Vector3(x, y, z + 1);
            vertices[v + 2] = new Vector3(x + 1, y, z + 1);
            vertices[v + 3] = new Vector3(x + 1, y, z);
            uvs[v] = uvs[v + 1] = uvs[v + 2] = uvs[v + 3] = uv;
            (triangles[t], triangles[t + 1], triangles[t + 2]) = (v, v + 1, v + 2);
            (triangles[t + 3], triangles[t + 4], triangles[t + 5]) = (v + 2, v + 3, v);
        }
        plain.SetVertices(vertices);
        plain.SetUVs(uvs);
        plain.SetTriangles(triangles);
        return plain;
    }

    /// <summary>Nothing is free: every cell of the 99 × 99 square about the start is looked at once.</summary>
    [Benchmark]
    public bool SearchBlocked() => BigMapBlockManager.Get()!.GetNearValidPos(100, 100, 3, 3, 50, out _, out _);
}
