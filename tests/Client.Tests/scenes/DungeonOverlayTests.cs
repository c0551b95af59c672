/*
 * Checks what the dungeon helper adds around its levels: effects found by level or tag, a
 * direction guide line, name plates, and scene objects switched by name. Effects and the guide
 * load over frames, so tests issue calls before stepping the stage to catch requests still
 * pending, and step it to see the result. Name plates are there as soon as the call returns. The
 * last test loads one of each kind and destroys the helper, which must give them back along with
 * its resource context.
 */
using System.Numerics;
using Engine;
using ResGroupSystem;

namespace Client.Tests.March.Scenes;

/// <summary>What the dungeon hangs over its levels (effects, names, the direction guide), objects shown by name, and its end.</summary>
public sealed class DungeonOverlayTests : IDisposable
{
    readonly SceneStage s = new();

    public void Dispose() => s.Dispose();

    [Theory]
    [InlineData(-60f, 10.1f)]
    [InlineData(0.5f, 11.5f)]
    [InlineData(-1.4f, 10.1f)]
    public void An_effect_stands_over_its_level_s_centre_on_the_floor_or_above_its_box_by_the_offset(float offsetY, float y)
    {
        var helper = s.Dungeon((1, 3, 4));
        helper.AddEffect(1, "glow.prefab", "mark", offsetY);
        s.Frames();
        var glow = helper.Effects.Single().effectObj!;
        Assert.Equal(new Vector3(3, y, 4), glow.Transform.Position);
        Assert.True(glow.ActiveSelf);
    }

    [Fact]
    public void Effects_go_by_level_or_tag_and_one_removed_before_its_load_leaves_nothing()
    {
        var helper = s.Dungeon((1, 0, 0), (2, 4, 0));
        helper.AddEffect(1, "glow.prefab", "a", 0);
        helper.AddEffect(2, "glow.prefab", "b", 0);
        helper.AddEffect(2, "glow.prefab", "a", 0);
        // Removed while its load is pending, so of three requests two glows may appear.
        helper.RemoveEffectByTag("b");
        s.Frames();
        Assert.Equal(2, SceneStage.Alive("Glow").Count(g => g.ActiveInHierarchy));

        helper.RemoveEffectByLevelId(1);
        // Level 1's effect shared the tag "a" with one on level 2; removing by level must leave
        // that other one.
        Assert.Equal([(2, "a")], helper.Effects.Select(e => (e.levelId, e.tag)));
        helper.AddEffect(1, "glow.prefab", "c", 0);
        helper.RemoveAllEffect();
        s.Frames();
        Assert.Empty(helper.Effects);
        // An inactive glow may stay in the pool, but none may be visible or still belong to the
        // group.
        Assert.DoesNotContain(SceneStage.Alive("Glow"), g => g.ActiveInHierarchy || helper.ModelResGroup!.IsMyRes(g));
    }

    [Fact]
    public void The_guide_lies_on_the_floor_between_level_centres_and_is_held_and_placed_again()
    {
        var helper = s.Dungeon((1, 0, 0), (2, 4, 0), (3, 4, 6));
        // With no guide resource set the call does nothing, and does not even start a load.
        helper.ShowDirectionGuide(1, 2);
        s.Frames();
        Assert.Null(helper.DirectionGuide);
        Assert.Equal(0, helper.ModelResGroup!.GetResCount());

        helper.SetDirectionGuideEffectRes("guide.prefab");
        helper.ShowDirectionGuide(1, 2);
        // Asked while the first guide is loading. It adds no second guide, and the line keeps the
        // first request's end: level 2 at (4, 0), not level 3 at (4, 6).
        helper.ShowDirectionGuide(1, 3);
        s.Frames();
        var guide = helper.DirectionGuide!;
        var line = guide.GetComponentInChildren<LineRenderer>()!;
        Assert.Equal((2, true), (line.PositionCount, line.UseWorldSpace));
        Assert.Equal([new Vector3(0, 10.1f, 0), new Vector3(4, 10.1f, 0)], [line.GetPosition(0), line.GetPosition(1)]);
        Assert.Single(SceneStage.Alive("Guide"), g => g.ActiveInHierarchy);

        // Hiding keeps the object, so the next call reuses it and moves the line's points instead
        // of loading again.
        helper.HideDirectionGuide();
        Assert.False(guide.ActiveSelf);
        helper.ShowDirectionGuide(2, 3);
        Assert.Same(guide, helper.DirectionGuide);
        Assert.True(guide.ActiveSelf);
        Assert.Equal(new Vector3(4, 10.1f, 6), line.GetPosition(1));
    }

    [Fact]
    public void A_level_name_is_placed_from_its_node_keeps_its_wanted_visibility_and_a_plate_without_text_goes_back()
    {
        var helper = s.Dungeon((1, 2, 0), (2, 6, 0));
        helper.SetLevelNameRes("plate.prefab");
        helper.SetLevelName(1, "Gate", Color.Red, new Vector3(0, 2, 0), new Vector3(0, 90, 0), new Vector3(2, 2, 2));
        var plate = Assert.Single(helper.Transform.Children).SceneObject;
        var text = plate.GetComponentInChildren<TextMesh>()!;
        // The plate hangs under the helper, not the node, so its world position is the node's (2,
        // 10, 0) plus the offset (0, 2, 0).
        Assert.Equal(("Gate", Color.Red, new Vector3(2, 12, 0)), (text.Text, text.Color, plate.Transform.Position));
        // Angles are compared with a tolerance because they may not come back exactly from the
        // stored rotation.
        Assert.True(Vector3.Distance(new Vector3(0, 90, 0), plate.Transform.EulerAngles) < 1e-3f);

        helper.SetLevelNameVisible(1, false);
        Assert.False(plate.ActiveSelf);
        // Naming the level again reuses its plate, overwrites text and colour, and turns the
        // hidden plate back on.
        helper.SetLevelName(1, "Hall", Color.Green, Vector3.Zero, Vector3.Zero, Vector3.One);
        Assert.Equal(("Hall", Color.Green, true), (text.Text, text.Color, plate.ActiveSelf));
        Assert.Single(helper.Transform.Children);

        helper.SetLevelNameRes("plain_plate.prefab");
        helper.SetLevelName(2, "Crypt", Color.White, Vector3.Zero, Vector3.Zero, Vector3.One);
        Assert.Equal(["Not find TextMesh in Target! resName=plain_plate.prefab"], s.Errors());
        // The plate without a TextMesh is released after its error, so level 1's plate is the sole
        // child left.
        Assert.Single(helper.Transform.Children);
    }

    [Fact]
    public void An_object_shown_by_name_or_path_is_cached_while_found_active_and_one_never_found_stays_hidden()
    {
        var helper = s.Dungeon((1, 0, 0));
        var door = new SceneObject("Door");
        door.Transform.SetParent(SceneObject.FindByName("Levels")!.Transform, false);
        var gate = new SceneObject("Gate");
        // Inactive before the helper first looks for it, so the lookup has nothing to find.
        gate.SetActive(false);

        helper.ShowGameObject("Levels/Door", false);
        // By now the door is inactive itself; it can be shown again because the first call
        // remembered it.
        helper.ShowGameObject("Levels/Door", true);
        helper.ShowGameObject("Gate", true);
        Assert.Equal((true, false), (door.ActiveSelf, gate.ActiveSelf));
    }

    [Fact]
    public void Destroying_the_helper_gives_back_everything_it_loaded_and_destroys_its_context()
    {
        var helper = s.Dungeon((1, 0, 0), (2, 4, 0));
        helper.ShowLevelModel(1, SceneStage.Tower, 1, 0, false);
        helper.CreateTempModel(1, 2, SceneStage.Rock, 1, 0, 0, 0, 0, 0);
        helper.AddEffect(1, "glow.prefab", "a", 0);
        helper.SetDirectionGuideEffectRes("guide.prefab");
        helper.ShowDirectionGuide(1, 2);
        helper.SetLevelNameRes("plate.prefab");
        helper.SetLevelName(2, "Hall", Color.White, Vector3.Zero, Vector3.Zero, Vector3.One);
        helper.AddArmyModelRow(SceneStage.Soldier, 2, 1);
        helper.CreateIdleArmyEnd(Vector3.Zero, Vector3.UnitZ);
        // Enough frames for the loads to finish, so the test covers loaded objects and not just
        // pending ones.
        s.Frames(20);
        // Proves the army was really there; otherwise the empty lists at the end would say
        // nothing.
        Assert.Equal(2, SceneStage.Alive("Soldier").Count);

        EngineObject.Destroy(helper.SceneObject);
        s.Frames(2);

        Assert.Contains("ResContext Dungeon OnDestroy!", s.World.Messages());
        // The context must leave the manager as well, so its name no longer finds it.
        Assert.Null(ResContextManager.Get().GetContext(DungeonRenderHelper.ContextName));
        foreach (var name in new[] { "Tower", "Rock", "Glow", "Guide", "Plate", "Soldier", "Line" })
            Assert.Empty(SceneStage.Alive(name));
        Assert.Empty(s.Errors());
    }
}
