/*
 * Drives a DungeonRenderHelper on a SceneStage and checks its level table and the models hanging
 * under the level nodes. Records are fed between ReloadLevelDataBegin and ReloadLevelDataEnd; the
 * end call decides whether the table object is kept or replaced, and also picks up a model already
 * placed under a node. Loaded models belong to ModelResGroup, so its count and IsMyRes show what
 * was loaded or given back. Tests step frames where a load or a destruction needs time, then read
 * the logged errors.
 */
using System.Numerics;
using Engine;

namespace Client.Tests.March.Scenes;

/// <summary>The dungeon's level table: reloads, models found in the scene, level models, extra models and idle clips.</summary>
public sealed class DungeonLevelTests : IDisposable
{
    readonly SceneStage s = new();

    public void Dispose() => s.Dispose();

    /// <summary>Levels 1 to 3; level 1 holds a tower placed in the scene, level 2 shows a rock loaded through the group.</summary>
    DungeonRenderHelper Staged(out SceneObject sceneTower, out SceneObject loadedRock)
    {
        // Each tuple is a level id with its x and z, so the three levels stand at x 0, 4 and 8.
        var helper = s.Dungeon((1, 0, 0), (2, 4, 0), (3, 8, 0));
        sceneTower = new SceneObject("SceneTower");
        sceneTower.Transform.SetParent(helper.levelData[0].node!.Transform, false);
        helper.levelData[0].curModelId = SceneStage.Tower;
        helper.ShowLevelModel(2, SceneStage.Rock, 1, 0, false);
        loadedRock = helper.levelData[1].model!;
        // A reload with no records counts as no difference, so the table stays, but its end call
        // still adopts the tower under level 1 as that record's model. Callers rely on this:
        // without it levelData[0].model would not be the scene's tower.
        helper.ReloadLevelDataBegin();
        helper.ReloadLevelDataEnd(false);
        return helper;
    }

    static void Reload(DungeonRenderHelper helper, bool force, params (int id, string node, int model)[] records)
    {
        helper.ReloadLevelDataBegin();
        foreach (var (id, node, model) in records) helper.ReloadLevelData(id, node, model, "");
        helper.ReloadLevelDataEnd(force);
    }

    /// <summary>
    /// The old count of 3 comes from the three levels of Staged, so this prefix fits only helpers
    /// staged that way; tests append the new count.
    /// </summary>
    const string Changed = "InitLevelDataEnd: Data Changed! old data count=3, new data count=";

    /// <summary>
    /// Each row gives a label, whether the table must be replaced, and the records sent. A bare
    /// node name ("Level3") or a leading slash ("/Levels/Level2") resolves to the same node and is
    /// no change, nor is leaving records out. A different node, a different model id or an unknown
    /// level id is a change, and the new table then holds just the records sent.
    /// </summary>
    public static TheoryData<string, bool, (int, string, int)[]> Reloads => new()
    {
        { "the same records", false, [(1, "Levels/Level1", SceneStage.Tower), (2, "Levels/Level2", SceneStage.Rock), (3, "Level3", -1)] },
        { "records left out", false, [(2, "/Levels/Level2", SceneStage.Rock)] },
        { "a node changed", true, [(1, "Levels/Level2", SceneStage.Tower)] },
        { "a model id changed", true, [(1, "Levels/Level1", SceneStage.Tower), (2, "Levels/Level2", SceneStage.Idol)] },
        { "an id the table lacks", true, [(1, "Levels/Level1", SceneStage.Tower), (9, "Levels/Level3", -1)] },
    };

    [Theory]
    [MemberData(nameof(Reloads))]
    public void A_reload_keeps_table_and_models_unless_a_record_differs_then_the_old_models_go_and_model_ids_reset(string what, bool replaced, (int, string, int)[] records)
    {
        var helper = Staged(out var sceneTower, out var rock);
        var table = helper.levelData;
        // Guards the setup: the later checks on the tower mean something only if the helper owns
        // it by now.
        Assert.Same(sceneTower, table[0].model);

        Reload(helper, false, records);
        // Gives destroyed objects a frame to go, since the checks below read a scene object as
        // false once it is destroyed.
        s.Frames(1);

        // Passes when exactly one side is true: a replaced table must be another object, a kept
        // one the same object.
        Assert.True(replaced != ReferenceEquals(table, helper.levelData), what);
        if (!replaced)
        {
            Assert.True(sceneTower && rock && sceneTower.Transform.Parent == table[0].node!.Transform, what);
            Assert.Equal([SceneStage.Tower, SceneStage.Rock, -1], table.Select(r => r.curModelId));
            Assert.DoesNotContain(s.World.Errors(), e => e.StartsWith(Changed));
            return;
        }
        Assert.Equal(records.Select(r => r.Item1), helper.levelData.Select(r => r.levelID));
        // A record's model id is compared but not carried over: "a node changed" sends the tower's
        // id for level 1 and the new row still reads -1, meaning no model is shown until one is
        // asked for.
        Assert.All(helper.levelData, r => Assert.Equal(-1, r.curModelId));
        Assert.All(helper.levelData, r => Assert.Null(r.model));
        Assert.False(sceneTower, $"{what}: the scene's model is destroyed");
        Assert.False(rock, $"{what}: the loaded model is destroyed");
        Assert.False(helper.ModelResGroup!.IsMyRes(rock), $"{what}: the group no longer holds the destroyed model");
        Assert.Contains(Changed + records.Length, s.World.Errors());
    }

    [Fact]
    public void A_forced_reload_of_the_same_records_replaces_the_table_and_a_missing_node_adds_nothing()
    {
        var helper = Staged(out _, out _);
        // Level 1 matches what is staged, so only the force flag can cause the replacement. Level
        // 5 has no node and is dropped, which is why the logged new count is 1 although two
        // records were sent.
        Reload(helper, true, (1, "Levels/Level1", SceneStage.Tower), (5, "Levels/Nowhere", -1));
        Assert.Equal([1], helper.levelData.Select(r => r.levelID));
        Assert.Contains("[SetLevelData]Not Find Node! LevelId=5, NodePath=Levels/Nowhere", s.World.Errors());
        Assert.Contains(Changed + 1, s.World.Errors());
    }

    [Theory]
    [InlineData(SceneStage.Idol, "NPC", 1.5f)]
    [InlineData(SceneStage.Tower, "Buildings", 3f)]
    public void A_node_with_one_child_and_no_model_takes_it_on_its_kind_s_layer_with_its_collider_grown_to_the_model_size(int modelId, string layer, float grownX)
    {
        var helper = s.Dungeon((1, 0, 0));
        var child = new SceneObject("Placed");
        child.Transform.SetParent(helper.levelData[0].node!.Transform, false);
        // A grandchild is needed to show that the layer reaches below the model's root.
        new SceneObject("Part").Transform.SetParent(child.Transform, false);
        // Width and depth start smaller than either model's size, so growth shows; the height of 5
        // must come through unchanged.
        child.AddComponent<BoxCollider>().Size = new Vector3(1, 5, 1);
        helper.levelData[0].curModelId = modelId;

        // No records are needed, because the end call looks for placed models even when nothing
        // changed.
        helper.ReloadLevelDataBegin();
        helper.ReloadLevelDataEnd(false);

        Assert.Same(child, helper.levelData[0].model);
        var expected = Layers.NameToLayer(layer);
        Assert.Equal((expected, expected), (child.Layer, child.Transform.GetChild(0).SceneObject.Layer));
        Assert.Equal(new Vector3(grownX, 5, grownX), child.GetComponent<BoxCollider>()!.Size);
    }

    [Fact]
    public void A_level_model_loads_under_its_node_centred_and_the_model_shown_again_loads_nothing_and_sets_only_its_own_layer()
    {
        var helper = s.Dungeon((1, 0, 0), (2, 4, 0));
        helper.ShowLevelModel(2, SceneStage.Tower, 2, 5, true);
        var tower = helper.levelData[1].model!;
        // Taken after the first load, so that an equal count later proves the second call loaded
        // nothing.
        var items = helper.ModelResGroup!.GetResCount();

        Assert.Same(helper.levelData[1].node!.Transform, tower.Transform.Parent);
        // At scale 2 the root is shifted by (-2, 0, -4) from the node, because it is the model's
        // centre and not its origin that belongs on the node.
        Assert.Equal((new Vector3(2), new Vector3(-2, 0, -4)), (tower.Transform.LocalScale, tower.Transform.LocalPosition));
        Assert.Equal((5, 5, true), (tower.Layer, tower.Transform.GetChild(0).SceneObject.Layer, tower.ActiveSelf));

        // Hidden by hand to prove that showing the same model id again also turns it back on.
        tower.SetActive(false);
        helper.ShowLevelModel(2, SceneStage.Tower, 1, 7, false);
        Assert.Same(tower, helper.levelData[1].model);
        // The root moves to layer 7 while its child keeps 5 from the first call.
        Assert.Equal((7, 5, true), (tower.Layer, tower.Transform.GetChild(0).SceneObject.Layer, tower.ActiveSelf));
        Assert.Equal(items, helper.ModelResGroup.GetResCount());

        helper.ShowLevelModel(2, SceneStage.Rock, 1, 0, false);
        // Swapping models releases the old one instead of destroying it: the tower is inactive and
        // no longer the group's, yet its object can still be read.
        Assert.False(helper.ModelResGroup.IsMyRes(tower), "the tower went back to the pool");
        Assert.False(tower.ActiveSelf);
        Assert.Equal(SceneStage.Rock, helper.levelData[1].curModelId);
        Assert.StartsWith("Rock", helper.levelData[1].model!.Name);
    }

    [Fact]
    public void Level_models_refuse_unknown_levels_nodes_and_models_with_their_lines()
    {
        var helper = s.Dungeon((1, 0, 0), (2, 4, 0));
        // Level 2 keeps its record but loses its node, which separates "no level data" from "no
        // level node" in the messages.
        helper.levelData[1].node = null;
        helper.ShowLevelModel(9, SceneStage.Tower, 1, 0, false);
        helper.ShowLevelModel(2, SceneStage.Tower, 1, 0, false);
        helper.ShowLevelModel(1, 404, 1, 0, false);
        helper.CreateTempModel(1, 2, SceneStage.Tower, 1, 0, 0, 0, 0, 0);
        helper.AddPath(2, 0);
        // The whole error list is compared, so each refused call must log exactly one line, in the
        // order of the calls.
        Assert.Equal([
            "[DungeonRenderHelper.SetLevelModel] not find level data! levelId=9",
            "[DungeonRenderHelper.SetLevelModel] not find level node! levelId=2",
            "[DungeonRenderHelper.SetLevelModel] not find model info! modelId=404",
            "[DungeonRenderHelper.CreateTempModel] not find level node! levelId=2",
            "[DungeonRenderHelper.AddPath] not find level node! id=2"], s.Errors());
        Assert.Equal(0, helper.ModelResGroup!.GetResCount());
    }

    [Theory]
    [InlineData(SceneStage.Tower, "idle")]
    [InlineData(SceneStage.Idol, "showidle")]
    [InlineData(SceneStage.Rock, null)]
    public void The_idle_clip_loops_idle_else_showidle_else_nothing(int modelId, string? clip)
    {
        var helper = s.Dungeon((1, 0, 0));
        helper.ShowLevelModel(1, modelId, 1, 0, false);
        var animation = helper.levelData[0].model!.GetComponent<Engine.Animation>();
        // Stops whatever the load may have started, so a clip found playing below was started by
        // the call under test.
        animation?.Stop();

        helper.PlayModelAnimation_Idle(1);
        // Level 7 is not in the table; the call must pass without throwing or disturbing level 1.
        helper.PlayModelAnimation_Idle(7);

        // A model without an Animation component yields an empty list, which equals the
        // expectation for a null clip.
        var playing = animation?.States.Where(st => st.Enabled).Select(st => (st.Name, st.WrapMode)).ToList() ?? [];
        Assert.Equal(clip == null ? [] : [(clip, AnimationWrapMode.Loop)], playing);
    }

    [Fact]
    public void Two_extra_models_for_one_key_before_either_loads_leave_one_turned_to_its_direction_level_and_removal_gives_it_back()
    {
        var helper = s.Dungeon((1, 0, 0), (2, 0, 6));
        helper.CreateTempModel(5, 1, SceneStage.Tower, 0.5f, 3, 1, 0, 0, 2);
        // Same key while the first load is still pending. The first request wins: the result below
        // has its scale 0.5 and offset (1, 0, 0), not this call's 1 and zero.
        helper.CreateTempModel(5, 1, SceneStage.Tower, 1, 3, 0, 0, 0, 0);
        s.Frames();

        var node = helper.levelData[0].node!.Transform;
        var model = Assert.Single(node.Children).SceneObject;
        Assert.StartsWith("Tower", model.Name);
        Assert.Equal((new Vector3(0.5f), new Vector3(1, 0, 0), 3), (model.Transform.LocalScale, model.Transform.LocalPosition, model.Layer));
        // Level 2 stands at (0, 6) on the floor and the model at (1, 0), so the direction is (0 -
        // 1, 0, 6 - 0). It is measured from the model's shifted place, not from the node.
        var towards = Vector3.Normalize(new Vector3(-1, 0, 6));
        Assert.True(Vector3.Distance(towards, model.Transform.Forward) < 1e-4f, $"faces level 2: {model.Transform.Forward}");
        Assert.Single(SceneStage.Alive("Tower"), t => t.ActiveInHierarchy);

        // Asking again for a key whose model is loaded must still leave a single child under the
        // node.
        helper.CreateTempModel(5, 1, SceneStage.Rock, 1, 3, 0, 0, 0, 0);
        s.Frames();
        Assert.Single(node.Children);
        helper.RemoveTempModel(5);
        Assert.Empty(node.Children);
        Assert.Empty(s.Errors());
    }
}
