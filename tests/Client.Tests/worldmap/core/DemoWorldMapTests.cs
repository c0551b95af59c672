/*
 * Runs the sample's world-map demo without a window and checks it from its log and from the live
 * map system. Each test launches the demo, steps the host until an expected "[Demo]" line appears,
 * then compares log lines, registry entries and the render manager's shown entities. Keys are
 * pressed through the static Engine.Input and take effect only when the host steps. BigMapSystem
 * is shared static state, so each test resets it before launching and again in a finally block,
 * which keeps a failed test from leaking its map into the next.
 */
using Client.Tests.Input;
using Engine;

namespace Client.Tests.WorldMap.Core;

/// <summary>The sample started with "--demo worldmap", headless, on the map it ships.</summary>
public sealed class DemoWorldMapTests
{
    /// <summary>
    /// Waits for the last line of the demo's script, so that everything logged on the way there can
    /// be checked together afterwards.
    /// </summary>
    [Fact]
    public void The_demo_loads_the_shipped_map_draws_it_and_its_script_hears_it_ready_drawn_and_its_far_corner_drawn()
    {
        BigMapSystem.Reset();
        using var world = SampleDemo.Launch("worldmap", SampleMapFiles.Files);
        try
        {
            SampleDemo.RunUntil(world, "[Demo] far terrain drawn", () => world.Host.Step(), frames: 600);

            var messages = world.Messages();
            Assert.Contains(messages, m => m.StartsWith("[BigMapSerializerMgr.OnMapFileLoaded] Success! name=BigMapSerializerV1", StringComparison.Ordinal));
            Assert.Contains("BigMapQTree Init Success! Depth=5", messages);
            Assert.DoesNotContain(messages, m => m.Contains("InsertEntity Failed") || m.Contains("Terrain Alloc To Same Node"));
            Assert.Empty(world.Errors());
            string[] story = ["[Demo] world map ready", "[Demo] world map drawn", "[Demo] far terrain drawn"];
            // Filtering the log by the expected lines keeps their order and any repeats, so
            // equality means that each line came exactly once and in this order.
            Assert.Equal(story, SampleDemo.Lines(world).Where(story.Contains));
            Assert.Contains("[Demo] scene worldmap started", SampleDemo.Lines(world));
            string[] click = ["[Demo] castle drawn", "[Demo] simulated click", "[Demo] click type=3 id=1", "[Demo] plate of 1 marked"];
            Assert.Equal(click, SampleDemo.Lines(world).Where(click.Contains));

            var render = BigMapSystem.Get().GetRenderManager();
            // An entry can be in Shown before its object exists, so only those with a MainObject
            // count as drawn.
            var drawn = render.Shown.Values.Where(w => w.MainObject != null).Select(w => w.Entity).ToList();
            Assert.Contains(drawn, e => e is TerrainEntity);
            Assert.Contains(drawn, e => e is StaticObjEntity);
            Assert.Equal(2, drawn.Count(e => e is TranspointEntity));
            var castle = (BigMapEntityRenderWrap_Buildings)render.Shown.Values.Single(w => w.Entity is BuildingsEntity { mObjectId: 1 });
            Assert.IsType<BuildingNameUI>(castle.Plate);
            var npcs = render.Shown.Values.OfType<BigMapEntityRenderWrap_NPC>().Where(w => w.MainObject != null).ToList();
            Assert.True(npcs.Count >= 6, $"{npcs.Count} NPCs are drawn round the castle");
            Assert.All(npcs, n => Assert.IsType<NPCNameUI>(n.Plate));
            // Each chooses at random whether to start walking or idling; one that idles walks next, within a minute.
            for (var i = 0; i < 3600 && !npcs.Any(n => n.State == eNPCState.Walk); i++) world.Host.Step();
            Assert.Contains(npcs, n => n.State == eNPCState.Walk);
            // Ids without an entity and ids of other kinds fail the type test, so this counts just
            // the buildings among object ids 1 to 2000.
            Assert.Equal(500, Enumerable.Range(1, 2000).Count(id => BigMapSystem.Get().GetEntityManager().GetEntityByObjectId((uint)id) is BuildingsEntity));
            Assert.Equal((1200, 1200), (BigMapSystem.Get().GetBlockManager().mStaticBlockData!.maxColNum, BigMapSystem.Get().GetBlockManager().mStaticBlockData!.maxRowNum));
        }
        finally { BigMapSystem.Reset(); }
    }

    /// <summary>
    /// Applies the on-screen rule of CameraSight to the demo's own camera after a turn, a zoom in
    /// and a zoom out.
    /// </summary>
    [Fact]
    public void Turned_by_its_key_or_zoomed_the_demo_s_view_shows_the_buildings_and_npcs_on_screen_and_drops_those_out_of_sight()
    {
        BigMapSystem.Reset();
        using var world = SampleDemo.Launch("worldmap", SampleMapFiles.Files);
        try
        {
            SampleDemo.RunUntil(world, "[Demo] world map drawn", () => world.Host.Step(), frames: 600);
            var registry = BigMapSystem.Get().GetEntityManager();
            var render = BigMapSystem.Get().GetRenderManager();
            // Unused ids leave nulls in this list, and OfType drops them below.
            var placed = Enumerable.Range(1, 2000).Select(id => registry.GetEntityByObjectId((uint)id)).ToList();
            // Positions are copied once here, while whether an entity is shown is looked up afresh
            // at each check.
            var objects = placed.OfType<BuildingsEntity>().Select(b => (b.EntityID, b.mPos))
                .Concat(placed.OfType<NPCEntity>().Select(n => (n.EntityID, n.mPos))).ToList();
            void Check(string view)
            {
                // Two culling passes after the camera came to rest.
                world.Host.Step(30);
                CameraSight.Check(Camera.Main!, objects.Select(o => (o.mPos, render.Shown.ContainsKey(o.EntityID))), view);
            }

            Check("the start view");
            // The key is held for exactly one step. The wait for the log line then lets the turn
            // finish, so the check does not judge a view in mid-turn.
            Engine.Input.SetKey(KeyCode.Y, true);
            world.Host.Step();
            Engine.Input.SetKey(KeyCode.Y, false);
            SampleDemo.RunUntil(world, "[Demo] view turned to yaw 135", () => world.Host.Step());
            Check("turned a quarter");
            var control = GameFramework.SLGCameraControl.Current!;
            control.SafeZoom(100);
            Check("zoomed in");
            // Asks for the 100 back and 25 more, to end on a wider view than the one at the start.
            control.SafeZoom(-125);
            Check("zoomed out");
            Assert.Empty(world.Errors());
        }
        finally { BigMapSystem.Reset(); }
    }

    /// <summary>
    /// One long run, because later steps build on earlier ones: the march must be drawn before it
    /// can be followed, and the toggles are pressed twice to restore what the next step expects.
    /// </summary>
    [Fact]
    public void Its_keys_turn_the_view_with_the_plates_facing_it_follow_a_march_hide_an_outpost_and_the_borders_and_change_the_map()
    {
        BigMapSystem.Reset();
        using var world = SampleDemo.Launch("worldmap", SampleMapFiles.Files);
        try
        {
            SampleDemo.RunUntil(world, "[Demo] world map drawn", () => world.Host.Step(), frames: 900);
            SampleDemo.RunUntil(world, "[Demo] march 1 drawn", () => world.Host.Step(), frames: 900);
            // Holds the key for one step, then runs 30 more so that the culling and the demo's
            // reaction are done before the caller looks.
            void Press(KeyCode key)
            {
                Engine.Input.SetKey(key, true);
                world.Host.Step();
                Engine.Input.SetKey(key, false);
                world.Host.Step(30);
            }
            var render = BigMapSystem.Get().GetRenderManager();
            var castle = (BigMapEntityRenderWrap_Buildings)render.Shown.Values.Single(w => w.Entity is BuildingsEntity { mObjectId: 1 });
            // The plate's resource can arrive after the castle itself is shown, so this waits up
            // to 300 steps. If it never arrives, the next line fails.
            for (var i = 0; i < 300 && castle.Plate?.GetRes() == null; i++) world.Host.Step();
            var plate = castle.Plate!.GetRes()!.Transform;

            Press(KeyCode.Y);
            SampleDemo.RunUntil(world, "[Demo] view turned to yaw 135", () => world.Host.Step());
            world.Host.Step(2);
            // A quaternion and its negative are the same rotation, hence the absolute value. A dot
            // product above 0.9999 allows a difference of about 1.6 degrees.
            Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(plate.Rotation, Camera.Main!.Transform.Rotation)) > 0.9999f, "the castle's plate faces the turned view");

            var registry = BigMapSystem.Get().GetEntityManager();
            Press(KeyCode.F);
            // The demo picks which march to follow, so its id is read back from the newest
            // matching line and then compared with the registry.
            var followed = SampleDemo.Lines(world).Last(l => l.StartsWith("[Demo] following march ", StringComparison.Ordinal));
            var marchId = uint.Parse(followed["[Demo] following march ".Length..]);
            Assert.Equal(marchId, registry.CurentFollowArmy!.mObjectId);
            Assert.Contains($"[Demo] march {marchId}: team 0.0 long, its route lit", SampleDemo.Lines(world));
            // Must be read while the march is still followed, because the second press of F puts
            // the plain line back.
            var lit = TableDataCache.GetResName(registry.GetMarchLineEntityByMarchId(marchId)!.mMarchLineResIndex);
            Press(KeyCode.F);
            Assert.Null(registry.CurentFollowArmy);
            Assert.Equal(("march_line_lit.prefab", "march_line.prefab"), (lit, TableDataCache.GetResName(registry.GetMarchLineEntityByMarchId(marchId)!.mMarchLineResIndex)));

            var outpost = BigMapSystem.Get().GetEntityManager().GetEntityByObjectId(3001)!;
            Assert.True(render.Shown.ContainsKey(outpost.EntityID));
            Press(KeyCode.K);
            Assert.False(render.Shown.ContainsKey(outpost.EntityID), "the hidden outpost is not drawn in view");
            Press(KeyCode.K);
            Assert.True(render.Shown.ContainsKey(outpost.EntityID));
            Press(KeyCode.B);
            Press(KeyCode.B);
            string[] keys = ["[Demo] outpost 3001 hidden", "[Demo] outpost 3001 shown", "[Demo] territories hidden", "[Demo] territories shown"];
            Assert.Equal(keys, SampleDemo.Lines(world).Where(keys.Contains));

            // T closes the gates (their plates turn red), N hands territory 105 on, X razes city 53, H marks a cell.
            var gates = render.Shown.Values.Select(w => w.Entity).OfType<TranspointEntity>().ToList();
            Assert.Equal(2, gates.Count);
            Press(KeyCode.T);
            Assert.All(gates, g => Assert.Equal(2, g.mUIParams!.colorIndex));
            Press(KeyCode.N);
            Assert.Equal(10, registry.GetTerritoryEntity(105)!.colorIndex);
            Press(KeyCode.X);
            Press(KeyCode.X);
            Assert.Null(registry.GetEntityByObjectId(53));
            // The city's entity is gone, yet the cells where it stood must still be blocked.
            Assert.True(BigMapSystem.Get().GetBlockManager().IsRangeBlocked(587, 563, 3));
            Press(KeyCode.H);
            // The demo also picks the cell, so its line is taken from the log and the expected
            // "unmarked" line is derived from it.
            var cell = SampleDemo.Lines(world).Last(l => l.StartsWith("[Demo] cell (", StringComparison.Ordinal));
            Assert.EndsWith(") marked", cell);
            Press(KeyCode.H);
            string[] changes = ["[Demo] gates closed", "[Demo] territory 105 handed over: colour 1", "[Demo] city 53 razed, ruins blocked: true",
                cell, cell.Replace(" marked", " unmarked")];
            // Lines starting with "[Demo] city " pass the filter whatever follows, so the second
            // press of X would fail the test if it logged another one.
            Assert.Equal(changes, SampleDemo.Lines(world).Where(l => changes.Contains(l) || l.StartsWith("[Demo] city ", StringComparison.Ordinal)));
            Assert.Empty(world.Errors());
        }
        finally { BigMapSystem.Reset(); }
    }

    /// <summary>
    /// Checks first that the map scene has not started by itself, so the later lines can only come
    /// from the key.
    /// </summary>
    [Fact]
    public void The_key_M_on_the_start_screen_opens_the_world_map_in_its_place()
    {
        BigMapSystem.Reset();
        using var world = SampleDemo.LaunchOnStartScreen(SampleMapFiles.Files);
        try
        {
            Assert.DoesNotContain("[Demo] scene worldmap started", SampleDemo.Lines(world));

            Engine.Input.SetKey(KeyCode.M, true);
            world.Host.Step();
            Engine.Input.SetKey(KeyCode.M, false);
            SampleDemo.RunUntil(world, "[Demo] world map drawn", () => world.Host.Step(), frames: 600);

            SampleDemo.LeftTheStartScreenFor(world, "worldmap");
            Assert.Empty(world.Errors());
        }
        finally { BigMapSystem.Reset(); }
    }
}
