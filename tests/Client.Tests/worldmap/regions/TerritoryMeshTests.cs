/*
 * Checks how TerritoryRenderData turns a set of map cells into one mesh of border quads. Several
 * tests fill cells through Block or AddCell, ask GetRenderData for the mesh and compare the text
 * Quads makes of it, such as "5,5:3,1" for cell (5, 5) drawn with atlas column 3, row 1. Others
 * read the masks, versions and bounds directly. The MapWorld field holds the map size that clips
 * appended blocks, and collects the errors logged for refused cells.
 */
using Client.Tests.WorldMap.Core;
using Engine;

namespace Client.Tests.WorldMap.Regions;

/// <summary>The border mesh of a territory's cells: which tile each cell draws, versions, the appended block, bounds.</summary>
public sealed class TerritoryMeshTests : IDisposable
{
    readonly MapWorld map = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so a test that narrows the map leaves the next
    /// one at 1200 × 1200 again.
    /// </summary>
    public TerritoryMeshTests() => map.System.GetRegionData().MapWidth = map.System.GetRegionData().MapHeight = 1200;

    public void Dispose() => map.Dispose();

    /// <summary>"x,z:col,row" per quad, from its first vertex and its first texture coordinate.</summary>
    static List<string> Quads(Mesh? mesh)
    {
        var quads = new List<string>();
        // No mesh counts as no quads; GetRenderData returns null when there is no cell to draw.
        if (mesh == null) return quads;
        var (vertices, uv, triangles) = (mesh.Vertices, mesh.UV, mesh.Triangles);
        Assert.Equal(vertices.Length / 4 * 6, triangles.Length);
        for (var q = 0; q < vertices.Length / 4; q++)
        {
            // Each quad owns four vertices and the triangles 0-1-2 and 2-3-0, so quad 1 must index
            // 4, 5, 6, 6, 7, 4.
            Assert.Equal([4 * q, 4 * q + 1, 4 * q + 2, 4 * q + 2, 4 * q + 3, 4 * q], triangles[(6 * q)..(6 * q + 6)]);
            var v = vertices[4 * q];
            Assert.Equal(BigMapConst.TerritoryLineYPos, v.Y);
            // The third vertex is the opposite corner, one unit on in x and z: a cell is a 1 × 1
            // quad.
            Assert.Equal(new System.Numerics.Vector3(v.X + 1, v.Y, v.Z + 1), vertices[4 * q + 2]);
            // Atlas tiles are 0.2 wide and high. The division can be cut to an int because the
            // coordinates are inset: 0.6 + 1/128 gives 3.04, so column 3.
            quads.Add($"{v.X},{v.Z}:{(int)(uv[4 * q].X / 0.2f)},{(int)(uv[4 * q].Y / 0.2f)}");
        }
        return quads;
    }

    /// <summary>
    /// Adds the cells x by x with z running inside, which is the order the expected quads are
    /// listed in.
    /// </summary>
    static TerritoryRenderData Block(int x0, int z0, int side, params (int x, int z)[] without)
    {
        var data = new TerritoryRenderData(7);
        for (var x = x0; x < x0 + side; x++)
            for (var z = z0; z < z0 + side; z++)
                if (!without.Contains((x, z))) data.AddCell(x, z);
        return data;
    }

    public static TheoryData<string, (int x, int z)[], string[]> Shapes => new()
    {
        { "one cell: mask 15", [], ["5,5:3,1"] },
        {
            "3 × 3: corners 9, 12, 3, 6 and edges 8, 1, 4, 2 about an empty centre", [],
            ["5,5:3,3", "5,6:1,4", "5,7:1,3", "6,5:0,3", "6,7:2,4", "7,5:2,2", "7,6:3,4", "7,7:0,2"]
        },
        {
            "3 × 3 without its top-right cell: the centre takes inner corner 1", [(7, 7)],
            ["5,5:3,3", "5,6:1,4", "5,7:1,3", "6,5:0,3", "6,6:1,0", "6,7:0,2", "7,5:2,2", "7,6:0,2"]
        },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_cell_draws_the_tile_of_its_missing_neighbours_and_interior_cells_only_inner_corners(string shape, (int x, int z)[] without, string[] quads)
    {
        // The single cell is picked by its label's first word; the other shapes start from the 3 ×
        // 3 block and leave out the listed cells.
        var data = shape.StartsWith("one") ? Block(5, 5, 1) : Block(5, 5, 3, without);
        Assert.Equal(quads, Quads(data.GetRenderData()));
    }

    [Theory]
    [InlineData(5, 5, 9)]
    [InlineData(6, 5, 14)]
    [InlineData(5, 6, 7)]
    // Its left neighbour's key would be (1279, 0)'s, which is in the map.
    [InlineData(0, 1, 15)]
    public void A_cells_border_mask_has_the_bits_of_its_missing_neighbours_in_a_key_map(int x, int z, int mask)
    {
        // Bits for missing neighbours are 1 for x - 1, 2 for z + 1, 4 for x + 1 and 8 for z - 1.
        // Cell (5, 5) has (6, 5) and (5, 6) beside it, so 1 + 8 = 9 remains.
        var list = new LinkedList<TerritoryRenderData.CellData>();
        var cells = new Dictionary<int, LinkedListNode<TerritoryRenderData.CellData>>();
        foreach (var (cx, cz) in new[] { (5, 5), (6, 5), (5, 6), (1279, 0) })
            cells[TerritoryRenderData.GetCellKey(cx, cz)] = list.AddLast(new TerritoryRenderData.CellData { x = (short)cx, z = (short)cz });

        Assert.Equal(mask, TerritoryRenderData.GetCellMask(x, z, cells));
        Assert.Equal(mask, TerritoryRenderData.GetMask((mask & 1) != 0, (mask & 2) != 0, (mask & 4) != 0, (mask & 8) != 0));
    }

    [Fact]
    public void The_atlas_tiles_sit_inset_by_a_128th_in_quad_vertex_order()
    {
        var uv = Block(5, 5, 1).GetRenderData()!.UV;
        // A lone cell has mask 15 and tile (3, 1), which spans 0.6 to 0.8 across and 0.2 to 0.4 up
        // before the inset.
        float u0 = 0.6f + 1f / 128, u1 = 0.8f - 1f / 128, v0 = 0.2f + 1f / 128, v1 = 0.4f - 1f / 128;
        Assert.Equal([new(u0, v0), new(u0, v1), new(u1, v1), new(u1, v0)], uv);
    }

    [Fact]
    public void Unchanged_cells_keep_the_version_and_the_mesh_and_a_change_rebuilds_it_in_place()
    {
        var data = Block(5, 5, 2);
        var mesh = data.GetRenderData();
        var version = data.RenderDataVersion;
        // Adding a cell that is there and removing one that is not must leave the data unmarked,
        // or the mesh would be rebuilt for nothing.
        data.AddCell(5, 5);
        data.RemoveCell(9, 9);
        Assert.False(data.IsRenderDataNeedChange());
        Assert.Same(mesh, data.GetRenderData());
        Assert.Equal(version, data.RenderDataVersion);

        data.RemoveCell(6, 6);
        Assert.True(data.IsRenderDataNeedChange());
        // This call does the rebuild, into the same Mesh object, so a holder of the old reference
        // sees the new quads.
        Assert.Same(mesh, data.GetRenderData());
        Assert.Equal(["5,5:3,3", "5,6:3,2", "6,5:2,1"], Quads(mesh));
        Assert.NotEqual(version, data.RenderDataVersion);

        data.RemoveCell(5, 5);
        data.RemoveCell(5, 6);
        data.RemoveCell(6, 5);
        Assert.Null(data.GetRenderData());
        // Without cells the mesh is given up; its destruction may still be pending at this point.
        Assert.True(mesh!.IsDestroyPending || mesh.IsDestroyed);
    }

    [Fact]
    public void An_appended_block_is_drawn_with_a_copy_and_leaves_the_territorys_cells_alone()
    {
        var own = new TerritoryRenderData(7);
        var preview = own.Clone();
        preview.SetAppendCell(10, 10, 2);
        Assert.Equal(["10,10:3,3", "10,11:1,3", "11,10:2,2", "11,11:0,2"], Quads(preview.GetRenderData()));
        Assert.Equal(0, own.CellCount);
        Assert.Null(own.GetRenderData());

        // Joined to the territory's cells, the block is one outline; the same block again changes nothing.
        own.AddCell(9, 10);
        // A fresh clone is needed to take in (9, 10), which was added after the first one was
        // made.
        preview = own.Clone();
        preview.SetAppendCell(10, 10, 2);
        var version = preview.CellDataVersion;
        preview.SetAppendCell(10, 10, 2);
        Assert.Equal(version, preview.CellDataVersion);
        // (10, 10) now has a left neighbour and changes from corner tile (3, 3) to edge tile (0,
        // 3).
        Assert.Equal(["9,10:0,1", "10,10:0,3", "10,11:1,3", "11,10:2,2", "11,11:0,2"], Quads(preview.GetRenderData()));
        Assert.Equal(1, own.CellCount);
    }

    [Fact]
    public void An_appended_block_stops_at_the_map_size()
    {
        map.System.GetRegionData().MapWidth = 11;
        var preview = new TerritoryRenderData(7);
        // 10 + int.MaxValue does not fit an int, so the block's end has to be clipped without
        // wrapping round.
        preview.SetAppendCell(10, 10, int.MaxValue);
        preview.GetRenderData();
        // The map size itself is still a valid coordinate: x runs over 10 and 11, z over 10 to
        // 1200, which is 1191 values. A strip two cells wide has no interior, so every cell is
        // drawn.
        Assert.Equal(2 * 1191, preview.GetRenderData()!.VertexCount / 4);
    }

    [Fact]
    public void Cells_whose_keys_would_stand_for_other_cells_are_refused_and_edge_cells_see_no_wrapped_neighbour()
    {
        var data = new TerritoryRenderData(7);
        data.AddCell(-1, 0);
        data.AddCell(1280, 0);
        data.AddCell(3, 40000);
        data.RemoveCell(-1, 5);
        Assert.Equal(0, data.CellCount);
        // Three refused additions and one refused removal log one error each.
        Assert.Equal(4, map.Errors().Count);
        Assert.Equal("[TerritoryRenderData.AddCell] cell (-1, 0) of territory 7 is refused: x must lie in 0 to 1279 and z in -32768 to 32767", map.Errors()[0]);

        // (0, 1)'s left neighbour would have the key of (1279, 0).
        data.AddCell(0, 1);
        data.AddCell(1279, 0);
        Assert.Equal(["0,1:3,1", "1279,0:3,1"], Quads(data.GetRenderData()));
    }

    [Fact]
    public void Bounds_span_cell_coordinates_and_overlap_strictly()
    {
        var data = new TerritoryRenderData(7);
        Assert.False(data.IsInRect(new Rect(0, 0, 100, 100)));
        data.AddCell(5, 5);
        // The bounds run from the lowest to the highest cell coordinate, so one cell at 5 is a
        // point and a rectangle starting at 5 only touches it.
        Assert.False(data.IsInRect(new Rect(5, 0, 10, 10)));
        Assert.True(data.IsInRect(new Rect(4.9f, 0, 10, 10)));
        data.AddCell(8, 5);
        // With cells at 5 and 8 the span is 5 to 8, which a rectangle starting at 7 overlaps.
        Assert.True(data.IsInRect(new Rect(7, 0, 10, 10)));
    }
}
