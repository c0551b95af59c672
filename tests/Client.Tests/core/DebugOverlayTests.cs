/*
 * Checks the debug overlay and the performance monitor against a simulated clock. Where time
 * matters a test sets Clock.FrameStep, adds the component to a new scene object and advances
 * frames with Host.Step before it reads the component's public values. The frame steps are
 * negative powers of two, so frame times add up without rounding and the expected rates are exact.
 */
using Engine;

namespace Client.Tests;

public sealed class DebugOverlayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// world, which Dispose ends.
    /// </summary>
    readonly ClientWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// A unit is taken only above its limit: 1000 stays plain, 1001 becomes 1.00K. Rounding follows
    /// the choice of unit, so 999,999 / 1000 = 999.999 is written as 1000.00K and not as 1.00M.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(1000, "1000")]
    [InlineData(1001, "1.00K")]
    [InlineData(999_999, "1000.00K")]
    [InlineData(1_000_000, "1000.00K")]
    [InlineData(1_000_001, "1.00M")]
    [InlineData(2_345_678_901, "2345.68M")]
    public void Sizes_are_written_in_powers_of_ten(long size, string text) => Assert.Equal(text, StatsGUI.FormatSize(size));

    [Fact]
    public void The_frame_rate_is_counted_per_half_second_and_each_period_starts_where_the_last_ended()
    {
        world.Clock.FrameStep = 1.0 / 32;
        var stats = new SceneObject("Stats").AddComponent<StatsGUI>();
        // The frame the overlay starts in is counted too, so the first period has one frame more.
        world.Host.Step(17);
        // Half a second holds 16 frames of 1/32 s; with the starting frame 17 are counted, and 17
        // / 0.5 = 34.
        Assert.Equal(34, stats.CurrentFps);
        world.Host.Step(16);
        Assert.Equal(32, stats.CurrentFps);
        world.Clock.FrameStep = 1.0 / 64;
        // A period now takes 32 frames, so after 31 the old rate still stands and the next frame
        // replaces it.
        world.Host.Step(31);
        Assert.Equal(32, stats.CurrentFps);
        world.Host.Step();
        Assert.Equal(64, stats.CurrentFps);
        Assert.Matches(@"^FPS: 64  TotalAlloc:\d+(\.\d\d[KM])?$", stats.Label);
    }

    [Fact]
    public void The_line_is_drawn_over_everything_while_the_overlay_is_enabled()
    {
        var stats = new SceneObject("Stats").AddComponent<StatsGUI>();
        world.Host.Step();
        var list = RenderWorld.Current.ScreenLists[^1];
        Assert.Equal(int.MaxValue, list.SortOrder);
        Assert.Equal(2, list.CommandCount);
        Assert.True(list.Enabled);

        // No frame runs between the switch and the check: the list must follow the component at
        // once.
        stats.Enabled = false;
        Assert.False(list.Enabled);
        stats.Enabled = true;
        Assert.True(list.Enabled);
        EngineObject.DestroyImmediate(stats.SceneObject);
        Assert.DoesNotContain(list, RenderWorld.Current.ScreenLists);
    }

    [Fact]
    public void Triangles_of_every_mesh_in_the_loaded_scenes_are_counted()
    {
        var stats = new SceneObject("Stats").AddComponent<StatsGUI>();
        var parent = new SceneObject("Parent");
        var cube = new SceneObject("Cube");
        cube.Transform.SetParent(parent.Transform, false);
        cube.AddComponent<MeshFilter>().Mesh = Mesh.CreateCube(1);
        cube.SetActive(false);
        new SceneObject("Quad").AddComponent<MeshFilter>().Mesh = Mesh.CreateQuad(1);
        new SceneObject("Empty").AddComponent<MeshFilter>();

        // The inactive child cube still counts with its 12 triangles, the quad adds 2, and the
        // filter without a mesh adds nothing.
        stats.UpdateTranglesStats();
        Assert.Equal(12 + 2, stats.TranglesCount);
    }

    [Fact]
    public void The_monitor_reports_nothing_before_half_a_second_and_the_rates_after()
    {
        world.Clock.FrameStep = 1.0 / 64;
        var monitor = new SceneObject("Monitor").AddComponent<PerformanceMonitor>();
        world.Host.Step(25);
        Assert.Equal((0, int.MaxValue, 0, 0f), (monitor.averageFps, monitor.minFps, monitor.maxFps, monitor.duration));

        world.Host.Step(14);
        Assert.Equal((64, 64, 64), (monitor.averageFps, monitor.minFps, monitor.maxFps));
        // 33/64 s is one frame past the half second, although 39 frames have run by now.
        Assert.Equal(33 / 64f, monitor.duration, 4);

        monitor.End();
        world.Host.Step(64);
        Assert.Equal(33 / 64f, monitor.duration, 4);
        monitor.Begin();
        Assert.Equal((0, int.MaxValue, 0, 0f), (monitor.averageFps, monitor.minFps, monitor.maxFps, monitor.duration));
    }
}
