/*
 * Checks how NPCs choose between walking and idling, which cells they claim, and how their
 * collider, shadow, animation and plate follow the model. Many tests start from Shown, which
 * returns an NPC whose model has loaded, and call RandomState by hand to force the next choice
 * instead of waiting for it; others let frames run. The choice depends on march targets set in the
 * registry, on cells claimed in the render manager, and on the task NPC id, which is set before
 * the map is entered.
 */
using System.Numerics;
using Engine;
using GameFramework;

namespace Client.Tests.WorldMap.Models;

/// <summary>NPCs stand at (43.2, 43.2): slots 0 to 4 lie in the cells (42, 42), (42, 43), (43, 43), (43, 42) and (43, 43).</summary>
public sealed class NpcWrapTests
{
    /// <summary>
    /// Indexed by slot. Slots 2 and 4 share the cell (43, 43), so a claim on it closes both.
    /// </summary>
    static readonly (int x, int z)[] SlotCells = [(42, 42), (42, 43), (43, 43), (43, 42), (43, 43)];

    /// <summary>Lets the wrapper choose until it walks; the slot it walks to.</summary>
    static int NextWalk(BigMapEntityRenderWrap_NPC wrap)
    {
        // A choice may come out as idle, so up to ten are made before giving up.
        for (var i = 0; i < 10; i++)
        {
            wrap.RandomState();
            if (wrap.State == eNPCState.Walk) return wrap.WalkPosFlag;
        }
        throw new InvalidOperationException("the NPC does not walk");
    }

    /// <summary>
    /// The caller owns the returned map and must dispose it. With the default of -1, NPC 70 is not
    /// the task NPC.
    /// </summary>
    static (ModelMap map, NPCEntity npc, BigMapEntityRenderWrap_NPC wrap) Shown(int model = ModelMap.Beast, uint id = 70, int taskNpc = -1)
    {
        var map = new ModelMap(() => TableDataCache.MyTaskNPCID = taskNpc);
        var npc = map.Npc(id, model);
        map.Run(0.7);
        return (map, npc, map.Wrap<BigMapEntityRenderWrap_NPC>(npc));
    }

    /// <summary>
    /// The prefab's collider is 0.5 in each direction. At scale 0.5 the minimum in world units
    /// becomes 1.2 / 0.5 = 2.4, 0.8 / 0.5 = 1.6 and 2.4 in local units. At scale 0 there is nothing
    /// to divide by, so the size stays 0.5 and an error is logged.
    /// </summary>
    [Theory]
    [InlineData(ModelMap.Beast, 2.4f, 1.6f, 2.4f, "")]
    [InlineData(ModelMap.FlatBeast, 0.5f, 0.5f, 0.5f, "[BigMapEntityRenderWrap_NPC.OnResGroupLoaded] model 11 has bigmapScale 0; its collider keeps its size")]
    public void The_collider_is_at_least_1_2_by_0_8_by_1_2_world_units_and_a_scale_of_0_keeps_its_size(int model, float x, float y, float z, string error)
    {
        var (map, npc, wrap) = Shown(model);
        using var _ = map;
        var obj = wrap.MainObject!;
        Assert.Equal(new Vector3(x, y, z), obj.GetComponent<BoxCollider>()!.Size);
        Assert.Equal((4, 70u), (obj.GetComponent<MapObjectBindData>()!.objectType, obj.GetComponent<MapObjectBindData>()!.id));
        Assert.Equal(Layers.NameToLayer(ConstDefine.Layer_NPC), obj.Layer);
        Assert.Same(obj.Transform, wrap.Shadow!.Transform.Parent);
        Assert.Equal(error == "" ? [] : [error], map.Errors());
    }

    [Fact]
    public void A_march_target_walks_back_to_its_centre_slot_and_then_only_idles_until_it_is_no_target()
    {
        var (map, npc, wrap) = Shown();
        using var _ = map;
        // The NPC must first be away from the centre, otherwise there would be no way back to see.
        NextWalk(wrap);
        Assert.NotEqual(BigMapEntityRenderWrap_NPC.Offset_Center, wrap.WalkPosFlag);

        map.Map.Registry.AddMarchTarget(70, 900);
        map.Run(0.1);
        Assert.Equal((eNPCState.Walk, BigMapEntityRenderWrap_NPC.Offset_Center), (wrap.State, wrap.WalkPosFlag));
        // The choice is random, so one idle would prove little; twenty in a row show that walking
        // is ruled out while the march target stands.
        for (var i = 0; i < 20; i++)
        {
            wrap.RandomState();
            Assert.Equal((eNPCState.Idle, BigMapEntityRenderWrap_NPC.Offset_Center), (wrap.State, wrap.WalkPosFlag));
        }

        map.Map.Registry.RemoveMarchTarget(70, 900);
        Assert.NotEqual(BigMapEntityRenderWrap_NPC.Offset_Center, NextWalk(wrap));
    }

    [Fact]
    public void An_idling_npc_that_idles_again_goes_on_with_its_clip_where_it_stands()
    {
        var (map, _, wrap) = Shown();
        using var _ = map;
        // A march target only idles once back at its centre slot.
        map.Map.Registry.AddMarchTarget(70, 900);
        // A choice may only start the walk back, so up to three are allowed to reach idle.
        for (var i = 0; i < 3 && wrap.State != eNPCState.Idle; i++) wrap.RandomState();
        map.Run(0.5);
        var body = wrap.MainObject!.Transform.Find("Body")!;
        var y = body.LocalPosition.Y;
        // Guards the test itself: at the start of the clip y is 0.5, where a restart could not be
        // told from a clip that goes on.
        Assert.True(y > 0.52f, $"the idle clip is under way: {y}");

        wrap.RandomState();

        Assert.Equal(eNPCState.Idle, wrap.State);
        // No frame ran since y was read, so exact equality holds unless the clip was started
        // again.
        Assert.Equal(y, body.LocalPosition.Y);
    }

    [Fact]
    public void The_task_npc_walks_the_slots_0_3_4_and_ignores_claimed_cells()
    {
        var (map, _, wrap) = Shown(taskNpc: 70);
        using var __ = map;
        foreach (var (x, z) in SlotCells) map.Render.AddNPCWalkPos(x, z);
        var start = wrap.WalkPosFlag;
        var walks = Enumerable.Range(0, 6).Select(_ => NextWalk(wrap)).ToList();
        int[] cycle = [0, 3, 4];
        // Finds where the cycle goes on after the current slot: from 3 the index is 1, at is 2,
        // and the walks are 4, 0, 3, 4, 0, 3. A start outside the cycle gives -1 and so begins at
        // slot 0.
        var at = (Array.IndexOf(cycle, start) + 1) % 3;
        Assert.Equal(Enumerable.Range(at, 6).Select(i => cycle[i % 3]), walks);
    }

    [Fact]
    public void Other_npcs_never_walk_into_a_claimed_cell_and_idle_after_four_claimed_candidates()
    {
        var (map, npc, wrap) = Shown();
        using var _ = map;
        // These two claims close slots 0 and 3 and leave 1, 2 and 4.
        map.Render.AddNPCWalkPos(42, 42);
        map.Render.AddNPCWalkPos(43, 42);
        for (var i = 0; i < 40; i++) Assert.Contains(NextWalk(wrap), new[] { 1, 2, 4 });

        wrap.RandomState();
        Assert.Equal(eNPCState.Idle, wrap.State);
        var flag = wrap.WalkPosFlag;
        // Now the cells of all five slots are claimed, so no candidate is free and the NPC idles
        // with its slot unchanged.
        foreach (var (x, z) in SlotCells) map.Render.AddNPCWalkPos(x, z);
        for (var i = 0; i < 5; i++)
        {
            wrap.RandomState();
            Assert.Equal((eNPCState.Idle, flag), (wrap.State, wrap.WalkPosFlag));
            Assert.InRange(wrap.StateSettingTime, 5f, 15f);
        }
    }

    [Fact]
    public void Releasing_the_npc_frees_the_cell_it_claimed()
    {
        var (map, npc, wrap) = Shown();
        using var _ = map;
        // The wrapper claims the cell of the slot it walks to, so the slot number gives the cell
        // to look up.
        var (x, z) = SlotCells[NextWalk(wrap)];
        Assert.True(map.Render.NPCWalkPosExist(x, z));

        map.Render.RequestHide(npc);

        Assert.False(map.Render.NPCWalkPosExist(x, z));
    }

    [Fact]
    public void A_walk_to_where_the_model_stands_keeps_its_facing()
    {
        var (map, _, wrap) = Shown();
        using var __ = map;
        NextWalk(wrap);
        // With the model on the entity's own position, the walk back to the centre has no length
        // and gives no direction to turn to.
        wrap.MainObject!.Transform.Position = wrap.Entity is NPCEntity npc ? npc.mPos : default;
        var facing = wrap.MainObject.Transform.Rotation;
        // Marked a march target before the walk has moved the model: it is sent back to the centre it stands on.
        map.Map.Registry.AddMarchTarget(70, 900);
        wrap.RandomState();
        wrap.UpdateState(0.1f);
        // A quaternion and its negative are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(facing, wrap.MainObject.Transform.Rotation)) > 0.99999f);
    }

    /// <summary>
    /// The limit itself is outside, and a distance of 0 gives no shadow either.
    /// </summary>
    [Theory]
    [InlineData(10f, ShadowCastingMode.On)]
    [InlineData(15f, ShadowCastingMode.Off)]
    [InlineData(0f, ShadowCastingMode.Off)]
    public void An_npc_casts_shadows_only_within_culling_distance_15(float distance, ShadowCastingMode mode)
    {
        var (map, npc, wrap) = Shown();
        using var _ = map;
        npc.CullingDist = distance;
        // Called directly, with no frame in between, so it reads the distance set above.
        wrap.UpdateRender();
        Assert.Equal(mode, Util.FindInAllChild(wrap.MainObject, "Body")!.GetComponent<MeshRenderer>()!.ShadowCastingMode);
    }

    [Fact]
    public void A_model_change_gives_a_fresh_animation_registration_and_shadow()
    {
        var (map, npc, wrap) = Shown();
        using var _ = map;
        var (old, oldAnim) = (wrap.MainObject!, wrap.AnimId);
        Assert.Equal(old.InstanceId, oldAnim);

        // The id exists, so this changes the model of NPC 70 instead of adding another NPC.
        map.Map.Registry.CreateNPCEntity(4, 70, ModelMap.Wolf, 0, 0);
        map.Run(0.7);

        var obj = wrap.MainObject!;
        Assert.NotSame(old, obj);
        Assert.Equal(obj.InstanceId, wrap.AnimId);
        // The cache is keyed by the model's instance id, so the old entry has to leave when the
        // old model does.
        Assert.True(global::Core.Instance.AnimMgr!.cacheMap.ContainsKey(obj.InstanceId));
        Assert.False(global::Core.Instance.AnimMgr.cacheMap.ContainsKey(oldAnim));
        Assert.Same(obj.Transform, wrap.Shadow!.Transform.Parent);
        Assert.Empty(map.Errors());
    }

    [Fact]
    public void An_npc_drawn_before_the_plates_have_loaded_gets_its_plate_at_its_next_plate_change()
    {
        var map = new ModelMap();
        using var _ = map;
        map.Plates.IsResGroupLoaded = false;
        var npc = map.Npc(70);
        map.Drawn.Run("Map.SetObjectUIInfo(70, 1, 'Wolf', '1', -1)");
        map.Run(0.7);
        var wrap = map.Wrap<BigMapEntityRenderWrap_NPC>(npc);
        Assert.Null(wrap.Plate);

        map.Plates.IsResGroupLoaded = true;
        // Unlike a building, an NPC drawn without a plate makes up for it at a plate change and
        // needs no hide and show.
        map.Drawn.Run("Map.SetObjectUIInfo(70, 1, 'Wolf', '2', -1)");
        map.Run(0.1);

        Assert.IsType<NPCNameUI>(wrap.Plate);
        Assert.True(wrap.Plate!.GetRes()!.ActiveSelf);
    }

    [Fact]
    public void A_three_second_walk_lasts_about_twelve_seconds_at_sixty_frames_a_second()
    {
        var (map, _, wrap) = Shown();
        using var __ = map;
        // A walk that starts while frames of 1/60 s run: first out of the walk the load may have begun with.
        var frames = 0;
        while (wrap.State == eNPCState.Walk && frames++ < 2000) map.Map.Frame();
        while (wrap.State != eNPCState.Walk && frames++ < 6000) map.Map.Frame();
        // Counting starts with the walk just begun. The cap of 2000 frames, about 33 seconds, ends
        // a walk that does not stop and lets the range check fail.
        frames = 0;
        while (wrap.State == eNPCState.Walk && frames < 2000)
        {
            map.Map.Frame();
            frames++;
        }
        // Twelve seconds at sixty frames a second are 720 frames; 690 to 750 pass.
        Assert.InRange(frames / 60.0, 11.5, 12.5);
    }

    [Fact]
    public void An_npc_deleted_by_its_drawn_notice_is_let_go_and_the_npc_beside_it_still_starts_wandering()
    {
        using var map = new ModelMap();
        map.Npc(70);
        var other = map.Npc(71, x: 44.2f, z: 44.2f);
        // The script deletes NPC 70 from inside the notice that it has been drawn, so its wrapper
        // loses the entity during that call.
        map.Drawn.Run("Map.WatchObjectRendedEvent(70, function(id) Map.DeleteObject(id) end, 0)");
        map.Run(0.7);

        Assert.Null(map.Map.Registry.GetEntityByObjectId(70));
        // NPC 71 holds the one wrapper that is out, so the one of 70 has gone back to the pool.
        Assert.Equal(BigMapRenderManager.MovingPoolSize - 1, map.Render.PoolCount(eBigMapEntityType.NPC));
        Assert.NotEqual(eNPCState.None, map.Wrap<BigMapEntityRenderWrap_NPC>(other).State);
        Assert.Empty(map.Errors());
    }
}
