/*
 * Checks when functions handed to the Map watches in Lua are called, and when their handles are
 * let go. A test registers recording functions through DrawnMap.Run, then either raises the render
 * notification itself or runs the map until the terrain is drawn. Each recorded call lands in the
 * Lua global calls, which Calls reads back as text. Recorder has to run before a registration that
 * uses record, because it defines both names. Comparing Lua.HandleCount before and after shows
 * whether a function is still held.
 */
using Engine;

namespace Client.Tests.WorldMap.Render;

public sealed class NotificationTests
{
    /// <summary>
    /// An entry is { name, ... }, so c[1] is the name and c[2] the first argument; a call without
    /// arguments reads back as "near:nil". Names must hold no spaces, because Calls joins the
    /// entries with spaces and splits on them again. Running this text again empties the list.
    /// </summary>
    const string Recorder = """
        calls = {}
        function record(name) return function(...) calls[#calls + 1] = { name, ... } end end
        """;

    /// <summary>The calls recorded so far, each as its name and first argument.</summary>
    static List<string> Calls(DrawnMap map) =>
        ((string)map.Run("local out = {} for i, c in ipairs(calls) do out[i] = c[1] .. ':' .. tostring(c[2]) end return table.concat(out, ' ')")[0]!)
            .Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();

    [Fact]
    public void Two_watches_of_one_object_are_both_called_once_in_order_and_a_second_drawing_calls_neither()
    {
        using var map = new DrawnMap(content: false);
        map.Run(Recorder + "\nMap.WatchObjectRendedEvent(7, record('a'), 0) Map.WatchObjectRendedEvent(7, record('b'), 0) Map.WatchObjectRendedEvent(8, record('c'), 0)");
        var model = new SceneObject("Castle");

        map.System.GetEventNotify().OnObjectRended(7, model);
        map.System.GetEventNotify().OnObjectRended(7, model);

        Assert.Equal(["a:7", "b:7"], Calls(map));
        // Index 1 of an entry is the name and 2 the object id, so 3 is the model passed to
        // OnObjectRended.
        Assert.Equal("Castle", map.Run("return calls[1][3].Name")[0]);
    }

    [Theory]
    [InlineData(2f, 3.0, false)]
    [InlineData(2f, 1.5, true)]
    [InlineData(0f, 100.0, true)]
    public void A_watch_with_a_time_out_drawn_later_than_that_is_dropped_uncalled_and_0_never_expires(float timeOut, double drawnAfter, bool called)
    {
        using var map = new DrawnMap(content: false);
        // Counted before the watch is registered, so the equality at the end demands that the
        // function is released on both paths, called or expired.
        var handles = map.Lua.HandleCount;
        map.Run(Recorder + $"\nMap.WatchObjectRendedEvent(7, record('a'), {timeOut})");
        map.Map.World.Clock.Advance(drawnAfter);

        map.System.GetEventNotify().OnObjectRended(7, new SceneObject("Castle"));

        Assert.Equal(called ? ["a:7"] : [], Calls(map));
        Assert.Equal(handles, map.Lua.HandleCount);
    }

    [Fact]
    public void An_army_watch_is_called_with_the_march_and_its_object_once()
    {
        using var map = new DrawnMap(content: false);
        map.Run(Recorder + "\nMap.WaitArmyRender(40, record('army'))");
        // March 41 comes first to show that another army neither triggers the watch nor uses it
        // up; the repeated 40 shows that one call ends it.
        map.System.GetEventNotify().OnMarchArmyRended(41, new SceneObject("Other"));
        map.System.GetEventNotify().OnMarchArmyRended(40, new SceneObject("Army"));
        map.System.GetEventNotify().OnMarchArmyRended(40, new SceneObject("Army"));

        Assert.Equal(["army:40"], Calls(map));
    }

    [Fact]
    public void A_terrain_watch_over_drawn_tiles_calls_back_before_returning_and_forces_nothing()
    {
        using var map = new DrawnMap();
        map.Run(1);
        // Precondition of the test: the near tile must already be drawn, or the watch would have
        // something to wait for.
        Assert.True(map.Render.IsEntityVisibleAndLoaded(map.TileAt(0).EntityID));

        // drawnAtOnce is read in the same chunk, straight after the registration, so a value of 1
        // can only come from a callback made inside RenderTerrainsFirst.
        map.Run(Recorder + "\nMap.RenderTerrainsFirst(40, 40, 5, record('tiles')) drawnAtOnce = #calls");
        Assert.Equal(1L, Convert.ToInt64(map.Run("return drawnAtOnce")[0]));

        // A forced tile would keep its wrapper when the view moves off. Finding none after looking
        // away shows that no force was left behind.
        map.LookAt(200, 200);
        map.Run(0.5);
        Assert.Null(map.Render.GetRenderWrap(map.TileAt(0).EntityID));
    }

    [Fact]
    public void A_far_tile_is_forced_into_view_drawn_and_let_go_once_the_watch_is_called()
    {
        using var map = new DrawnMap();
        map.Run(1);
        var far = map.TileAt(8);
        Assert.Null(map.Render.GetRenderWrap(far.EntityID));

        // The near tile is drawn already; the square reaches the far corner's tile too.
        map.Run(Recorder + "\nMap.RenderTerrainsFirst(40, 40, 5, record('near')) Map.RenderTerrainsFirst(200, 200, 5, record('far'))");
        // Read before the map runs again: the near watch has been answered at once, while the far
        // one still waits for its tile.
        Assert.Equal(["near:nil"], Calls(map));
        map.Run(1);

        Assert.Equal(["near:nil", "far:nil"], Calls(map));
        // The view has not moved, so the far tile had its wrapper only through the force; losing
        // it shows that the force ended with the callback. Tile 0 stays because it is in view by
        // itself.
        Assert.Null(map.Render.GetRenderWrap(far.EntityID));
        Assert.True(map.Render.IsEntityVisibleAndLoaded(map.TileAt(0).EntityID));
    }

    [Fact]
    public void No_terrain_near_the_point_logs_the_error_and_lets_the_function_go_uncalled()
    {
        using var map = new DrawnMap();
        var handles = map.Lua.HandleCount;
        map.Run(Recorder + "\nMap.RenderTerrainsFirst(5000, 5000, 5, record('none'))");

        Assert.Equal(["[RenderTerrainsFirst] Get TerrainList Failed!"], map.Map.Errors());
        // The function was never called, yet the count is back at its starting value, so a failed
        // request must release its handle as well.
        Assert.Equal(handles, map.Lua.HandleCount);
        Assert.Empty(Calls(map));
    }

    [Fact]
    public void Leaving_the_map_calls_no_waiting_function_and_a_hundred_visits_leave_only_the_last_ready_function_held()
    {
        using var map = new DrawnMap();
        map.Run(Recorder + "\nfunction never(name) return function() calls[#calls + 1] = { name } end end");
        // Taken after record and never are defined, so just the functions registered inside the
        // loop can change the count.
        var handles = map.Lua.HandleCount;
        for (var visit = 0; visit < 100; visit++)
        {
            map.Run("""
                Map.WatchObjectRendedEvent(7, never('object'), 5)
                Map.WaitArmyRender(40, never('army'))
                Map.RenderTerrainsFirst(200, 200, 5, never('far'))
                Map.WaitUtilBigMapSystemWorkDone(never('done'))
                Map.RegisterBigMapSystemInitOKEvent(never('ready'))
                Map.SetCancelAvatarCallback(never('cancel'))
                Map.OnExitBigMap()
                """);
            // Enters again after the OnExitBigMap above, so that the next round registers on an
            // entered map, as a new visit would.
            map.System.Enter();
        }

        Assert.Empty(Calls(map));
        // The ready function waits for the next set-up of the base data; each visit's replaced the one before.
        Assert.Equal(handles + 1, map.Lua.HandleCount);
    }
}
