/*
 * Tests which cells the block manager reports as blocked, on a 30 by 12 grid that BlockedMap hands
 * over. Static blocks come from the grid's own data, dynamic ones from buildings and NPCs created
 * through the registry or from SetDynamicData, the scripts' way in. IsGridBlocked answers for both
 * layers, and the tests list its cells with BlockedIn to compare them with expected rectangles.
 * Model rows must be added after the map is made, because a footprint takes its size from them.
 */
using Client.Tests.WorldMap.Core;

namespace Client.Tests.WorldMap.Regions;

/// <summary>The static and dynamic layers, footprints of buildings and NPCs, and the scripts' blocking.</summary>
public sealed class CellBlockingTests
{
    /// <summary>
    /// Model ids of the rows below: Castle blocks 3 by 3 cells, Tower 2 by 2.
    /// </summary>
    const int Castle = 1, Tower = 2;

    /// <summary>After the world is made: a new world empties the tables.</summary>
    static void Rows()
    {
        TableDataCache.AddModelInfo(Castle, TableDataCache.ModelType_Build, "castle.prefab", "", "", "", 1, 3, 0, "1,1,1");
        TableDataCache.AddModelInfo(Tower, TableDataCache.ModelType_Build, "tower.prefab", "", "", "", 1, 2, 0, "1,1,1");
    }

    /// <summary>
    /// The grid has columns 0 to 29 and rows 0 to 11, so (30, 0) and (0, 12) are the first cells
    /// outside and (29, 11) is the last inside. Outside cells are blocked though neither layer
    /// claims them.
    /// </summary>
    public static TheoryData<int, int, bool, bool, bool> Cells => new()
    {
        // x, z, blocked, static, dynamic
        { 30, 0, true, false, false },
        { 0, 12, true, false, false },
        { -1, 0, true, false, false },
        { 3, 3, true, true, false },
        { 4, 4, false, false, false },
        { 0, 0, false, false, false },
        { 29, 11, false, false, false },
    };

    [Theory]
    [MemberData(nameof(Cells))]
    public void Cells_outside_the_grid_are_blocked_and_only_the_state_one_blocks(int x, int z, bool blocked, bool staticBlocked, bool dynamicBlocked)
    {
        // State 1 at (3, 3) blocks; state 2 at (4, 4) is not zero either but leaves the cell free.
        using var m = new BlockedMap(30, 12, (3, 3, 1), (4, 4, 2));
        Assert.Equal((blocked, staticBlocked, dynamicBlocked), (m.Block.IsGridBlocked(x, z), m.Block.IsGridStaticBlocked(x, z), m.Block.IsGridDynamicBlocked(x, z)));
    }

    [Fact]
    public void Without_a_block_file_every_cell_is_free_the_start_is_found_and_the_scripts_cannot_block()
    {
        using var map = new MapWorld();
        map.InitMap(MapWorld.Env(160, 160, 80));
        var block = map.System.GetBlockManager();
        // With no grid there is no outside, so even negative cells count as free.
        Assert.False(block.IsRangeBlocked(-5, -5, 10));
        Assert.False(block.IsGridStaticBlocked(1, 1));
        Assert.True(block.GetNearValidPos(7, 8, 3, 3, 10, out var x, out var z));
        Assert.Equal((7, 8), (x, z));

        // The call has nowhere to write: it logs one line with its arguments and returns.
        block.SetDynamicData(1, 1, 2, 1);
        Assert.False(block.IsGridDynamicBlocked(1, 1));
        Assert.Equal(["[BigMapBlockManager.SetDynamicData] no block data yet! x=1, z=1, size=2"], map.Errors());
    }

    [Fact]
    public void Squares_of_no_size_test_and_change_nothing_and_huge_ones_are_clipped_to_the_grid()
    {
        using var m = new BlockedMap(30, 12);
        Assert.False(m.Block.IsRangeBlocked(5, 5, 0));
        m.Block.SetDynamicData(5, 5, 0, 1);
        // A negative size acts like zero; neither blocks a cell nor logs from here on.
        m.Block.SetDynamicData(5, 5, -3, 1);
        Assert.Empty(m.BlockedIn(0, 0, 29, 11));

        // A script's size near the integer limit: nothing loops past the grid, nothing overflows.
        Assert.True(m.Block.IsRangeBlocked(0, 0, int.MaxValue));
        // The start plus 5 would pass the integer limit. The square lies wholly outside the grid,
        // which counts as blocked.
        Assert.True(m.Block.IsRangeBlocked(int.MaxValue - 1, 0, 5));
        // From (28, 10) only two columns and two rows remain before the edge, hence four cells.
        m.Block.SetDynamicData(28, 10, int.MaxValue, 1);
        Assert.Equal(["28,10", "28,11", "29,10", "29,11"], m.BlockedIn(0, 0, 29, 11));
        // The start is below zero and the size is huge, so the clipped square is the whole grid,
        // 30 * 12 = 360 cells.
        m.Block.SetDynamicData(-5, -5, int.MaxValue, 1);
        Assert.Equal(BlockedMap.Cells(0, 0, 29, 11).Count, m.BlockedIn(0, 0, 29, 11).Count);
    }

    [Fact]
    public void A_building_blocks_its_model_square_from_the_cell_it_stands_in_and_a_move_takes_it_along()
    {
        using var m = new BlockedMap(30, 12);
        Rows();
        // An x of 10.95 counts as cell 11 and is not cut down to 10, so the 3 by 3 square covers x
        // 11 to 13 and z 4 to 6.
        m.Registry.CreateBuildingsEntity(3, 7, Castle, 10.95f, 4.0f);
        Assert.Equal(BlockedMap.Cells(11, 4, 13, 6), m.BlockedIn(0, 0, 29, 11));
        Assert.True(m.Block.IsGridDynamicBlocked(11, 4));
        // The tested square covers x 9 to 11 and z 2 to 4 and touches the footprint in (11, 4)
        // alone. One cell further back, x 8 to 10 and z 1 to 3, it misses.
        Assert.True(m.Block.IsRangeBlocked(9, 2, 3));
        Assert.False(m.Block.IsRangeBlocked(8, 1, 3));

        // Creating again with the same uid 7 moves the building: the old cells must be freed and
        // the new ones taken.
        m.Registry.CreateBuildingsEntity(3, 7, Castle, 20, 4);
        Assert.Equal(BlockedMap.Cells(20, 4, 22, 6), m.BlockedIn(0, 0, 29, 11));

        m.Registry.RemoveObject(7);
        Assert.Empty(m.BlockedIn(0, 0, 29, 11));
        Assert.Empty(m.Map.Errors());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_new_model_where_a_building_or_npc_stands_resizes_the_square_it_blocks(bool building)
    {
        using var m = new BlockedMap(30, 12);
        Rows();
        // Uid and position stay the same between calls, so the model is the only thing that can
        // change the footprint.
        void Set(int model)
        {
            if (building) m.Registry.CreateBuildingsEntity(3, 7, model, 10, 4);
            else m.Registry.CreateNPCEntity(4, 7, model, 10, 4);
        }

        Set(Castle);
        // Shrinking from 3 to 2 must also free the outer row and column the castle held.
        Set(Tower);
        Assert.Equal(BlockedMap.Cells(10, 4, 11, 5), m.BlockedIn(0, 0, 29, 11));
        Set(Castle);
        Assert.Equal(BlockedMap.Cells(10, 4, 12, 6), m.BlockedIn(0, 0, 29, 11));
        m.Registry.RemoveObject(7);
        Assert.Empty(m.BlockedIn(0, 0, 29, 11));
    }

    [Fact]
    public void Overlapping_footprints_and_the_scripts_hold_their_cells_each_until_the_last_lets_go()
    {
        using var m = new BlockedMap(30, 12);
        Rows();
        m.Registry.CreateBuildingsEntity(3, 1, Castle, 10, 4);   // x 10-12, z 4-6
        m.Registry.CreateBuildingsEntity(3, 2, Castle, 12, 6);   // x 12-14, z 6-8: shares (12, 6)
        m.Registry.CreateNPCEntity(4, 3, Tower, 12, 4);          // x 12-13, z 4-5
        // The script now holds (10, 4) together with building 1, so that cell has two holders.
        m.Block.SetDynamicData(10, 4, 1, 1);

        m.Registry.RemoveObject(1);
        // Without building 1, (12, 6) stays through building 2, (12, 4) and (12, 5) through the
        // NPC, and (10, 4) through the script. Both lists are sorted as text, since BlockedIn goes
        // by x and then z.
        var left = BlockedMap.Cells(12, 6, 14, 8).Concat(BlockedMap.Cells(12, 4, 13, 5)).Append("10,4").Distinct().Order().ToList();
        Assert.Equal(left, m.BlockedIn(0, 0, 29, 11).Order().ToList());

        // A move frees only what no one else holds.
        m.Registry.CreateBuildingsEntity(3, 2, Castle, 20, 8);
        Assert.Equal(BlockedMap.Cells(12, 4, 13, 5).Append("10,4").Concat(BlockedMap.Cells(20, 8, 22, 10)).Order().ToList(),
            m.BlockedIn(0, 0, 29, 11).Order().ToList());

        // The scripts free their own cells only.
        m.Block.SetDynamicData(10, 4, 5, 0);
        // The freed square covers x 10 to 14 and z 4 to 8, across the NPC's cells, and those must
        // stay blocked.
        Assert.True(m.Block.IsGridBlocked(12, 4));
        Assert.False(m.Block.IsGridBlocked(10, 4));
    }

    [Fact]
    public void A_footprint_without_a_model_row_is_refused_with_its_line_and_other_kinds_never_block()
    {
        using var m = new BlockedMap(30, 12);
        m.Registry.CreateBuildingsEntity(3, 1, 99, 10, 4);
        // The march and the transfer point are made without error but add no blocked cell.
        m.Map.March(5, new(1, 1), new(8, 8), 10);
        m.Registry.CreateTransPointEntity(6, new(3, 10, 3), "gate.prefab");
        Assert.Empty(m.BlockedIn(0, 0, 29, 11));
        Assert.Equal(["GetModelInfo errro! modelId=99"], m.Map.Errors());
        // The refused building holds no cells, so removing it frees nothing and logs no second
        // line.
        m.Registry.RemoveObject(1);
        Assert.Single(m.Map.Errors());
    }
}
