using Engine;
using Lua;
using CellType = BattleGridData.CellType;

/// <summary>
/// The battle-grid demo's stand-in for the authoring tool, which scripts cannot be: it builds and edits the grid of the
/// editor on its object, saves and reads it in the persistent folder, and hands the skill preview its model pair.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class SampleBattleTool : Component
{
    /// <summary>Builds a 4 by 4 grid, gives a few cells other types and parameters and saves it; the cells written, or -1.</summary>
    [ScriptVisible]
    public int SaveGrid(string fileName)
    {
        if (Editor("SaveGrid") is not { } editor || PathOf(fileName, "SaveGrid") is not { } path) return -1;
        editor.CreateMap(4, 4);
        var cells = editor.ActiveCells().ToList();
        cells[0].SetCellType(CellType.FightInitPos);
        cells[3].SetCellType(CellType.EntrancePos);
        cells[3].SetParam(1, 3);
        cells[6].SetCellType(CellType.FightMiddlePos);
        cells[9].SetCellType(CellType.ReinforceEntry);
        cells[9].SetParam(0, 1);
        cells[12].SetCellType(CellType.Useless);
        cells[15].SetCellType(CellType.FightInitPos);
        cells[15].SetParam(0, 1);
        return editor.SaveToXML(path) ? cells.Count : -1;
    }

    /// <summary>Reads the grid back from the file; the cells made, or -1.</summary>
    [ScriptVisible]
    public int LoadGrid(string fileName)
    {
        if (Editor("LoadGrid") is not { } editor || PathOf(fileName, "LoadGrid") is not { } path) return -1;
        return editor.LoadFromXML(path) ? editor.ActiveCells().Count() : -1;
    }

    /// <summary>Makes the two models the preview's sides and plays the clip on the player's side after the delay.</summary>
    [ScriptVisible]
    public void PreviewSkill(SceneObject? player, SceneObject? enemy, string clip, float delay)
    {
        if (GetComponent<NewSkillEditParam>() is not { } skill || !player || !enemy)
        {
            EngineLog.Error("[SampleBattleTool.PreviewSkill] needs a NewSkillEditParam beside it and both models");
            return;
        }
        skill.playerSubObject.Add(player!);
        skill.enemySubObject.Add(enemy!);
        skill.PlayPlayerDefauleAnimation();
        skill.PlayEnemyDefauleAnimation();
        skill.PlayAnimation(clip, true, delay);
    }

    BattleGridEditor? Editor(string operation)
    {
        var editor = GetComponent<BattleGridEditor>();
        if (editor == null) EngineLog.Error($"[SampleBattleTool.{operation}] no BattleGridEditor beside it");
        return editor;
    }

    /// <summary>The file of that plain name in the persistent folder; scripts name no other place.</summary>
    static string? PathOf(string? fileName, string operation)
    {
        if (!string.IsNullOrEmpty(fileName) && Path.GetFileName(fileName) == fileName && fileName != "." && fileName != "..")
            return Path.Combine(AppFolders.PersistentFolder, fileName);
        EngineLog.Error($"[SampleBattleTool.{operation}] '{fileName}' is not a plain file name");
        return null;
    }
}
