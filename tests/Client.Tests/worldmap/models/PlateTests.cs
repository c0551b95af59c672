/*
 * Checks the plates that BigMapUIManager hands out: name, NPC, head and alliance city plates. A
 * plate goes through a round: GetUIContorl returns one that is inactive, Show fills it and hangs
 * it on a model, and Hide puts it back with the spare ones, where the next request for the same
 * index finds it. Apart from the test on armies and transfer points, which goes through wrappers,
 * the tests call these steps directly on bare scene objects. Frames have to run where a sprite
 * must load or a plate must follow its model.
 */
using System.Numerics;
using Engine;

namespace Client.Tests.WorldMap.Models;

public sealed class PlateTests
{
    /// <summary>
    /// Name and city plates hang on a child called UIPoint, as their table rows ask; they need
    /// nothing else of a model here.
    /// </summary>
    static SceneObject Anchor(string name = "Model")
    {
        var model = new SceneObject(name);
        new SceneObject("UIPoint").Transform.SetParent(model.Transform, false);
        return model;
    }

    /// <summary>
    /// Searches below the plate's own instance, since different plates use the same child names.
    /// </summary>
    static T Child<T>(BigMapUIControl plate, string name) where T : Component => Util.FindInAllChild(plate.GetRes(), name)!.GetComponent<T>()!;

    [Fact]
    public void No_plate_before_the_group_has_loaded_and_a_hidden_plate_comes_back_for_its_index()
    {
        using var map = new ModelMap();
        map.Plates.IsResGroupLoaded = false;
        Assert.Null(map.Plates.GetUIContorl(ModelMap.NamePlate));
        map.Plates.IsResGroupLoaded = true;

        var plate = map.Plates.GetUIContorl(ModelMap.NamePlate)!;
        Assert.IsType<BuildingNameUI>(plate);
        Assert.False(plate.GetRes()!.ActiveSelf);
        plate.Hide();

        Assert.Same(plate, map.Plates.GetUIContorl(ModelMap.NamePlate));
        // The line above took the spare plate out again, so this request has to make a new one.
        Assert.NotSame(plate, map.Plates.GetUIContorl(ModelMap.NamePlate));
        Assert.IsType<AllianceCityUI>(map.Plates.GetUIContorl(ModelMap.CityPlate));
        Assert.Empty(map.Errors());
    }

    [Fact]
    public void An_army_s_head_plate_and_a_transfer_point_s_plate_go_back_to_the_spare_plates_when_their_wrappers_let_go()
    {
        using var map = new ModelMap();
        var army = map.Map.March(40, new Vector2(40, 42), new Vector2(55, 57), 30);
        // The script keeps the gate's entity id in a global, which is read back below as a number.
        map.Drawn.Run("Map.SetMarchUIInfo(40, 2, 'Marcher', '12', 'icon_a.png') gate = Map.AddTransPointEntity(1, 42, 38, 'gate.prefab') Map.SetEntityUIInfo(gate, 1, 'Gate', '', -1)");
        map.Run(1);
        var gate = map.Map.Registry.GetEntityByEntityId(Convert.ToInt32(map.Drawn.Run("return gate")[0]))!;
        // Taken before the hide, because the wrappers give their plates up then.
        var head = map.Wrap<BigMapEntityRenderWrap_Army>(army).Plate!;
        var gatePlate = map.Wrap<BigMapEntityRenderWrap_TransPoint>(gate).Plate!;
        Assert.True(head.GetRes()!.ActiveSelf && gatePlate.GetRes()!.ActiveSelf);

        map.Render.RequestHide(army);
        map.Render.RequestHide(gate);

        foreach (var plate in new[] { head, gatePlate })
        {
            Assert.False(plate.GetRes()!.ActiveSelf);
            Assert.Same(map.Plates.BigMapUIRoot, plate.GetRes()!.Transform.Parent);
        }
        // Getting the same objects back proves that they reached the spare plates of their index
        // and were not merely switched off.
        Assert.Same(head, map.Plates.GetUIContorl(ModelMap.HeadPlate));
        Assert.Same(gatePlate, map.Plates.GetUIContorl(ModelMap.NpcPlate));
        Assert.Empty(map.Errors());
    }

    [Fact]
    public void A_row_of_an_unsupported_type_gives_its_instance_back_instead_of_leaving_it_under_the_root()
    {
        using var map = new ModelMap();
        var root = map.Plates.BigMapUIRoot;
        var children = root.ChildCount;

        Assert.Null(map.Plates.GetUIContorl(ModelMap.OddPlate));
        // Asked twice, so that instances piling up under the root would show in the child count.
        Assert.Null(map.Plates.GetUIContorl(ModelMap.OddPlate));
        // Index 9 has no row. The message prints the index here, whereas for OddPlate it prints
        // the row's type, 7.
        Assert.Null(map.Plates.GetUIContorl(9));

        Assert.Equal(children, root.ChildCount);
        Assert.Equal(["[BigMapUIControl.GetUIControl] UnSupport ui type!uiType=7", "[BigMapUIControl.GetUIControl] UnSupport ui type!uiType=7",
            "[BigMapUIControl.GetUIContorl] GetUIControlInfo return null! uiType=9"], map.Errors());
    }

    [Fact]
    public void A_name_plate_sits_on_its_bind_point_facing_the_fixed_way_and_a_missing_bind_point_shows_nothing()
    {
        using var map = new ModelMap();
        var model = Anchor();
        var plate = map.Plates.GetUIContorl(ModelMap.NamePlate)!;

        // Colour index 1 is the green row from ModelMap, checked below as (0, 1, 0, 1).
        plate.Show(model, new BigMapObjectUIParams { name = "Keep", lv = "3", colorIndex = 1 });

        var t = plate.GetRes()!.Transform;
        Assert.Same(model.Transform.Find("UIPoint"), t.Parent);
        Assert.Equal((Vector3.Zero, BigMapConst.UIFixedRotation), (t.LocalPosition, t.LocalRotation));
        Assert.True(plate.GetRes()!.ActiveSelf);
        Assert.Equal(("Keep", "3", new Color(0, 1, 0, 1)), (Child<TextMesh>(plate, "LabelName").Text, Child<TextMesh>(plate, "LabelLv").Text, Child<TextMesh>(plate, "LabelName").Color));
        var background = Child<SpriteRenderer>(plate, "New Sprite");
        Assert.Equal(SpriteMaskInteraction.None, background.MaskInteraction);
        // The template's material has instancing on, so false shows that the plate's background
        // does not keep that setting.
        Assert.False(background.SharedMaterial!.EnableInstancing);

        plate.Hide();
        var other = map.Plates.GetUIContorl(ModelMap.NamePlate)!;
        // The new parent has no UIPoint, so Show reports it and leaves the plate hidden.
        other.Show(new SceneObject("Bare"), new BigMapObjectUIParams { name = "x", colorIndex = -1 });
        Assert.False(other.GetRes()!.ActiveSelf);
        Assert.Equal(["[PlayerCastleNameUI.Show] Not Find BindPos! parent=Bare, bindPos=UIPoint"], map.Errors());
    }

    [Fact]
    public void The_background_of_A_with_advance_10_at_100_pixels_per_unit_is_0_98_wide()
    {
        using var map = new ModelMap();
        var plate = map.Plates.GetUIContorl(ModelMap.NamePlate)!;
        var font = Child<TextMesh>(plate, "LabelName").Font!;
        // The expected width holds at this size only. The advance is checked first, so that a
        // different font fails there with a clear message and not at the width.
        font.FontSize = 18;
        font.RequestCharactersInTexture("A");
        Assert.True(font.GetCharacterInfo('A', out var a) && a.Advance == 10, "the font advances A by 10 pixels at this size");

        plate.Show(Anchor(), new BigMapObjectUIParams { name = "A", colorIndex = -1 });

        var background = Child<SpriteRenderer>(plate, "New Sprite");
        Assert.Equal(100f, background.Sprite!.PixelsPerUnit);
        // The picture is 20 pixels, or 0.2 units, wide. The background reaches 0.98 through its
        // drawn size and not through a scale, which stays at one.
        Assert.Equal(0.98f, background.Size.X, 5);
        Assert.Equal(Vector3.One, background.Transform.LocalScale);
    }

    [Fact]
    public void A_head_plate_with_an_unchanged_icon_shows_at_once_and_with_a_new_one_once_its_sprite_is_there()
    {
        using var map = new ModelMap();
        var army = new SceneObject("Army");
        var plate = map.Plates.GetUIContorl(ModelMap.HeadPlate)!;

        plate.Show(army, new BigMapMarchUIParams { text1 = "Marcher", text2 = "12", iconRes = "icon_a.png" });
        // The icon still has to load, and the plate stays hidden until then.
        Assert.False(plate.GetRes()!.ActiveSelf);
        map.Run(0.5);
        Assert.True(plate.GetRes()!.ActiveSelf);
        Assert.Equal("icon_a", Child<SpriteRenderer>(plate, "icon").Sprite!.Name);
        Assert.Equal(new Vector3(0, 1, 0), plate.GetRes()!.Transform.LocalPosition);

        plate.Hide();
        // The plate still has this icon, so no frame has to run before it is visible.
        plate.Show(army, new BigMapMarchUIParams { text1 = "Again", iconRes = "icon_a.png" });
        Assert.True(plate.GetRes()!.ActiveSelf);
        Assert.Equal("Again", Child<TextMesh>(plate, "text1").Text);

        plate.Hide();
        plate.Show(army, new BigMapMarchUIParams { iconRes = "icon_b.png" });
        Assert.False(plate.GetRes()!.ActiveSelf);
        map.Run(0.5);
        Assert.True(plate.GetRes()!.ActiveSelf);
        Assert.Equal("icon_b", Child<SpriteRenderer>(plate, "icon").Sprite!.Name);
        Assert.Empty(map.Errors());
    }

    [Fact]
    public void A_sprite_that_arrives_after_its_head_plate_was_hidden_leaves_the_spare_plate_hidden()
    {
        using var map = new ModelMap();
        var plate = map.Plates.GetUIContorl(ModelMap.HeadPlate)!;
        // Hidden while its sprite is on the way, the plate counts as spare, and the late arrival
        // must not switch it on.
        plate.Show(new SceneObject("Army"), new BigMapMarchUIParams { iconRes = "icon_b.png" });
        plate.Hide();

        map.Run(0.5);

        Assert.False(plate.GetRes()!.ActiveSelf);
    }

    [Fact]
    public void An_alliance_city_plate_shows_its_bar_and_percentage_hides_the_bar_when_full_and_loads_a_bar_sprite_only_when_the_side_changes()
    {
        using var map = new ModelMap();
        var city = Anchor("City");
        var plate = map.Plates.GetUIContorl(ModelMap.CityPlate)!;
        var slider = Child<SpriteRenderer>(plate, "Slider");
        var bar = Util.FindInAllChild(plate.GetRes(), "Object3")!;
        var alliance = Util.FindInAllChild(plate.GetRes(), "Object1")!;
        var name = Util.FindInAllChild(plate.GetRes(), "Object2")!;
        BigMapAllianceCityUIParams Side(int ownCity, float slider) => new() { name1 = "Pact", name2 = "Town", colorIndex = -1, sliderValue = slider, ownCity = ownCity };
        // A difference between two of these counts is the number of sprites requested in between.
        int Requests() => CountSpriteRequests(map);

        plate.Show(city, Side(1, 0.375f));
        map.Run(0.3);
        Assert.Equal("37.5%", Child<TextMesh>(plate, "LabelName").Text);
        // The expected width is 2.5 times the slider value: 2.5 * 0.375 = 0.9375.
        Assert.Equal(0.9375f, slider.Size.X, 5);
        // The three rows are stacked from the top: the bar at 0.647, the alliance at 0.348 and the
        // name at 0.
        Assert.Equal((true, new Vector3(0, 0.647f, 0), new Vector3(0, 0.348f, 0), Vector3.Zero),
            (bar.ActiveSelf, bar.Transform.LocalPosition, alliance.Transform.LocalPosition, name.Transform.LocalPosition));
        Assert.Equal(("Pact", "Town"), (Child<TextMesh>(plate, "AllianceName").Text, Child<TextMesh>(plate, "AllianceCityName").Text));
        Assert.Equal("common_jindutiao_lv", slider.Sprite!.Name);
        var requests = Requests();

        // At 1 the bar is hidden and the rows below move up one place, so the alliance takes 0.647
        // and the name 0.348. The side is unchanged, so no sprite is requested.
        plate.Show(city, Side(1, 1));
        Assert.Equal((false, true, new Vector3(0, 0.647f, 0), new Vector3(0, 0.348f, 0)),
            (bar.ActiveSelf, alliance.ActiveSelf, alliance.Transform.LocalPosition, name.Transform.LocalPosition));
        Assert.Equal(requests, Requests());

        plate.Show(city, Side(2, 0.5f));
        map.Run(0.3);
        Assert.Equal("common_jindutiao_hong", slider.Sprite!.Name);
        plate.Show(city, Side(2, 0.25f));
        // The change from side 1 to 2 asked for one sprite; showing side 2 again asked for none.
        Assert.Equal(requests + 1, Requests());

        // With ownCity 0 the alliance row goes too, although name1 is still set, and the name
        // moves to the top place.
        plate.Show(city, Side(0, 0));
        Assert.Equal((false, false, true, new Vector3(0, 0.647f, 0)), (bar.ActiveSelf, alliance.ActiveSelf, name.ActiveSelf, name.Transform.LocalPosition));
        Assert.True(plate.GetRes()!.ActiveSelf);
        Assert.Empty(map.Errors());
    }

    [Fact]
    public void An_alliance_city_plate_draws_its_name_backgrounds_one_by_one()
    {
        using var map = new ModelMap();
        var plate = map.Plates.GetUIContorl(ModelMap.CityPlate)!;
        // Show is not called, so these settings must be in place as soon as the plate is handed
        // out.
        Assert.All(new[] { "AllianceBg", "AllianceCityBg" }.Select(n => Child<SpriteRenderer>(plate, n)),
            background => Assert.Equal((SpriteMaskInteraction.None, false), (background.MaskInteraction, background.SharedMaterial!.EnableInstancing)));
    }

    /// <summary>The plate group's items beyond its templates: one per sprite request.</summary>
    static int CountSpriteRequests(ModelMap map) => map.Plates.Group!.GetResCount() - TableDataCache.GetUIControlInfos().Count;

    [Fact]
    public void An_npc_plate_follows_its_npc_at_the_fixed_offset_and_keeps_its_facing_when_the_npc_turns()
    {
        using var map = new ModelMap();
        var npc = new SceneObject("Npc");
        npc.Transform.Position = new Vector3(10, 0, 10);
        var plate = map.Plates.GetUIContorl(ModelMap.NpcPlate)!;
        // The offset is not turned with the NPC. After the move the plate belongs at (11 - 0.4,
        // 0.15, 12 - 0.6) = (10.6, 0.15, 11.4), even though the NPC has turned by 120 degrees.
        var offset = new Vector3(-0.4f, 0.15f, -0.6f);

        plate.Show(npc, BigMapConst.UIFixedRotation, offset, new BigMapObjectUIParams { name = "Wolf", lv = "2", colorIndex = -1 });
        npc.Transform.Rotation = RotationMath.Euler(0, 120, 0);
        npc.Transform.Position = new Vector3(11, 0, 12);
        // One frame is enough for the plate to catch up with the move.
        map.Map.Frame();

        var t = plate.GetRes()!.Transform;
        Assert.True(plate.GetRes()!.ActiveSelf);
        // A squared distance of 1e-8 allows an error of 0.0001 units.
        Assert.True(Vector3.DistanceSquared(new Vector3(11, 0, 12) + offset, t.Position) < 1e-8f);
        Assert.True(Quaternion.Dot(BigMapConst.UIFixedRotation, t.Rotation) > 0.99999f);
        Assert.Equal("Wolf", Child<TextMesh>(plate, "LabelName").Text);
    }
}
