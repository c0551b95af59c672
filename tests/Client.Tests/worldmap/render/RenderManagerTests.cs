/*
 * Checks how the render manager lends wrappers from its pools to entities, fills them with loaded
 * models and takes them back. Some tests call RequestShow and RequestHide directly, while others
 * run the map and let its own pass choose what to draw. Maps made with content: false serve the
 * tests that look just at wrappers and counts; the tests that inspect models use full content. A
 * model arrives some time after its show was requested, so those tests run the map before reading
 * MainObject.
 */
using System.Numerics;
using Engine;
using GameFramework;

namespace Client.Tests.WorldMap.Render;

public sealed class RenderManagerTests
{
    /// <summary>
    /// The one name serves as both template and prefab. Creating the entity does not stand in for
    /// showing it: the tests pass it to RequestShow themselves, and fields such as mDir can still
    /// be changed before that.
    /// </summary>
    static StaticObjEntity Scenery(DrawnMap map, string template, float x = 43, float z = 43) =>
        (StaticObjEntity)map.Map.Registry.CreateEntity(new StaticObjInfo { mName = template, mPrefabName = template, mPos = new Vector3(x, 10, z), mScale = Vector3.One, mRadius = 1 });

    [Fact]
    public void Entering_makes_the_nine_roots_and_2202_wrappers_and_a_second_enter_with_intact_roots_changes_nothing()
    {
        using var map = new DrawnMap(content: false);
        var pools = new[] { eBigMapEntityType.Terrain, eBigMapEntityType.Buildings, eBigMapEntityType.NPC, eBigMapEntityType.Army, eBigMapEntityType.MarchLine, eBigMapEntityType.TransPoint, eBigMapEntityType.Territory };
        // These seven add up to 2202. StaticObj is checked apart and left out of the sum, because
        // its 1000 are the same wrappers that Terrain reports.
        Assert.Equal([1000, 500, 200, 200, 200, 2, 100], pools.Select(map.Render.PoolCount));
        Assert.Equal(1000, map.Render.PoolCount(eBigMapEntityType.StaticObj));
        var roots = Enum.GetValues<eBigMapEntityType>().Where(k => k != eBigMapEntityType.Count).Select(map.Root).ToList();
        Assert.All(roots, Assert.NotNull);

        // The roots are still there, so this call must log and stop: the Terrain pool stays at
        // 1000 and does not become 2000.
        map.Render.OnEnter();

        Assert.Contains("[BigMapRenderManager.OnEnter] already enter! data is ok=True", map.Map.Errors());
        Assert.Equal(roots, Enum.GetValues<eBigMapEntityType>().Where(k => k != eBigMapEntityType.Count).Select(map.Root));
        Assert.Equal(1000, map.Render.PoolCount(eBigMapEntityType.Terrain));
    }

    [Fact]
    public void Terrain_and_scenery_share_one_pool_that_grows_by_the_wrappers_made_when_it_ran_dry()
    {
        using var map = new DrawnMap(content: false);
        var entities = Enumerable.Range(0, 1000).Select(i => Scenery(map, "tree.prefab", 300 + i, 300)).ToList();
        map.Render.RequestShow(map.TileAt(0));
        // One tile and 999 pieces of scenery use up exactly the 1000 shared wrappers. Reaching
        // zero gives no warning; the warning belongs to the next request, which finds the pool
        // empty.
        foreach (var e in entities.Take(999)) map.Render.RequestShow(e);
        Assert.Equal(0, map.Render.PoolCount(eBigMapEntityType.Terrain));
        Assert.DoesNotContain(map.Map.World.Logs, l => l.type == LogType.Warning);

        map.Render.RequestShow(entities[999]);
        // The entity is already shown, so this repeat takes no wrapper and adds no second warning.
        map.Render.RequestShow(entities[999]);

        Assert.Single(map.Map.World.Logs, l => l.type == LogType.Warning && l.message == "[BigMapRenderManager] renderWrapPool init count all used! entity type=StaticObj");
        Assert.NotNull(map.Render.GetRenderWrap(entities[999].EntityID));
        map.Render.RequestHide(map.TileAt(0));
        foreach (var e in entities) map.Render.RequestHide(e);
        // All are back: one for the tile and 1000 for the scenery. The pool therefore grew by the
        // single wrapper made when it was empty, not by a batch.
        Assert.Equal(1001, map.Render.PoolCount(eBigMapEntityType.StaticObj));
    }

    [Fact]
    public void Showing_twice_takes_one_wrapper_hiding_the_unshown_does_nothing_and_removing_skips_the_entity_s_hide()
    {
        using var map = new DrawnMap(content: false);
        var building = (BuildingsEntity)map.Map.Registry.CreateBuildingsEntity(3, 7, 1, 500, 500)!;
        var other = map.Map.Registry.CreateBuildingsEntity(3, 8, 1, 510, 500)!;

        map.Render.RequestShow(building);
        var wrap = map.Render.GetRenderWrap(building.EntityID);
        map.Render.RequestShow(building);
        // This entity was never shown. Had its hide given a wrapper back, the Buildings count
        // below would be 500 and not 499.
        map.Render.RequestHide(other);

        Assert.Same(wrap, map.Render.GetRenderWrap(building.EntityID));
        Assert.Equal(499, map.Render.PoolCount(eBigMapEntityType.Buildings));
        Assert.True(building.IsVisible);
        // 7 is the object id given to CreateBuildingsEntity, not the EntityID that the render
        // manager looks wrappers up by.
        map.Map.Registry.RemoveObject(7);
        Assert.Null(map.Render.GetRenderWrap(building.EntityID));
        Assert.Equal(500, map.Render.PoolCount(eBigMapEntityType.Buildings));
        // Removal returns the wrapper without going through the entity's own hide, so IsVisible
        // keeps its last value and does not tell whether a removed entity is still drawn.
        Assert.True(building.IsVisible, "a removed entity is not told it is hidden");
    }

    [Fact]
    public void A_tile_lands_on_its_place_on_Ground_under_its_root_where_ground_rays_hit_it_and_tells_its_watch_once()
    {
        using var map = new DrawnMap();
        var tile = map.TileAt(0);
        var calls = 0;
        // tileCalls is nil until the first call, hence the "or 0".
        map.Run("function onTile() tileCalls = (tileCalls or 0) + 1 end");
        map.Run(0.2);
        // Whether the tile is drawn by now does not matter: a watch answered at once and one
        // answered later must both end with a count of one.
        map.Run("Map.RenderTerrainsFirst(40, 40, 5, onTile)");
        map.Run(1);

        Assert.True(map.Render.IsEntityVisibleAndLoaded(tile.EntityID));
        var obj = map.Render.GetRenderWrap(tile.EntityID)!.MainObject!;
        Assert.Same(map.Root(eBigMapEntityType.Terrain)!.Transform, obj.Transform.Parent);
        Assert.Equal(tile.mPos, obj.Transform.Position);
        Assert.True(obj.ActiveInHierarchy);
        Assert.Equal(Layers.NameToLayer(ConstDefine.Layer_Ground), obj.Layer);
        // The ray starts 50 above the ground and reaches 100 down, and its mask admits the Ground
        // layer alone. The hit must be the tile's main object itself, so the layer and the
        // collider have to be on that object.
        Assert.True(Physics.Raycast(new Ray(new Vector3(40, 50, 40), -Vector3.UnitY), out var hit, 100, Layers.GetMask(ConstDefine.Layer_Ground)));
        Assert.Same(obj, hit.Collider!.SceneObject);
        calls = Convert.ToInt32(map.Run("return tileCalls")[0]);
        Assert.Equal(1, calls);
        Assert.False(map.Render.IsEntityVisibleAndLoaded(map.TileAt(1).EntityID));
    }

    [Fact]
    public void Scenery_is_placed_drawn_instanced_without_shadows_and_unpickable_and_its_hidden_parts_are_left_alone()
    {
        using var map = new DrawnMap();
        var tree = Scenery(map, "tree.prefab");
        tree.mDir = new Vector3(0, 90, 0);
        tree.mScale = new Vector3(2, 3, 2);
        map.Render.RequestShow(tree);
        map.Run(0.5);

        var obj = map.Render.GetRenderWrap(tree.EntityID)!.MainObject!;
        Assert.Same(map.Root(eBigMapEntityType.StaticObj)!.Transform, obj.Transform.Parent);
        Assert.Equal((new Vector3(43, 10, 43), new Vector3(2, 3, 2)), (obj.Transform.Position, obj.Transform.LocalScale));
        Assert.Equal(90, obj.Transform.EulerAngles.Y, 3);
        Assert.Equal(Layers.NameToLayer(ConstDefine.Layer_StaticObj), obj.Layer);
        // The collider stays on the model but is switched off; the component must still be found
        // here for the check to mean anything.
        Assert.False(obj.GetComponent<BoxCollider>()!.Enabled);
        var crown = obj.Find("Crown")!.GetComponent<MeshRenderer>()!;
        // The three values are material instancing, shadow casting and shadow receiving. Crown has
        // all of them changed, while Hidden below keeps the opposite of each.
        Assert.Equal((true, ShadowCastingMode.Off, false), (crown.SharedMaterial!.EnableInstancing, crown.ShadowCastingMode, crown.ReceiveShadows));
        var hidden = obj.Find("Hidden")!.GetComponent<MeshRenderer>()!;
        Assert.Equal((false, ShadowCastingMode.On, true), (hidden.SharedMaterial!.EnableInstancing, hidden.ShadowCastingMode, hidden.ReceiveShadows));
        Assert.False(map.Render.IsEntityVisibleAndLoaded(map.TileAt(1).EntityID));
    }

    [Fact]
    public void A_model_that_scrolls_out_and_back_comes_from_the_instance_pool_and_a_reused_wrapper_ignores_its_first_load()
    {
        using var map = new DrawnMap();
        var tree = Scenery(map, "tree.prefab");
        map.Render.RequestShow(tree);
        map.Run(0.5);
        var first = map.Render.GetRenderWrap(tree.EntityID)!.MainObject!;
        map.Render.RequestHide(tree);
        map.Render.RequestShow(tree);
        map.Run(0.5);
        // The same object after a hide and a show means that the model was kept and handed out
        // again, not loaded anew.
        Assert.Same(first, map.Render.GetRenderWrap(tree.EntityID)!.MainObject);

        // Released before its model came, the wrapper goes straight to the next entity: the rock is placed, the gate never.
        var rock = Scenery(map, "rock.prefab", 45, 45);
        var other = Scenery(map, "gate.prefab", 47, 47);
        map.Render.RequestShow(other);
        var wrap = map.Render.GetRenderWrap(other.EntityID);
        map.Render.RequestHide(other);
        map.Render.RequestShow(rock);
        // The rest of the test depends on this: the wrapper just released is the next one lent, so
        // the gate's load is still under way when the wrapper already belongs to the rock.
        Assert.Same(wrap, map.Render.GetRenderWrap(rock.EntityID));
        map.Run(0.5);

        Assert.Equal("Rock(Clone)", wrap!.MainObject!.Name);
        var placed = map.Root(eBigMapEntityType.StaticObj)!.Transform.Children.Select(c => c.SceneObject).Where(o => o.ActiveSelf).ToList();
        // The tree and the rock make two. A gate placed by its late load would be a third active
        // child, even if the wrapper itself ended up holding the rock.
        Assert.Equal(2, placed.Count);
        Assert.Contains(first, placed);
        Assert.Contains(wrap.MainObject, placed);
    }

    [Fact]
    public void After_leaving_nothing_is_drawn_the_roots_go_and_claimed_walk_cells_are_free()
    {
        using var map = new DrawnMap();
        map.Run(1);
        var tile = map.TileAt(0);
        Assert.True(map.Render.IsEntityVisibleAndLoaded(tile.EntityID));
        map.Render.AddNPCWalkPos(3, 4);
        // The same numbers swapped must not match, so a claimed cell keeps its two coordinates in
        // order.
        Assert.Equal((true, false), (map.Render.NPCWalkPosExist(3, 4), map.Render.NPCWalkPosExist(4, 3)));

        map.System.Exit();
        map.Map.Frame();

        Assert.False(map.Render.IsEntityVisibleAndLoaded(tile.EntityID));
        Assert.Null(map.Render.GetRenderWrap(tile.EntityID));
        Assert.False(map.Render.NPCWalkPosExist(3, 4));
        Assert.Null(map.Root(eBigMapEntityType.Terrain));
        // Zero, not 1000: leaving drops the free wrappers too, instead of keeping a full pool for
        // the next visit.
        Assert.Equal(0, map.Render.PoolCount(eBigMapEntityType.Terrain));
    }

    [Fact]
    public void A_transfer_point_stands_under_its_root_on_StaticObj_and_goes_without_a_plate_when_its_plate_row_is_missing()
    {
        using var map = new DrawnMap();
        // The id is kept in the Lua global gate, because both the UI call and the C# checks below
        // need it.
        map.Run("gate = Map.AddTransPointEntity(1, 42, 38, 'gate.prefab'); Map.SetEntityUIInfo(gate, 0, 'Gate', '', 1)");
        map.Run(1);

        var gate = Convert.ToInt32(map.Run("return gate")[0]);
        var obj = map.Render.GetRenderWrap(gate)!.MainObject!;
        Assert.Same(map.Root(eBigMapEntityType.TransPoint)!.Transform, obj.Transform.Parent);
        Assert.Equal(new Vector3(42, 0, 38), obj.Transform.Position);
        Assert.Equal(Layers.NameToLayer(ConstDefine.Layer_StaticObj), obj.Layer);
        Assert.Null(obj.GetComponent<MapObjectBindData>());
        map.Render.RequestHide(map.Map.Registry.GetEntityByEntityId(gate)!);
        // This is the whole list of errors, read after the hide. The missing row is logged once,
        // and hiding a point that has no plate adds nothing.
        Assert.Equal(["[BigMapUIControl.GetUIContorl] GetUIControlInfo return null! uiType=0"], map.Map.Errors());
    }

    /// <summary>An entity whose showing fails, as a fault in any kind's drawing would.</summary>
    sealed class FailingEntity : BigMapEntity
    {
        /// <summary>
        /// A kind with its own pool, so the request has wrappers to draw on and the failure comes
        /// from OnVisible.
        /// </summary>
        public override eBigMapEntityType GetEntityType() => eBigMapEntityType.Buildings;

        public override void OnVisible() => throw new InvalidOperationException("cannot be shown");
    }

    [Fact]
    public void A_show_that_fails_is_logged_and_the_entities_after_it_in_the_pass_are_still_drawn()
    {
        using var map = new DrawnMap();
        var far = map.TileAt(8);
        // Added ahead of the far tile, so that an exception which ended the pass would leave that
        // tile undrawn.
        map.Map.Culling.AddForceShowEntity(new FailingEntity { EntityID = 900 });
        map.Map.Culling.AddForceShowEntity(far);

        map.Run(1);

        Assert.True(map.Render.IsEntityVisibleAndLoaded(far.EntityID));
        // Assert.Single also shows that a full second of running logs the failure once, not again
        // in each pass. Just the start is compared, since the exception's text goes on after its
        // message.
        Assert.StartsWith("[BigMapSystem.Update] showing entity 900 failed: System.InvalidOperationException: cannot be shown", Assert.Single(map.Map.Errors()));
    }
}
