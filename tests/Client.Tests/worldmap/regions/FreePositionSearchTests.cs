namespace Client.Tests.WorldMap.Regions;

/// <summary>The search for a free rectangle near a cell.</summary>
public sealed class FreePositionSearchTests
{
    static (bool found, int x, int z) Search(BlockedMap m, int x, int z, int range, int radius)
    {
        var found = m.Block.GetNearValidPos(x, z, range, range, radius, out var rx, out var rz);
        return (found, rx, rz);
    }

    [Fact]
    public void A_free_start_is_the_answer_whatever_the_radius()
    {
        using var m = new BlockedMap(20, 20);
        Assert.Equal((true, 5, 5), Search(m, 5, 5, 1, 0));
        Assert.Equal((true, 5, 5), Search(m, 5, 5, 3, 50));
    }

    [Fact]
    public void From_a_blocked_start_the_search_goes_towards_plus_z_first()
    {
        using var m = new BlockedMap(20, 20, (5, 5, 1));
        Assert.Equal((true, 5, 6), Search(m, 5, 5, 1, 3));
        // With radius 1 only the start is tried.
        Assert.Equal((false, -1, -1), Search(m, 5, 5, 1, 1));
    }

    [Fact]
    public void The_search_keeps_within_the_radius_and_the_grid()
    {
        // Everything blocked but two cells three steps away from the start and one outside the radius diagonally.
        using (var m = BlockedMap.AllBlockedBut(20, 20, (13, 10), (10, 7), (13, 13)))
            Assert.Equal((false, -1, -1), Search(m, 10, 10, 1, 3));
        using (var m = BlockedMap.AllBlockedBut(20, 20, (12, 8)))
            Assert.Equal((true, 12, 8), Search(m, 10, 10, 1, 3));
    }

    [Fact]
    public void A_fully_blocked_area_gives_nothing()
    {
        using var m = BlockedMap.AllBlockedBut(120, 120);
        Assert.Equal((false, -1, -1), Search(m, 60, 60, 3, 50));
        Assert.Equal((false, -1, -1), Search(m, -5, 200, 3, 50));
    }

    [Fact]
    public void Cells_stay_apart_on_a_grid_wider_than_three_thousand_columns()
    {
        // As x + 3000 z the start (3000, 0) and the one free cell (0, 1) would share a key.
        using var m = BlockedMap.AllBlockedBut(3001, 2, (0, 1));
        Assert.Equal((true, 0, 1), Search(m, 3000, 0, 1, 3001));
    }
}
