/*
 * Checks the rules that the kinds of map entity keep on their own: type and mask, rectangle tests,
 * effect lists, plate texts and march visibility. Simple cases construct an entity directly, while
 * effects and marches go through the registry of a MapWorld, since they need object ids or the
 * clock. Changes are observed through return values and the DataDirty bits.
 */
using System.Numerics;
using Engine;

namespace Client.Tests.WorldMap.Core;

public sealed class EntityKindTests
{
    /// <summary>
    /// The masks are successive powers of two, so kinds can be combined in one value without
    /// clashing.
    /// </summary>
    public static TheoryData<BigMapEntity, eBigMapEntityType, uint> Kinds => new()
    {
        { new TerrainEntity(), eBigMapEntityType.Terrain, 1 },
        { new StaticObjEntity(), eBigMapEntityType.StaticObj, 2 },
        { new BuildingsEntity(), eBigMapEntityType.Buildings, 4 },
        { new NPCEntity(), eBigMapEntityType.NPC, 8 },
        { new ArmyEntity(), eBigMapEntityType.Army, 16 },
        { new MarchLineEntity(), eBigMapEntityType.MarchLine, 32 },
        { new TranspointEntity(), eBigMapEntityType.TransPoint, 64 },
        { new TerritoryEntity(), eBigMapEntityType.Territory, 128 },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_reports_its_type_and_mask_and_starts_without_an_id(BigMapEntity entity, eBigMapEntityType kind, uint mask)
    {
        Assert.Equal((kind, mask, mask, -1), (entity.GetEntityType(), entity.GetMask(), BigMapEntity.GetMask(kind), entity.EntityID));
        // The OR is zero only if both are, so neither marker value selects any kind.
        Assert.Equal(0u, BigMapEntity.GetMask(eBigMapEntityType.Unknown) | BigMapEntity.GetMask(eBigMapEntityType.Count));
    }

    /// <summary>
    /// Points on an edge count as inside and height is ignored, as the Y of 99 shows. A tile that
    /// merely touches the rectangle at X = 10 does not overlap it.
    /// </summary>
    [Fact]
    public void Point_kinds_count_the_rectangle_edges_as_inside_and_tiles_are_found_by_overlap()
    {
        var rect = new Rect(0, 0, 10, 10);
        Assert.True(new TranspointEntity { mWorldPos = new Vector3(10, 99, 5) }.IsInRect(rect, false));
        Assert.True(new BuildingsEntity { mPos = new Vector3(0, 0, 10) }.IsInRect(rect, true));
        Assert.False(new NPCEntity { mPos = new Vector3(10.01f, 0, 5) }.IsInRect(rect, false));
        var tile = new TerrainEntity { mRect = new Rect(10, 0, 10, 10) };
        Assert.False(tile.IsInRect(rect, false));
        Assert.True(tile.IsInRect(new Rect(0, 0, 10.5f, 10), false));
        // With the flag set, overlap is not enough: this rectangle covers half the tile and is
        // refused, while the next one lies wholly inside the tile and is accepted.
        Assert.False(tile.IsInRect(new Rect(0, 0, 15, 10), true));
        Assert.True(tile.IsInRect(new Rect(15, 5, 1, 1), true));
    }

    /// <summary>
    /// Runs the same nine steps on a building and an NPC, which keep separate lists.
    /// </summary>
    [Fact]
    public void Effect_lists_set_the_effect_bit_only_when_they_change()
    {
        using var map = new MapWorld();
        map.InitMap(MapWorld.Env(80, 80, 80));
        var building = (BuildingsEntity)map.Registry.CreateBuildingsEntity(1, 1, 100, 10, 10)!;
        var npc = (NPCEntity)map.Registry.CreateNPCEntity(1, 2, 100, 20, 20)!;
        foreach (var (objId, entity, list) in new (uint, BigMapEntity, Func<List<int>?>)[] { (1, building, () => building.mBindEffectList), (2, npc, () => npc.mBindEffectList) })
        {
            var changed = new List<bool>();
            // Clears the dirty bits first, so the record shows what this one action set. The
            // equality also fails if any other bit is set with it.
            void Step(Action a)
            {
                entity.DataDirty = 0;
                a();
                changed.Add(entity.DataDirty == BigMapEntity.DataDirtyMask_Effect);
            }
            Step(() => map.Registry.ClearEffect(objId));
            Step(() => map.Registry.RemoveEffect(objId, 5));
            Step(() => map.Registry.AddEffect(objId, 5));
            Step(() => map.Registry.AddEffect(objId, 5));
            Step(() => map.Registry.RemoveEffect(objId, 6));
            Step(() => map.Registry.RemoveEffect(objId, 5));
            Step(() => map.Registry.ClearEffect(objId));
            Step(() => map.Registry.AddEffect(objId, 7));
            Step(() => map.Registry.ClearEffect(objId));

            // Only real changes count: clearing or removing from nothing, adding 5 twice and
            // removing the absent 6 give false. Removing 5 empties the list, so the clear after it
            // gives false too, while the last clear drops 7 and gives true.
            Assert.Equal([false, false, true, false, false, true, false, true, true], changed);
            Assert.Null(list());
        }
        // An unknown object id must be ignored without logging an error.
        map.Registry.AddEffect(99, 1);
        Assert.Empty(map.Errors());
    }

    /// <summary>
    /// SetUIColor returns true only when it changes a colour, so setting the same one again gives
    /// false.
    /// </summary>
    [Fact]
    public void Plates_trim_building_and_npc_names_keep_transfer_point_names_and_report_colour_changes()
    {
        var building = new BuildingsEntity();
        building.SetUIInfo(1, "  Keep ", "3", 2);
        Assert.Equal(("Keep", "3", 2), (building.mUIParams1!.name, building.mUIParams1.lv, building.mUIParams1.colorIndex));
        // The two-name form replaces the single-name one, which becomes null, so only one set of
        // parameters is held.
        building.SetUIInfo(4, " North ", " South ", 5, 0.5f, 1);
        Assert.Null(building.mUIParams1);
        Assert.Equal(("North", "South"), (building.mUIParams2!.name1, building.mUIParams2.name2));
        Assert.False(building.SetUIColor(5));
        Assert.True(building.SetUIColor(6));
        Assert.Equal(6, building.mUIParams2.colorIndex);

        var npc = new NPCEntity();
        npc.SetUIInfo(1, " Wolf", "9", 1);
        Assert.Equal("Wolf", npc.mUIParams!.name);
        // An NPC reports no change even though 2 differs from the colour 1 just set.
        Assert.False(npc.SetUIColor(2));

        var point = new TranspointEntity();
        // With no plate set there is no colour to change, so the answer is false.
        Assert.False(point.SetUIColor(1));
        point.SetUIInfo(1, "  Gate", "", 1);
        Assert.Equal("  Gate", point.mUIParams!.name);
        Assert.False(point.SetUIColor(1));
        Assert.True(point.SetUIColor(2));

        var army = new ArmyEntity();
        army.SetUIInfo(2, "a", "b", "icon.png");
        Assert.Equal(("a", "b", "icon.png"), (army.mUIParams!.text1, army.mUIParams.text2, army.mUIParams.iconRes));
    }

    /// <summary>
    /// Neither the army nor its line is found until the first Update, even with no time passed,
    /// because that call sets the group marching.
    /// </summary>
    [Fact]
    public void An_army_is_seen_only_while_its_group_marches_and_its_line_only_while_the_army_moves()
    {
        using var map = new MapWorld();
        map.InitMap(MapWorld.Env(160, 160, 80));
        var army = map.March(1, new Vector2(10, 10), new Vector2(30, 10), 10);
        map.Registry.CreateMarchLineEntity(1, 1, 0);
        var line = map.Registry.GetMarchLineEntityByMarchId(1)!;
        var around = new Rect(0, 0, 40, 20);

        Assert.False(army.IsInRect(around, false));
        Assert.False(line.IsInRect(around, false));
        map.Registry.Update(0);
        Assert.True(army.IsInRect(around, false));
        Assert.True(line.IsInRect(around, false));
        Assert.True(army.IsInRectEx(around, out var head));
        Assert.Equal(new Vector3(10, BigMapConst.ModelYPos, 10), head);
        // The route lies along Z = 10, outside this rectangle, which begins at Z = 15.
        Assert.False(line.IsInRect(new Rect(0, 15, 40, 20), false));
        // A rectangle the line crosses without holding either end.
        Assert.True(line.IsInRect(new Rect(15, 5, 5, 10), false));

        // The march covers 20 units in 10 seconds, so after 5 it has gone 10 and stands at X = 10
        // + 10 = 20.
        map.World.Clock.Advance(5);
        map.Registry.Update(0);
        Assert.True(army.IsMoving(out var halfway));
        Assert.Equal(20, halfway.X, 3);
    }
}
