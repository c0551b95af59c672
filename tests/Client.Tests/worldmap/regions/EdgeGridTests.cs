/*
 * Tests the squares the grid manager lays on the ground: bands along the edges of a valid region,
 * the short flash of those bands, the window around the view and single squares asked for by
 * scripts. Regions are added to the shared region data, a grid mode is switched on, and map.Run
 * lets time pass so that the next update pass can run. The squares then shown are compared with
 * expected bands. The mode in Grid.State and the squares in Grid.Shown belong to one manager, so a
 * pass also removes squares that a script put there.
 */
using System.Numerics;
using Client.Tests.WorldMap.Render;
using Engine;
using static BigMapGridManager;

namespace Client.Tests.WorldMap.Regions;

/// <summary>Valid regions, the edge flash, the grid's update passes and single squares.</summary>
public sealed class EdgeGridTests : IDisposable
{
    // The camera looks straight down at (40, 40); the square template loads within the first second.
    readonly DrawnMap map = new();

    /// <summary>
    /// The flat height of 10 is the y at which squares are placed. The second that runs here gives
    /// the square template time to load before a test asks for squares.
    /// </summary>
    public EdgeGridTests()
    {
        Region.MapWidth = Region.MapHeight = 240;
        Region.TerrainFlatHeight = 10;
        map.Run(1);
    }

    public void Dispose() => map.Dispose();

    BigMapRegionData Region => map.System.GetRegionData();

    BigMapGridManager Grid => map.System.GetGridManager();

    /// <summary>
    /// Cells of the shown squares, sorted by x and then z. Being a list, it would reveal two
    /// squares on one cell.
    /// </summary>
    List<(int x, int z)> Squares() => Grid.Shown.Values.Select(s => ((int)s.Transform.Position.X, (int)s.Transform.Position.Z)).Order().ToList();

    /// <summary>
    /// Both ends are included and the order is x then z, as in Squares, so the two lists compare
    /// directly.
    /// </summary>
    static List<(int, int)> Band(int x0, int x1, int z0, int z1) =>
        Enumerable.Range(x0, x1 - x0 + 1).SelectMany(x => Enumerable.Range(z0, z1 - z0 + 1).Select(z => (x, z))).ToList();

    [Fact]
    public void The_nearest_region_holds_the_point_else_has_the_nearest_centre_the_earlier_on_a_tie()
    {
        Assert.Null(Grid.GetNearestRegion(5, 5));
        Region.AddRegion(1, 0, 0, 10, 10);
        Region.AddRegion(2, 11, 0, 12, 10);
        Region.AddRegion(3, 20, 0, 30, 10);
        // Id 1 is taken: the call logs a line and the first region keeps its place, which leaves
        // three.
        Region.AddRegion(1, 50, 50, 60, 60);
        Assert.Equal(["[BigMapRegionData.AddRegion] data exist! id=1"], map.Map.Errors());
        Assert.Equal(3, Region.Regions.Count);

        // (10, 5) lies on region 1's max edge and counts as inside, although region 2's centre at
        // x 11.5 is nearer than region 1's at x 5.
        Assert.Equal(1, Grid.GetNearestRegion(10, 5)!.id);
        // No region reaches z 20, so centres decide: region 2's is about 15 away, region 1's about
        // 16.
        Assert.Equal(2, Grid.GetNearestRegion(11, 20)!.id);
        Region.AddRegion(4, 0, 20, 10, 30);
        // (5, 15) lies 10 from the centres of regions 1 and 4.
        Assert.Equal(1, Grid.GetNearestRegion(5, 15)!.id);
    }

    /// <summary>
    /// The view is at (100, 50). An edge at x 104 is exactly 4 away and does not count, one at 103
    /// does. In the third case x is close enough, but the region begins 4 cells off in z. In the
    /// last the min z edge at 47 is 3 away.
    /// </summary>
    [Theory]
    [InlineData(104, 0, 100, eState.Off)]
    [InlineData(103, 0, 100, eState.Flash)]
    [InlineData(103, 54, 100, eState.Off)]
    [InlineData(-50, 47, 500, eState.Flash)]
    public void A_region_edge_strictly_within_four_cells_of_the_dragged_view_starts_a_flash(int minx, int minz, int maxz, eState state)
    {
        Region.AddRegion(1, minx, minz, 500, maxz);
        Grid.CheckEdgeFlash(100, 50);
        Assert.Equal(state, Grid.State);
    }

    [Fact]
    public void A_flash_blinks_the_bands_from_the_next_pass_and_hides_them_on_the_first_pass_a_second_later()
    {
        // The min x edge at 43 is 3 cells from the view at 40, near enough to flash.
        Region.AddRegion(1, 43, 0, 200, 200);
        var start = Time.GameTime;
        Grid.CheckEdgeFlash(40, 40);
        Assert.Equal(eState.Flash, Grid.State);
        map.Run(0.3);
        Assert.Equal(Band(43, 45, 0, 60), Squares());
        var material = Grid.Shown.Values.First().GetComponent<Renderer>()!.SharedMaterial!;
        Assert.True(material.IsKeywordEnabled(Shader.BlinkOnKeyword) && !material.IsKeywordEnabled(Shader.BlinkOffKeyword));

        // Asked again while flashing: the flash keeps its start.
        Grid.CheckEdgeFlash(40, 40);
        while (Time.GameTime - start < 0.95f) map.Run(0.05);
        Assert.NotEmpty(Squares());
        // Carries the time to at least 1.4 seconds after the start, past the full second and the
        // pass that hides the bands.
        map.Run(0.45);
        Assert.Empty(Squares());
        Assert.Equal(eState.Off, Grid.State);
    }

    /// <summary>
    /// The max edge shows at 9 cells from the view (49) and no longer at 10 (50).
    /// </summary>
    public static TheoryData<int, int, int, int, int[]> Edges => new()
    {
        // minx, maxx, minz, maxz of the region; the columns of squares with the view at (40, 40)
        { 35, 200, -100, 200, [35, 36, 37] },
        { -100, 45, -100, 200, [42, 43, 44, 45] },
        { -100, 49, -100, 200, [46, 47, 48, 49] },
        { -100, 50, -100, 200, [] },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void Bands_show_three_columns_at_a_min_edge_and_four_at_a_max_edge(int minx, int maxx, int minz, int maxz, int[] columns)
    {
        Region.AddRegion(1, minx, minz, maxx, maxz);
        Grid.EnableUpdateEdgeGrid(true, false);
        map.Run(0.3);
        Assert.Equal(columns, Squares().Select(s => s.x).Distinct());
        // The region runs from z -100 to 200, so the rows 0 to 60 do not come from its own ends.
        if (columns.Length > 0) Assert.Equal((0, 60), (Squares().Min(s => s.z), Squares().Max(s => s.z)));
    }

    [Fact]
    public void With_no_region_the_bands_show_nothing_and_the_view_window_still_shows()
    {
        Grid.EnableUpdateEdgeGrid(true, false);
        map.Run(0.3);
        Assert.Empty(Squares());
        map.Run("Map.EnableUpdateViewGrid(true)");
        map.Run(0.3);
        // The window reaches unevenly around (40, 40): 15 cells down and 30 up in x, 10 down and
        // 20 up in z.
        Assert.Equal(Band(25, 70, 30, 60), Squares());
        Assert.Empty(map.Map.Errors());
    }

    [Fact]
    public void A_scripts_square_stays_while_the_grid_is_off_and_goes_at_the_next_pass_when_on_and_a_missed_ray_keeps_all()
    {
        Region.AddRegion(1, 35, 0, 200, 200);
        var result = map.Run("return Map.ShowGrid(150, 150, false)");
        Assert.Equal(new Vector3(150, 10, 150), ((SceneObject)result[0]!).Transform.Position);
        // A whole second passes with the grid off, and no pass takes the square away.
        map.Run(1);
        Assert.Equal([(150, 150)], Squares());

        Grid.EnableUpdateEdgeGrid(true, false);
        map.Run(0.3);
        // The first pass shows its own band and drops the script's square at (150, 150).
        Assert.Equal(Band(35, 37, 0, 60), Squares());

        // Looking at the sky: no ground point, nothing changes.
        Util.GetMainCamera()!.Transform.EulerAngles = new Vector3(-30, 45, 0);
        map.Run("Map.ShowGrid(150, 150, false)");
        map.Run(1);
        Assert.Contains((150, 150), Squares());
        // The kept band has 3 * 61 = 183 squares, and the script's makes 184.
        Assert.Equal(184, Squares().Count);

        // Switching the view grid off clears every square at once, the edge band and the script's
        // included, without waiting for a pass.
        map.Run("Map.EnableUpdateViewGrid(false)");
        Assert.Empty(Squares());
        Assert.Equal(eState.Off, Grid.State);
    }

    [Fact]
    public void A_square_is_refused_on_a_blocked_cell_and_squares_go_with_the_map()
    {
        var blocks = new BigMapGridBlockData(240, 240);
        blocks.SetData(5, 7, 1);
        map.System.GetBlockManager().OnBlockDataLoaded(blocks);
        // The refusal goes back to the script as nil and a message; nothing is logged.
        Assert.Equal([null, "[BigMapGridManager.ShowGrid]Error2! x=5, z=7"], map.Run("return Map.ShowGrid(5, 7, true)"));
        Assert.Empty(map.Map.Errors());

        // Asking twice for the same cell leaves one square.
        map.Run("Map.ShowGrid(6, 7, true) Map.ShowGrid(6, 7, false)");
        Assert.Equal([(6, 7)], Squares());
        Assert.NotNull(SceneObject.FindByName("Root_Grid"));
        map.Run("Map.OnExitBigMap()");
        map.Map.Frame();
        Assert.Empty(Squares());
        Assert.Null(SceneObject.FindByName("Root_Grid"));
        Assert.Equal(eState.Off, Grid.State);
    }

    [Fact]
    public void The_grid_id_counts_rows_of_the_maps_max_x()
    {
        map.Run("Map.SetBigMapSize(0, 0, 1200, 1200, 10)");
        // Cell (3, 2) gives 2 * 1200 + 3 = 2403.
        Assert.Equal(2403, Grid.GetGridIdByPos(3, 2));
    }
}
