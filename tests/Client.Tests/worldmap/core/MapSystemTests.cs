/*
 * Drives the map system through its life: loading the base data, entering, running frames, leaving
 * and clearing. The constructor ships a small environment file, a 2 by 3 block file and a tile
 * template to a MapWorld, and prepares a Lua state whose functions a to d each append their letter
 * to a global log. Tests read that log to see which callbacks ran and in what order. They compare
 * the Lua handle count with its starting value to see whether the map has let go of the callbacks
 * it was given.
 */
using System.Numerics;
using Engine;
using Lua;
using ResGroupSystem;

namespace Client.Tests.WorldMap.Core;

public sealed class MapSystemTests : IDisposable
{
    readonly MapWorld map;
    readonly LuaState lua = new();
    /// <summary>
    /// Taken after the script has run, so a higher count later means that callbacks are still held.
    /// </summary>
    readonly int handlesBefore;

    public MapSystemTests()
    {
        map = new MapWorld(
            new Dictionary<string, byte[]>
            {
                ["worldmap/bigmap_envdata.bytes"] = MapFixtures.Sample().ToArray(),
                ["worldmap/bigmap_blockdata.bytes"] = MapFixtures.Block(2, 3, (1, 0)).ToArray(),
            },
            new Dictionary<string, string> { ["worldmap/tile.prefab"] = """{ "name": "tile" }""" });
        lua.DoString("""
            log = ""
            function named(n) return function() log = log .. n end end
            a, b, c, d = named("a"), named("b"), named("c"), named("d")
            """);
        handlesBefore = lua.HandleCount;
    }

    public void Dispose()
    {
        lua.Dispose();
        map.Dispose();
    }

    /// <summary>
    /// Each call takes a handle on the function, and the map system releases it once the callback
    /// has been called or replaced.
    /// </summary>
    LuaFunction Fn(string name) => lua.GetFunction(name)!;

    string Log => lua.GetGlobal<string>("log")!;

    /// <summary>
    /// Counts the successful loads since the world was made; the line must also carry the fixture's
    /// creation time.
    /// </summary>
    int LoadLines() => map.Messages().Count(m => m.StartsWith("[BigMapSerializerMgr.OnMapFileLoaded] Success! name=BigMapSerializerV1, dataCreateTime=" + MapFixtures.CreateTime));

    [Fact]
    public void The_launch_loads_the_shipped_files_builds_the_map_and_enters_it()
    {
        map.AddCamera(20, 20);
        map.Launch();

        Assert.Equal(1, LoadLines());
        Assert.Contains("BigMapQTree Init Success! Depth=5", map.Messages());
        Assert.Empty(map.Errors());
        Assert.True(map.System.IsRunning);
        var terrain = (TerrainEntity)map.Registry.GetEntityByEntityId(1)!;
        // Scenery hangs on its tile as children, so both oaks are reached through the terrain
        // entity.
        Assert.Equal(["oak", "oak"], terrain.mChilds.Select(c => c.mResName == "tree.prefab" ? "oak" : "?"));
        Assert.Equal((2, 3, (byte)1), (map.System.GetBlockManager().mStaticBlockData!.maxColNum, map.System.GetBlockManager().mStaticBlockData!.maxRowNum, map.System.GetBlockManager().mStaticBlockData!.GetData(1, 0)));
        Assert.NotNull(ResContextManager.Get().GetContext(BigMapSystem.ResContextName));
    }

    [Fact]
    public void LoadData_loads_once_and_again_after_Clear_calling_the_ready_callback_only_for_the_set_up_after_it_was_registered()
    {
        map.System.RegisterSystemInitOKEvent(Fn("a"));
        map.System.LoadData("bigmap_envdata.bytes");
        map.System.LoadData("bigmap_envdata.bytes");
        map.System.RegisterSystemInitOKEvent(Fn("b"));
        // The second LoadData finds the data present and loads nothing. Callback b came after the
        // set-up and is kept waiting, although the data is ready.
        Assert.Equal((1, "a", true), (LoadLines(), Log, map.System.IsBaseDataInit()));

        map.System.Clear();
        Assert.False(map.System.IsBaseDataInit());
        map.System.LoadData("bigmap_envdata.bytes");
        map.System.Clear();
        map.System.LoadData("bigmap_envdata.bytes");

        // Two further loads follow the two Clears, making three. The first of them calls b and
        // drops it, so the last load calls nothing.
        Assert.Equal((3, "ab"), (LoadLines(), Log));
        Assert.Equal(handlesBefore, lua.HandleCount);
    }

    [Fact]
    public void A_ready_callback_registered_on_the_running_map_outlives_its_exit_and_is_called_by_the_next_load()
    {
        map.Launch();
        // Launch has already set the data up, so this callback can only be answered by a later
        // load. Neither Exit nor Clear may release it, which is why one extra handle is expected.
        map.System.RegisterSystemInitOKEvent(Fn("a"));
        map.System.Exit();
        map.System.Clear();
        Assert.Equal(("", handlesBefore + 1), (Log, lua.HandleCount));

        map.System.LoadData("bigmap_envdata.bytes");
        Assert.Equal(("a", handlesBefore), (Log, lua.HandleCount));
    }

    [Fact]
    public void A_replaced_ready_callback_is_released_without_a_call()
    {
        map.System.RegisterSystemInitOKEvent(Fn("a"));
        map.System.RegisterSystemInitOKEvent(Fn("b"));
        // One handle above the start, not two: replacing a releases it at once.
        Assert.Equal(handlesBefore + 1, lua.HandleCount);
        map.System.LoadData("bigmap_envdata.bytes");
        Assert.Equal(("b", handlesBefore), (Log, lua.HandleCount));
    }

    [Fact]
    public void A_quarter_second_frame_runs_each_kind_of_work_once_and_drops_the_time_beyond()
    {
        map.AddCamera(20, 20);
        map.Launch();
        // Longer than the 0.2 s between culling passes, so each timer fires here and must start
        // again from zero.
        map.Frame(0.25);
        var tile = map.Registry.GetEntityByEntityId(1)!;
        Assert.Contains(tile.EntityID, map.Shown.Keys);

        // An army whose march is over removes itself at the next entity tick; a building waits for the next culling pass.
        var army = map.March(1, new Vector2(10, 10), new Vector2(12, 12), 0.01f, startOffset: -1);
        // Made after the pass above, so it can only show up in the next one.
        var building = map.Registry.CreateBuildingsEntity(1, 1, 100, 25, 25)!;
        // At 0.05 s the entity tick is not due yet; the next 0.01 s brings it.
        map.Frame(0.05);
        Assert.Contains(army, map.Registry.ArmyList);
        map.Frame(0.01);
        Assert.DoesNotContain(army, map.Registry.ArmyList);
        // Brings the total to 0.19 s. Had the extra 0.05 s of the long frame been kept, the
        // culling pass would have come at 0.15 s and the building would be shown already.
        map.Frame(0.13);
        Assert.DoesNotContain(building.EntityID, map.Shown.Keys);
        map.Frame(0.01);
        Assert.Contains(building.EntityID, map.Shown.Keys);
    }

    /// <summary>A load at the exclusive priority in the map's context, as terrain tiles load, run to its end in short frames.</summary>
    void ExclusiveLoad()
    {
        var group = map.System.GetResContext()!.CreateResGroup(true, global::ResModuleInterface.QueueNormal);
        group.AddGameObject("tile.prefab", null, true, ResLoadQueue.PRIORITY_MONOPOLIZE);
        group.StartLoad();
        var queue = map.System.GetResContext()!.GetResLoadQueue();
        // Short frames let the load finish with little game time passing: at most 30 * 0.001 =
        // 0.03 s, half of one frame in RenderTicks.
        for (var i = 0; i < 30 && !queue.HasMonopolizeWorkDone(); i++) map.Frame(0.001);
        Assert.True(queue.HasMonopolizeWorkDone());
    }

    /// <summary>Runs render ticks (0.06 s frames) and notes after each which callbacks have been called.</summary>
    List<string> RenderTicks(int n)
    {
        // Each entry is the whole log up to that tick, so an earlier letter stays in all later
        // entries.
        var seen = new List<string>();
        for (var i = 0; i < n; i++)
        {
            map.Frame(0.06);
            seen.Add(Log);
        }
        return seen;
    }

    [Fact]
    public void Work_done_waits_for_the_exclusive_loads_and_a_second_render_tick_and_is_answered_at_once_after_four()
    {
        map.Launch();
        map.System.NotifyLuaWorkDone(Fn("a"));
        // Without a finished exclusive load, no number of render ticks answers the callback.
        Assert.Equal(["", "", ""], RenderTicks(3));

        ExclusiveLoad();
        // The first tick after the load only counts; the second calls a.
        Assert.Equal(["", "a"], RenderTicks(2));
        // Only the later of two waiting callbacks is ever called; the ticks seen so far (2, then 3, then 4) count on.
        map.System.NotifyLuaWorkDone(Fn("b"));
        map.System.NotifyLuaWorkDone(Fn("c"));
        Assert.Equal(["ac"], RenderTicks(1));
        // Only three ticks have been counted, so d still has to wait for the fourth.
        map.System.NotifyLuaWorkDone(Fn("d"));
        Assert.Equal("ac", Log);
        Assert.Equal(["acd"], RenderTicks(1));
        // Four ticks have passed, so the callback runs inside this call, without a frame.
        map.System.NotifyLuaWorkDone(Fn("a"));
        Assert.Equal("acda", Log);
        // Also covers b, which was replaced and never called but must still be released.
        Assert.Equal(handlesBefore, lua.HandleCount);
    }

    [Fact]
    public void Exit_then_Enter_keeps_every_entity_and_its_leaf_and_shows_everything_in_view_anew()
    {
        map.AddCamera(20, 20);
        map.Launch();
        var building = map.Registry.CreateBuildingsEntity(1, 1, 100, 25, 25)!;
        map.Frame(0.2);
        // Copied into a list because Shown is emptied by Exit, and a lazy query would then yield
        // nothing to compare with.
        var shown = map.Shown.Keys.Order().ToList();
        var leaf = building.SceneNode;
        Assert.Contains(building.EntityID, shown);

        map.System.Exit();
        Assert.Empty(map.Shown);
        Assert.Null(ResContextManager.Get().GetContext(BigMapSystem.ResContextName));
        // Long enough for a culling pass, so an empty result shows that culling rests while the
        // map is left.
        map.Frame(0.2);
        Assert.Empty(map.Shown);

        map.System.Enter();
        map.Frame(0.2);
        Assert.Equal(shown, map.Shown.Keys.Order());
        // The same leaf object shows that entering again does not rebuild the tree.
        Assert.Same(leaf, building.SceneNode);
        Assert.Same(building, map.Registry.GetEntityByObjectId(1));
    }

    [Fact]
    public void Clear_is_refused_while_running_and_Enter_twice_is_logged()
    {
        map.Launch();
        map.System.Clear();
        map.System.Enter();

        Assert.True(map.System.IsBaseDataInit());
        // The first line comes from Clear, the other three from the second Enter, which logs its
        // own line and still reaches the resource context and the render manager.
        Assert.Equal(["BigMapSystem Clear When Running Is Not Allowd!", "[BigMapSystem.Enter] is already enter!", "[ResLoadManager.CreateResContext] ResContext Already Exist! name=BigMapResContext",
            "[BigMapRenderManager.OnEnter] already enter! data is ok=True"], map.Errors());
    }

    [Fact]
    public void Enter_without_base_data_does_nothing()
    {
        // No LoadData came before, so Enter must return before it creates the resource context.
        map.System.Enter();
        map.Frame(0.25);
        Assert.False(map.System.IsRunning);
        Assert.Null(ResContextManager.Get().GetContext(BigMapSystem.ResContextName));
    }

    [Fact]
    public void Heights_above_the_flat_ground_follow_a_new_flat_height_for_what_is_placed_afterwards()
    {
        map.System.LoadData("bigmap_envdata.bytes");
        var before = (BuildingsEntity)map.Registry.CreateBuildingsEntity(1, 1, 100, 5, 5)!;
        // The loaded file had set this to 10. MapWorld.Dispose resets the constants, so the change
        // does not reach other tests.
        BigMapConst.TerrainFlat = 20;
        var after = (BuildingsEntity)map.Registry.CreateBuildingsEntity(1, 2, 100, 5, 5)!;

        // A building stands 0.05 above the flat height in force when it is created; the earlier
        // one is not moved.
        Assert.Equal((10.05f, 20.05f), (before.mPos.Y, after.mPos.Y));
        // These two heights are worked out from the current flat height, 0.06 and 0.08 above it.
        Assert.Equal((20.06f, 20.08f), (BigMapConst.TerritoryLineYPos, BigMapConst.MarchLineYPos));
    }

    [Theory]
    [InlineData("BigMapConst", "NPCModelType", "0")]
    [InlineData("BigMapConst", "MarchArmyModelType", "0")]
    [InlineData("BigMapConst", "ModelYPos", "10.05")]
    [InlineData("GameFramework.ConstDefine", "Layer_NPC", "NPC")]
    [InlineData("GameFramework.ConstDefine", "RenderQueue_Overlay", "4000")]
    public void A_script_that_assigns_a_read_only_constant_gets_an_error_and_goes_on_reading_the_shell_s_value(string table, string member, string value)
    {
        Client.ScriptBindings.Register(lua);
        // The pcall turns the error into a value, so the script goes on and reads the member back.
        // Numbers return as text with six significant digits, which hides the rounding of a float
        // such as 10.05; strings like the layer name pass unchanged.
        var r = lua.DoString($$"""
            local t = {{table}}
            local ok, err = pcall(function() t.{{member}} = 5 end)
            local v = t.{{member}}
            return ok, err, type(v) == 'number' and string.format('%g', v) or v
            """);
        Assert.Equal(false, r[0]);
        Assert.Contains($"member '{member}' is read-only", (string)r[1]!);
        Assert.Equal(value, r[2]);
        Assert.Equal(0, BigMapConst.NPCModelType + BigMapConst.MarchArmyModelType);

        // In contrast, this member can be written, and the value assigned by the script reaches
        // the C# side.
        lua.DoString("BigMapConst.TerrainFlat = 20");
        Assert.Equal(20f, BigMapConst.TerrainFlat);
    }
}
