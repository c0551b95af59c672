/*
 * Checks how buildings on a drawn map get their model, name plate and effects, from the first load
 * to later changes. A test builds a ModelMap, changes the world through the registry or a script
 * line, lets frames run with map.Run, and only then reads the wrapper, since a change reaches the
 * model in an update and not in the call that makes it. Loading takes time as well: after 0.2
 * seconds a wrapper exists but its model does not, and after about 0.7 both are there.
 */
using System.Numerics;
using Engine;
using GameFramework;
using ResGroupSystem;

namespace Client.Tests.WorldMap.Models;

public sealed class BuildingWrapTests
{
    /// <summary>
    /// Reads the priority from the first entry of the wrapper's resource group, so the wrapper must
    /// already have asked for its model.
    /// </summary>
    static int Priority(BigMapEntityRenderWrapBase wrap) => wrap.GetResGroup()!.GetResInfoByIndex(0)!.loadPriority;

    [Fact]
    public void The_own_castle_loads_first_is_lifted_a_little_when_placed_but_not_when_moved_and_is_tagged_and_reported()
    {
        // The callback sets the castle id before the map is entered, so building 7 is known as the
        // own castle when it is created.
        using var map = new ModelMap(() => TableDataCache.MyCastleID = 7);
        var castle = map.Building(7);
        var town = map.Building(8, ModelMap.Hut, 45, 45);
        map.Drawn.Run("Map.WatchObjectRendedEvent(7, function(id, obj) drawn = id .. ' ' .. obj.Name end, 0)");
        map.Run(0.2);
        Assert.Equal((ResLoadQueue.PRIORITY_HIGH, ResLoadQueue.PRIORITY_NORMAL), (Priority(map.Wrap<BigMapEntityRenderWrapBase>(castle)), Priority(map.Wrap<BigMapEntityRenderWrapBase>(town))));
        map.Run(0.5);

        var model = map.Wrap<BigMapEntityRenderWrap_Buildings>(castle).MainObject!;
        var lift = model.Transform.Position.Y - castle.mPos.Y;
        // The lift is the model's height above the entity's own height. The lower bound is 0.0001
        // less 0.000001, which leaves room for float rounding.
        Assert.InRange(lift, 0.0001f - 1e-6f, 0.009f);
        Assert.Equal(new Vector2(43, 43), new Vector2(model.Transform.Position.X, model.Transform.Position.Z));
        Assert.True(model.ActiveSelf);
        Assert.Equal(Layers.NameToLayer(ConstDefine.Layer_Buildings), Util.FindInAllChild(model, "Wall")!.Layer);
        Assert.Equal((3, 7u), (model.GetComponent<MapObjectBindData>()!.objectType, model.GetComponent<MapObjectBindData>()!.id));
        var wall = Util.FindInAllChild(model, "Wall")!.GetComponent<MeshRenderer>()!;
        Assert.Equal((true, ShadowCastingMode.Off, false), (wall.SharedMaterial!.EnableInstancing, wall.ShadowCastingMode, wall.ReceiveShadows));
        Assert.Equal(["7 Keep(Clone)"], map.Drawn.Run("return drawn"));

        // Calling create with an id that exists updates that entity: 7 keeps its model and moves
        // to (44, 42). The height is then compared exactly, so the lift of the first placement is
        // gone.
        map.Map.Registry.CreateBuildingsEntity(3, 7, ModelMap.Keep, 44, 42);
        map.Run(0.2);
        Assert.Equal(new Vector3(44, castle.mPos.Y, 42), model.Transform.Position);
        Assert.Empty(map.Errors());
    }

    [Fact]
    public void A_building_with_both_plate_records_shows_one_plate_of_the_first_record_s_kind_and_the_plate_bit_shows_it_again()
    {
        using var map = new ModelMap();
        var keep = map.Building(7);
        // The two records name different kinds of plate, so the type of the plate tells which one
        // won.
        keep.mUIParams1 = new BigMapObjectUIParams { uiIndex = ModelMap.NamePlate, name = "Keep", colorIndex = -1 };
        keep.mUIParams2 = new BigMapAllianceCityUIParams { uiIndex = ModelMap.CityPlate, name2 = "City", colorIndex = -1, ownCity = 0 };
        map.Run(0.7);

        var wrap = map.Wrap<BigMapEntityRenderWrap_Buildings>(keep);
        var plate = Assert.IsType<BuildingNameUI>(wrap.Plate);
        Assert.Same(Util.FindInAllChild(wrap.MainObject, "UIPoint")!.Transform, plate.GetRes()!.Transform.Parent);
        // Both plate templates have Plate in their name, so a second plate of either kind under
        // the model would make this fail.
        Assert.Single(wrap.MainObject!.GetComponentsInChildren<Transform>(true), t => t.SceneObject.Name.Contains("Plate"));

        map.Drawn.Run("Map.SetObjectUIInfo(7, 0, 'Renamed', '9', -1)");
        map.Run(0.2);
        Assert.Equal("Renamed", Util.FindInAllChild(plate.GetRes(), "LabelName")!.GetComponent<TextMesh>()!.Text);
        Assert.Empty(map.Errors());
    }

    [Fact]
    public void A_building_drawn_before_the_plates_have_loaded_waits_for_its_plate_until_it_is_shown_again()
    {
        using var map = new ModelMap();
        map.Plates.IsResGroupLoaded = false;
        var keep = map.Building(7);
        map.Drawn.Run("Map.SetObjectUIInfo(7, 0, 'Keep', '1', -1)");
        map.Run(0.7);
        Assert.Null(map.Wrap<BigMapEntityRenderWrap_Buildings>(keep).Plate);

        map.Plates.IsResGroupLoaded = true;
        // Once a building has been drawn without a plate, a loaded group and a new text are not
        // enough; it takes the hide and show below.
        map.Drawn.Run("Map.SetObjectUIInfo(7, 0, 'Keep', '2', -1)");
        map.Run(0.2);
        Assert.Null(map.Wrap<BigMapEntityRenderWrap_Buildings>(keep).Plate);

        map.Render.RequestHide(keep);
        map.Render.RequestShow(keep);
        map.Run(0.5);
        Assert.IsType<BuildingNameUI>(map.Wrap<BigMapEntityRenderWrap_Buildings>(keep).Plate);
    }

    [Fact]
    public void Changes_made_while_the_model_loads_apply_at_the_first_update_after_it_and_a_model_change_reloads_and_retags()
    {
        using var map = new ModelMap();
        var keep = map.Building(7);
        map.Run(0.2);
        var wrap = map.Wrap<BigMapEntityRenderWrap_Buildings>(keep);
        Assert.Null(wrap.MainObject);
        // The model is still loading, so the move and the effect are only recorded in DataDirty,
        // which drops to 0 once they have been applied.
        map.Map.Registry.CreateBuildingsEntity(3, 7, ModelMap.Keep, 44, 44);
        map.Map.Registry.AddEffect(7, ModelMap.FlagFx);
        Assert.NotEqual(0u, keep.DataDirty);

        map.Run(0.5);
        Assert.Equal(new Vector3(44, keep.mPos.Y, 44), wrap.MainObject!.Transform.Position);
        Assert.Single(wrap.Effects.Items);
        Assert.Equal(0u, keep.DataDirty);

        var old = wrap.MainObject;
        map.Map.Registry.CreateBuildingsEntity(3, 7, ModelMap.Hut, 44, 44);
        map.Run(0.5);
        Assert.NotSame(old, wrap.MainObject);
        Assert.Equal("Hut(Clone)", wrap.MainObject!.Name);
        Assert.Equal(7u, wrap.MainObject.GetComponent<MapObjectBindData>()!.id);
        Assert.False(old.ActiveSelf);
        // The effects come back on the new model, which has no flag point.
        Assert.Same(wrap.MainObject.Transform, Assert.Single(wrap.Effects.Items).effectObj!.Transform.Parent);
        Assert.Equal(["[RenderWrapEffectContainer.OnEffectLoaded] not find effect bind point! res=flag.prefab, bindpoint=FlagPoint, mainObject=Hut(Clone)"], map.Errors());
    }

    [Fact]
    public void A_model_and_effect_change_in_one_update_brings_every_effect_back_on_the_new_model()
    {
        using var map = new ModelMap();
        var keep = map.Building(7);
        map.Map.Registry.AddEffect(7, ModelMap.BeaconFx);
        map.Run(1);
        var wrap = map.Wrap<BigMapEntityRenderWrap_Buildings>(keep);
        Assert.NotNull(Assert.Single(wrap.Effects.Items).effectObj);

        map.Map.Registry.CreateBuildingsEntity(3, 7, ModelMap.Hut, 43, 43);
        map.Map.Registry.AddEffect(7, ModelMap.FlagFx);
        // Both bits must be pending together, or the two changes would fall into separate updates
        // and the test would miss its case.
        Assert.NotEqual(0u, keep.DataDirty & BigMapEntity.DataDirtyMask_Res);
        Assert.NotEqual(0u, keep.DataDirty & BigMapEntity.DataDirtyMask_Effect);
        map.Run(1);

        var model = wrap.MainObject!;
        Assert.Equal("Hut(Clone)", model.Name);
        Assert.Equal([ModelMap.BeaconFx, ModelMap.FlagFx], wrap.Effects.Items.Select(i => i.effectInfo.effectId));
        // Both effects hang on the root: the beacon's row names no bind point, and the hut has no
        // FlagPoint.
        Assert.All(wrap.Effects.Items, item => Assert.True(item.effectObj != null && item.effectObj.ActiveSelf && item.effectObj.Transform.Parent == model.Transform));
    }

    [Fact]
    public void Effects_sit_on_their_bind_points_or_the_root_with_an_error_the_clickable_one_is_tagged_and_an_emptied_list_removes_them_all()
    {
        using var map = new ModelMap();
        var keep = map.Building(7);
        // Ids 0 to 2 have rows in ModelMap, 40 has none. It adds an error but no item, so four ids
        // give three items.
        foreach (var fx in new[] { ModelMap.FlagFx, ModelMap.BeaconFx, ModelMap.LostFx, 40 }) map.Map.Registry.AddEffect(7, fx);
        map.Run(1);

        var wrap = map.Wrap<BigMapEntityRenderWrap_Buildings>(keep);
        var model = wrap.MainObject!;
        var items = wrap.Effects.Items;
        Assert.Equal([ModelMap.FlagFx, ModelMap.BeaconFx, ModelMap.LostFx], items.Select(i => i.effectInfo.effectId));
        var (flag, beacon, lost) = (items[0].effectObj!, items[1].effectObj!, items[2].effectObj!);
        // The flag finds its point on the keep. The beacon's row has an empty point and the lost
        // flag's row names one the keep lacks, so both go to the root, the second with an error.
        Assert.Equal((Util.FindInAllChild(model, "FlagPoint")!.Transform, model.Transform, model.Transform), (flag.Transform.Parent!, beacon.Transform.Parent!, lost.Transform.Parent!));
        Assert.Equal((Layers.NameToLayer(ConstDefine.Layer_Effect), Layers.NameToLayer(ConstDefine.Layer_EffectCanClick)), (flag.Layer, beacon.Layer));
        Assert.Equal((ModelMap.BeaconClickType, 7u), (beacon.GetComponent<MapObjectBindData>()!.objectType, beacon.GetComponent<MapObjectBindData>()!.id));
        Assert.Equal(new Vector3(2), beacon.Transform.LocalScale);
        // The dot product of two equal unit quaternions is 1, so this allows only a rounding
        // difference.
        Assert.True(Quaternion.Dot(BigMapConst.EffectFixedRotation, beacon.Transform.Rotation) > 0.99999f);
        Assert.True(flag.ActiveSelf && beacon.ActiveSelf);
        Assert.Contains("[RenderWrapEffectContainer.OnEffectLoaded] not find effect bind point! res=flag.prefab, bindpoint=NoSuchPoint, mainObject=Keep(Clone)", map.Errors());
        Assert.Contains("[BigMapEntityRenderWrap_Buildings.UpdateEffect] not find effect info, effectid=40", map.Errors());

        map.Map.Registry.RemoveEffect(7, ModelMap.FlagFx);
        map.Run(0.2);
        Assert.Equal([ModelMap.BeaconFx, ModelMap.LostFx], wrap.Effects.Items.Select(i => i.effectInfo.effectId));
        Assert.False(flag.ActiveSelf);

        map.Map.Registry.ClearEffect(7);
        map.Run(0.2);
        Assert.Empty(wrap.Effects.Items);
        // Emptying the list also drops the resource group, not just the items.
        Assert.Null(wrap.Effects.Group);
        Assert.False(beacon.ActiveSelf || lost.ActiveSelf);
    }
}
