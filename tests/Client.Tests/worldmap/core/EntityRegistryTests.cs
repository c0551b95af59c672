/*
 * Checks how the entity registry of a map creates, finds, changes and removes entities, and which
 * events and dirty bits follow. Each test builds its own MapWorld, usually gives it terrain
 * through InitMap, and then drives the registry directly or through the map's system. Events keeps
 * the announcements as text in the order heard; where it is made after InitMap, the terrain's add
 * events are missing from its list. Where marks are checked step by step, DataDirty is first set
 * back to 0, so that an assertion sees the marks of one step only.
 */
using System.Numerics;
using Engine;

namespace Client.Tests.WorldMap.Core;

public sealed class EntityRegistryTests
{
    /// <summary>
    /// Subscribes in its constructor and writes one line per event, so one list comparison checks
    /// kind, order and number together. Whatever was raised before it was made is not in the list.
    /// </summary>
    sealed class Events
    {
        public readonly List<string> Heard = new();

        public Events(BigMapEntityManager registry)
        {
            registry.Evt_EntityAdd += e => Heard.Add($"add {e.EntityID} {e.GetEntityType()}");
            registry.Evt_EntityRemove += e => Heard.Add($"remove {e.EntityID}");
            // The old position is the place left behind; only its X and Z are written, so the
            // height plays no part in the comparison.
            registry.Evt_EntityPosChanged += (e, old) => Heard.Add($"move {e.EntityID} from {old.X},{old.Z}");
        }
    }

    /// <summary>
    /// The extra check lets everything pass, so the rectangle alone decides what is found.
    /// </summary>
    static HashSet<BigMapEntity> Find(BigMapQTree tree, Rect rect)
    {
        var found = new HashSet<BigMapEntity>();
        tree.Search(new BigMapQTreeSearchCondition { rectRange = rect, additionCheck = _ => true }, found);
        return found;
    }

    [Fact]
    public void A_known_building_takes_a_new_model_with_the_res_bit_and_a_move_is_announced_then_marked_and_found_only_at_its_new_place()
    {
        using var map = new MapWorld();
        map.InitMap(MapWorld.Env(160, 160, 80));
        var events = new Events(map.Registry);
        var building = (BuildingsEntity)map.Registry.CreateBuildingsEntity(2, 7, 100, 10, 10)!;
        building.DataDirty = 0;

        // Id 7 is known, so null comes back and the existing entity is updated instead: model 100
        // becoming 101 sets the Res bit, while the type 9 is ignored and stays 2.
        Assert.Null(map.Registry.CreateBuildingsEntity(9, 7, 101, 10, 10));
        Assert.Equal((BigMapEntity.DataDirtyMask_Res, 2), (building.DataDirty, building.mObjectType));

        building.DataDirty = 0;
        // Model 101 is already in place, so only the position differs and only the Pos bit is set.
        Assert.Null(map.Registry.CreateBuildingsEntity(2, 7, 101, 150, 140));
        Assert.Equal(BigMapEntity.DataDirtyMask_Pos, building.DataDirty);
        Assert.Equal(new Vector3(150, BigMapConst.ModelYPos, 140), building.mPos);
        // The new model in place is announced as a move from where it stands, so its footprint takes the new size.
        Assert.Equal([$"add {building.EntityID} Buildings", $"move {building.EntityID} from 10,10", $"move {building.EntityID} from 10,10"], events.Heard);
        // The map has four tiles of 80 by 80, and 10,10 and 150,140 lie in different ones, so the
        // move must also have changed the entity's place in the tree.
        Assert.Contains(building, Find(map.Tree, new Rect(140, 130, 20, 20)));
        Assert.DoesNotContain(building, Find(map.Tree, new Rect(0, 0, 80, 80)));
    }

    [Fact]
    public void A_known_npc_takes_a_new_model_but_never_moves_and_an_id_of_another_kind_is_refused()
    {
        using var map = new MapWorld();
        map.InitMap(MapWorld.Env(160, 160, 80));
        var npc = (NPCEntity)map.Registry.CreateNPCEntity(1, 5, 200, 20, 20)!;
        npc.DataDirty = 0;
        map.Registry.CreateBuildingsEntity(1, 6, 300, 30, 30);

        // The id is known, so the model goes from 200 to 201 and the place 90,90 is dropped.
        Assert.Null(map.Registry.CreateNPCEntity(1, 5, 201, 90, 90));
        // Buildings and NPCs share one range of object ids: 6 belongs to the building and 5 to the
        // NPC, so both calls find the wrong kind, log their line and return null.
        Assert.Null(map.Registry.CreateNPCEntity(1, 6, 201, 90, 90));
        Assert.Null(map.Registry.CreateBuildingsEntity(4, 5, 300, 1, 1));

        Assert.Equal((new Vector3(20, BigMapConst.ModelYPos, 20), 201, BigMapEntity.DataDirtyMask_Res), (npc.mPos, npc.mModelId, npc.DataDirty));
        // No direction is passed in, so only its range can be checked.
        Assert.InRange(npc.mDir, 0, 359);
        Assert.Equal(["[CreateNPCEntity] get exist entity type is not npc! type=Buildings", "CreateBuildingsEntity Error! objType=4,objId=5,entType=NPC"], map.Errors());
    }

    [Fact]
    public void Armies_and_transfer_points_are_made_once_per_id()
    {
        using var map = new MapWorld();
        map.InitMap(MapWorld.Env(160, 160, 80));
        var army = map.Registry.CreateArmyEntity(1, 40)!;
        var first = map.Registry.CreateTransPointEntity(3, new Vector3(5, 10, 5), "gate.prefab");

        // The second argument, the march id, decides whether the army is known; another type with
        // march 40 still makes nothing.
        Assert.Null(map.Registry.CreateArmyEntity(2, 40));
        // This call returns an entity id rather than an entity, so a repeat gives the first id
        // back instead of null, and the new position and prefab are ignored.
        Assert.Equal(first, map.Registry.CreateTransPointEntity(3, new Vector3(50, 10, 50), "other.prefab"));
        Assert.Same(army, map.Registry.GetArmyEntityByMarchId(40));
        Assert.Equal([army], map.Registry.ArmyList);
        var point = (TranspointEntity)map.Registry.GetEntityByEntityId(first)!;
        Assert.Equal(("gate.prefab", new Vector3(5, 10, 5)), (point.mResName, point.mWorldPos));
    }

    [Fact]
    public void Entities_made_before_the_base_data_keep_their_ids_and_are_placed_and_announced_first_in_creation_order()
    {
        using var map = new MapWorld();
        var events = new Events(map.Registry);
        var building = map.Registry.CreateBuildingsEntity(1, 1, 100, 10, 10)!;
        var army = map.Registry.CreateArmyEntity(1, 2)!;
        var npc = map.Registry.CreateNPCEntity(1, 3, 100, 20, 20)!;
        // The three entities have their ids already, but nothing is announced until the base data
        // arrives.
        Assert.Empty(events.Heard);

        map.InitMap(MapWorld.Env(160, 80, 80, (0, new Vector3(5, 10, 5), 1)));

        Assert.Equal((1, 2, 3), (building.EntityID, army.EntityID, npc.EntityID));
        // The waiting entities come first. Then 160 by 80 in tiles of 80 gives two terrains, ids 4
        // and 5, and the one static object gets 6.
        Assert.Equal(["add 1 Buildings", "add 2 Army", "add 3 NPC", "add 4 Terrain", "add 5 Terrain", "add 6 StaticObj"], events.Heard);
        Assert.NotNull(building.SceneNode);
        // An army is announced like the others but gets no node in the tree.
        Assert.Null(army.SceneNode);
    }

    [Fact]
    public void Scenery_naming_a_terrain_outside_the_list_is_logged_and_left_out()
    {
        using var map = new MapWorld();
        // Two terrains have the indices 0 and 1, so 2 is one past the end. The position 5,10,5
        // does lie on the map, so it is the index that rules the object out.
        var env = MapWorld.Env(160, 80, 80, (1, new Vector3(90, 10, 5), 1), (2, new Vector3(5, 10, 5), 1));
        env.mStaticObj[1].mName = "stray";
        map.System.Init(env);

        Assert.Contains("[BigMapSystem.Init] static object stray names terrain 2 of 2, left out!", map.Errors());
        // The terrains hold ids 1 and 2 and the valid object 3, so nothing may be found under 4.
        Assert.IsType<StaticObjEntity>(map.Registry.GetEntityByEntityId(3));
        Assert.Null(map.Registry.GetEntityByEntityId(4));
        // Terrain index 1 is entity 2, and the valid object must hang below it as a child.
        Assert.Single(((TerrainEntity)map.Registry.GetEntityByEntityId(2)!).mChilds);
    }

    [Fact]
    public void Removing_an_npc_forgets_its_march_targets_and_the_state_bit_marks_the_first_and_the_last_march()
    {
        using var map = new MapWorld();
        map.InitMap(MapWorld.Env(160, 160, 80));
        var events = new Events(map.Registry);
        var npc = (NPCEntity)map.Registry.CreateNPCEntity(1, 9, 100, 20, 20)!;
        var states = new List<bool>();
        // Clears the bits, runs one call and records whether that call set the State bit.
        void Step(Action a)
        {
            npc.DataDirty = 0;
            a();
            states.Add((npc.DataDirty & BigMapEntity.DataDirtyMask_State) != 0);
        }

        Step(() => map.Registry.AddMarchTarget(9, 100));
        Step(() => map.Registry.AddMarchTarget(9, 101));
        // March 101 is noted already, so adding it again changes nothing, and a single removal is
        // later enough to drop it.
        Step(() => map.Registry.AddMarchTarget(9, 101));
        Step(() => map.Registry.RemoveMarchTarget(9, 100));
        Step(() => map.Registry.RemoveMarchTarget(9, 101));
        // The bit comes only when the number of marches goes from 0 to 1 or from 1 to 0: the first
        // add and the last removal.
        Assert.Equal([true, false, false, false, true], states);
        Assert.False(map.Registry.IsMarchTarget(9));

        map.Registry.AddMarchTarget(9, 102);
        // The node has to be kept before the removal, which sets SceneNode to null; otherwise the
        // leaf's own set could not be checked.
        var leaf = npc.SceneNode!;
        map.Registry.RemoveObject(9);

        Assert.False(map.Registry.IsMarchTarget(9));
        Assert.Null(map.Registry.GetEntityByObjectId(9));
        Assert.DoesNotContain(npc, leaf.mEntitySet!);
        Assert.Null(npc.SceneNode);
        // The mask picks out the Removed bit, since the State bit from the march added above may
        // still be set.
        Assert.Equal(BigMapEntity.DataDirtyMask_Removed, npc.DataDirty & BigMapEntity.DataDirtyMask_Removed);
        Assert.Equal([$"add {npc.EntityID} NPC", $"remove {npc.EntityID}"], events.Heard);
    }

    [Fact]
    public void Clear_forgets_everything_without_remove_events_and_ids_start_again_from_1()
    {
        using var map = new MapWorld();
        map.InitMap(MapWorld.Env(80, 80, 80));
        var events = new Events(map.Registry);
        map.Registry.CreateBuildingsEntity(1, 1, 100, 10, 10);
        map.Registry.CreateTerritoryEntity(4, 0, 0);

        map.System.Clear();
        map.InitMap(MapWorld.Env(80, 80, 80));

        // The subscription outlives Clear. The first terrain took id 1 before Events was made, the
        // building got 2, and the terrain made after Clear is 1 again, with no remove line in
        // between.
        Assert.Equal(["add 2 Buildings", "add 1 Terrain"], events.Heard);
        Assert.Empty(map.Registry.TerritoryEntityMap);
        Assert.Null(map.Registry.GetEntityByObjectId(1));
    }

    [Fact]
    public void Following_an_army_forces_it_shown_and_march_id_0_only_stops_following()
    {
        using var map = new MapWorld();
        map.InitMap(MapWorld.Env(160, 160, 80));
        // The camera stands far from the march between 100,100 and 120,120, so only following can
        // make the army appear.
        map.AddCamera(-500, -500);
        map.Launch();
        var army = map.March(1, new Vector2(100, 100), new Vector2(120, 120), 60);
        map.Registry.SetCurrentFollowArmy(1);
        map.Run(0.25);
        Assert.Contains(army.EntityID, map.Shown.Keys);

        // Id 0 stands for no army: following ends, and the army is hidden again on the next run.
        map.Registry.SetCurrentFollowArmy(0);
        map.Run(0.25);
        Assert.Null(map.Registry.CurentFollowArmy);
        Assert.DoesNotContain(army.EntityID, map.Shown.Keys);
    }

    [Fact]
    public void An_army_whose_march_ends_removes_itself_and_its_line_during_the_tick_while_the_others_march_on()
    {
        using var map = new MapWorld();
        map.InitMap(MapWorld.Env(160, 160, 80));
        var events = new Events(map.Registry);
        // The ending army is first in the list, so its removal happens while the two behind it
        // still wait for their turn in the same tick.
        var ending = map.March(1, new Vector2(10, 10), new Vector2(12, 12), 0.5f);
        var going = map.March(2, new Vector2(20, 20), new Vector2(90, 90), 60);
        var last = map.March(3, new Vector2(30, 30), new Vector2(90, 90), 60);
        map.Registry.CreateMarchLineEntity(1, 1, 0);
        map.Registry.CreateMarchLineEntity(1, 2, 0);
        // Fetched now because the line can no longer be looked up by march id once it is removed,
        // and its entity id is needed below.
        var endingLine = map.Registry.GetMarchLineEntityByMarchId(1)!;

        map.Registry.Update(0);
        Assert.Equal([ending, going, last], map.Registry.ArmyList);
        // Both updates are given 0, so it is the clock that carries the marches on: 1 is past the
        // 0.5 of the first march and far short of the 60 of the others.
        map.World.Clock.Advance(1);
        map.Registry.Update(0);

        Assert.Equal([going, last], map.Registry.ArmyList);
        Assert.Equal([map.Registry.GetMarchLineEntityByMarchId(2)!], map.Registry.MarchLineList);
        Assert.Contains($"remove {ending.EntityID}", events.Heard);
        Assert.Contains($"remove {endingLine.EntityID}", events.Heard);
        Assert.Null(ending.GetCharGroup());
        Assert.True(last.IsMoving(out var pos) && pos.X > 30, "the army after the removed one still moved");
    }

    [Fact]
    public void A_march_line_needs_a_started_army_and_takes_its_bits_with_the_pos_bit()
    {
        using var map = new MapWorld();
        map.InitMap(MapWorld.Env(160, 160, 80));
        // March 50 has no army and march 51 has one that is not started yet, so each call is
        // refused with its own error.
        map.Registry.CreateMarchLineEntity(1, 50, 0);
        var army = map.Registry.CreateArmyEntity(1, 51)!;
        map.Registry.CreateMarchLineEntity(1, 51, 0);
        map.AddSoldiers(51);
        army.InitAfterDataSet();
        // Has to follow InitAfterDataSet, which clears the army's bits; set earlier, the Speed bit
        // would not reach the line.
        army.DataDirty = BigMapEntity.DataDirtyMask_Speed;
        map.Registry.CreateMarchLineEntity(1, 51, 3);
        var line = map.Registry.GetMarchLineEntityByMarchId(51)!;

        Assert.Equal(["not find army entity when create march line entity! marchId=50", "ArmyEntity not Inited when create march line entity! marchId=51"], map.Errors());
        Assert.Equal((3, BigMapEntity.DataDirtyMask_Speed | BigMapEntity.DataDirtyMask_Pos), (line.mMarchLineResIndex, line.DataDirty));

        line.DataDirty = 0;
        // Index 3 is the one in use, so no bit is set; only the change to 4 marks the line.
        map.Registry.UpdateMarchLineRes(51, 3);
        Assert.Equal(0u, line.DataDirty);
        map.Registry.UpdateMarchLineRes(51, 4);
        Assert.Equal(BigMapEntity.DataDirtyMask_Res, line.DataDirty);
    }

    [Fact]
    public void A_reset_army_is_marked_and_starting_its_march_clears_the_marks()
    {
        using var map = new MapWorld();
        map.InitMap(MapWorld.Env(160, 160, 80));
        var army = map.Registry.CreateArmyEntity(1, 60)!;
        map.Registry.ResetArmyInfo(60, true, 0);
        Assert.Equal(BigMapEntity.DataDirtyMask_State, army.DataDirty);
        // The rate going from 0 to 2 adds the Speed bit, which the call with 0 did not set.
        map.Registry.ResetArmyInfo(60, false, 2);
        Assert.Equal(BigMapEntity.DataDirtyMask_State | BigMapEntity.DataDirtyMask_Speed, army.DataDirty);

        army.InitAfterDataSet();
        // Starting the march clears the marks but keeps the rate of 2.
        Assert.Equal((0u, true, 2), (army.DataDirty, army.mIsInited, army.mSpeedUpRate));
        // No model row was added, so the length is 0 rather than an error.
        Assert.Equal(0f, army.EstimateTeamLength());
    }

    /// <summary>
    /// Pairs each call with the one line it logs. The method named in the text can differ from the
    /// one called: ResetArmyInfo reports as ClearArmyWayInfo, for example.
    /// </summary>
    public static TheoryData<string, Action<BigMapEntityManager>> UnknownMarches => new()
    {
        { "[BigMapEntityManager.ClearArmyWayInfo] Get Entity return null!", r => r.ResetArmyInfo(99, true, 1) },
        { "[BigMapEntityManager.SetArmyStartTime] Get Entity return null!", r => r.SetMarchStartTime(99, 1) },
        { "[BigMapEntityManager.AddMarchPathNode] Get Entity return null!", r => r.AddMarchLineNode(99, 1, 1, true, 0, 0) },
        { "[BigMapEntityManager.AddMarchSection] Get Entity return null!", r => r.AddMarchSection(99, 1, 1, 2, 2, 1) },
        { "[BigMapEntityManager.AddArmyModelRow] Get Entity return null!", r => r.AddArmyModelRow(99, 1, 1) },
    };

    [Theory]
    [MemberData(nameof(UnknownMarches))]
    public void Army_calls_for_a_march_without_an_army_are_logged_and_change_nothing(string error, Action<BigMapEntityManager> call)
    {
        using var map = new MapWorld();
        call(map.Registry);
        // These two calls accept an unknown march silently, so the list below still holds a single
        // error.
        map.Registry.SetArmyRenderPriority(99, 3);
        map.Registry.RemoveMarch(99);
        Assert.Equal([error], map.Errors());
    }

    [Fact]
    public void Territories_live_in_their_own_table_and_mark_only_real_changes()
    {
        using var map = new MapWorld();
        map.InitMap(MapWorld.Env(160, 160, 80));
        var events = new Events(map.Registry);
        // Setting a cell is enough to bring territory 8 into being, without creating it first.
        map.Registry.SetTerritoryCell(8, 10, 12, 1, 2);
        var territory = map.Registry.GetTerritoryEntity(8)!;
        map.Registry.CreateTerritoryEntity(8, 1, 3);
        // The resource index 1 stays the same and the colour goes from 2 to 3, so only the Color
        // bit is set.
        Assert.Equal(BigMapEntity.DataDirtyMask_Color, territory.DataDirty);
        territory.DataDirty = 0;
        // Colour 3 is already set and leaves no mark; the Res bit seen below comes from index 1
        // becoming 4 in the next call.
        map.Registry.SetTerritoryColor(8, 3);
        map.Registry.CreateTerritoryEntity(8, 4, 3);

        Assert.Equal(BigMapEntity.DataDirtyMask_Res, territory.DataDirty);
        Assert.Empty(events.Heard);
        // The territory has an entity id, yet the general lookup does not know it; only its own
        // table does.
        Assert.Null(map.Registry.GetEntityByEntityId(territory.EntityID));
        Assert.True(territory.IsInRect(new Rect(0, 0, 20, 20), false));
        map.Registry.RemoveTerritoryCell(8, 10, 12);
        // With its only cell gone the territory covers nothing, so the same rectangle no longer
        // meets it.
        Assert.False(territory.IsInRect(new Rect(0, 0, 20, 20), false));
    }
}
