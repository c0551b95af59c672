/*
 * Launches the battle grid sample without a window and checks it from outside: by its log lines,
 * the XML it saves, the scene objects it builds and the animation states of its two soldiers.
 * Three of the tests start the sample directly and step the host until the "skill preview started"
 * line appears, which comes after the grid was saved and loaded, so the scene is complete when
 * they look at it. The last one goes through the start screen and waits for the "loaded" line
 * instead. Found objects are looked up by name, so renaming one in the sample breaks these tests.
 */
using System.Numerics;
using System.Xml.Linq;
using Client.Tests.Input;
using Engine;

namespace Client.Tests.March.Battle;

/// <summary>The sample started with "--demo battlegrid", or by its key on the start screen, headless.</summary>
public sealed class DemoBattleGridTests
{
    const string Started = "[Demo] skill preview started";

    [Fact]
    public void The_demo_saves_and_reads_back_sixteen_cells_and_the_file_holds_the_grid_by_column()
    {
        using var world = SampleDemo.Launch("battlegrid");
        SampleDemo.RunUntil(world, Started, () => world.Host.Step(), frames: 300);
        // The whole log is compared, so an added, missing or reordered line fails here; saving
        // must come before loading.
        Assert.Equal(
            ["[Demo] scene battlegrid started", "[Demo] battle grid saved 16 cells", "[Demo] battle grid loaded 16 cells", Started],
            SampleDemo.Lines(world));
        Assert.Empty(world.Errors());

        var editor = SceneObject.FindByName("BattleGrid")!.GetComponent<BattleGridEditor>()!;
        var cells = editor.ActiveCells().ToList();
        var root = XDocument.Load(Path.Combine(AppFolders.PersistentFolder, "battlegrid_demo.xml")).Root!;
        var area = root.Element("Head")!.Element("world_range")!;
        // Columns are 3.75 apart and rows 4.33, so a 4 by 4 grid spans 4 * 3.75 = 15 by 4 * 4.33 =
        // 17.32. The values are compared as text, so the number format in the file counts too.
        Assert.Equal(["0", "0", "15", "17.32"], new[] { "x", "z", "width", "height" }.Select(a => area.Attribute(a)!.Value));
        var range = root.Element("Head")!.Element("hex_range")!;
        Assert.Equal(("4", "4"), (range.Attribute("width")!.Value, range.Attribute("height")!.Value));
        // Flattens the columns into (column, row) pairs. The loop below matches pair i with active
        // cell i, so the file has to list its cells in the same order as ActiveCells does, column
        // by column.
        var rows = root.Element("HexMesh")!.Elements("col").SelectMany(col => col.Elements("row").Select(row => (col, row))).ToList();
        Assert.Equal(16, rows.Count);
        for (var i = 0; i < rows.Count; i++)
        {
            var (col, row) = rows[i];
            var cell = cells[i];
            Assert.Equal(cell.data.hexX.ToString(), col.Attribute("val")!.Value);
            // The "y" attribute holds the world Z, not the height, because the grid lies flat.
            // Positions are written with seven significant digits and the type as the number of
            // its enum value.
            Assert.Equal(
                [cell.data.hexY.ToString(), $"{cell.Transform.Position.X:G7}", $"{cell.Transform.Position.Z:G7}", ((int)cell.data.cellType).ToString(), cell.data.GetParamsStringForXML()],
                new[] { "val", "x", "y", "type", "args" }.Select(a => row.Attribute(a)!.Value));
        }
        // Takes every third cell, from 0 to 15, as a sample of the types; the first and the last
        // are both FightInitPos.
        Assert.Equal(
            [BattleGridData.CellType.FightInitPos, BattleGridData.CellType.EntrancePos, BattleGridData.CellType.FightMiddlePos,
             BattleGridData.CellType.ReinforceEntry, BattleGridData.CellType.Useless, BattleGridData.CellType.FightInitPos],
            new[] { 0, 3, 6, 9, 12, 15 }.Select(i => cells[i].data.cellType));

        // The outline's area is the grid's.
        var outline = SceneObject.FindByName("GridOutline")!.GetComponent<HexGridRender>()!;
        Assert.Equal(editor.mRectInvalidArea, outline.mRectInvalidArea);
        Assert.Equal("HexGridRender", outline.AreaLine!.SharedMaterial!.Name);
    }

    [Fact]
    public void The_skill_preview_runs_the_player_s_soldier_after_its_delay_and_brings_it_back_to_idle()
    {
        using var world = SampleDemo.Launch("battlegrid");
        SampleDemo.RunUntil(world, Started, () => world.Host.Step(), frames: 300);
        // The spot is just a holder; the soldier with the Animation is its first child.
        var player = SceneObject.FindByName("PlayerSpot")!.Transform.GetChild(0).SceneObject.GetComponent<Engine.Animation>()!;
        var enemy = SceneObject.FindByName("EnemySpot")!.Transform.GetChild(0).SceneObject.GetComponent<Engine.Animation>()!;
        // A second is 60 steps, so the checks fall 0.5 s, about 1.17 s and 2.5 s after the preview
        // started: before the delay is over, during the run and after the return to idle.
        world.Host.Step(30);
        Assert.Equal((true, false), (player["idle"]!.Enabled, player["run"]!.Enabled));
        world.Host.Step(40);
        Assert.True(player["run"]!.Enabled);
        // The preview moves one side; the enemy's model must not pick up the player's clip.
        Assert.False(enemy["run"]!.Enabled);
        world.Host.Step(80);
        Assert.Equal((true, false), (player["idle"]!.Enabled, player["run"]!.Enabled));
    }

    [Fact]
    public void A_hex_outline_in_the_running_game_takes_its_three_materials_from_the_content()
    {
        using var world = SampleDemo.Launch("battlegrid");
        SampleDemo.RunUntil(world, Started, () => world.Host.Step(), frames: 300);
        var item = new SceneObject("Cell").AddComponent<HexGridItem>();
        // The materials are static fields, read here after a HexGridItem was added to the scene; a
        // material missing from the content would show as a null name.
        Assert.Equal(["HexGridNormal", "HexGridAttackEnter", "HexGridDefendEnter"],
            new[] { HexGridItem.mMatNormal, HexGridItem.mMatAttackEnterArea, HexGridItem.mMatDefendEnterArea }.Select(m => m?.Name));
        item.ResetData(2, -1, HexagonLogic.HexPosToWorldPos(2, -1));
        Assert.Equal("Hex(2,-1)", item.Name);
        // Seven points are enough for the six corners and a return to the first.
        Assert.Equal((7, 0.05f), (item.lr!.PositionCount, item.lr.StartWidth));
        Assert.Same(HexGridItem.mMatNormal, item.lr.SharedMaterial);
        // Setting a flag does not recolour the line by itself here; UpdateColor is called after
        // each change. The defend flag stays set when the attack flag joins it, so the last check
        // shows that attack wins when both hold.
        item.isDefendEnterArea = true;
        item.UpdateColor();
        Assert.Same(HexGridItem.mMatDefendEnterArea, item.lr.SharedMaterial);
        item.isAttackEnterArea = true;
        item.UpdateColor();
        Assert.Same(HexGridItem.mMatAttackEnterArea, item.lr.SharedMaterial);
        Assert.Empty(world.Errors());
    }

    [Fact]
    public void The_key_B_on_the_start_screen_opens_the_battle_grid()
    {
        using var world = SampleDemo.LaunchOnStartScreen();
        // The key is down for one frame and then released, so it counts as a single press and is
        // not left held in the static input state.
        Engine.Input.SetKey(KeyCode.B, true);
        world.Host.Step();
        Engine.Input.SetKey(KeyCode.B, false);
        SampleDemo.RunUntil(world, "[Demo] battle grid loaded 16 cells", () => world.Host.Step(), frames: 120);
        SampleDemo.LeftTheStartScreenFor(world, "battlegrid");
        Assert.Empty(world.Errors());
    }
}
