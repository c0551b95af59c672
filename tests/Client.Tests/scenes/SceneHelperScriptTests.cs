/*
 * Drives the scene helpers from Lua and checks the effect on both sides. One script writes fields
 * and returns what it reads, then C# compares the returned values and looks at the same fields
 * directly.
 */
using System.Numerics;
using Engine;
using GameFramework;

namespace Client.Tests.March.Scenes;

/// <summary>What scripts see of the scene helpers' fields and level records.</summary>
public sealed class SceneHelperScriptTests : IDisposable
{
    readonly SceneStage s = new();

    public void Dispose() => s.Dispose();

    [Fact]
    public void Scripts_read_and_write_the_helpers_fields_and_read_level_records()
    {
        var dungeon = s.Dungeon((1, 0, 0), (2, 4, 0));
        var plot = new SceneObject("Plot").AddComponent<NewPlayerPlotRenderHelper>();
        var list = new SceneObject("List").AddComponent<GameObjList>();
        // The gap tells index from position: GetObject(1) must give B, the third entry, while the
        // list's length still counts 3.
        list.objList = [new SceneObject("A"), null, new SceneObject("B")];
        var lua = s.Lua;
        lua.SetGlobal("dungeon", dungeon);
        lua.SetGlobal("plot", plot);
        lua.SetGlobal("list", list);

        var got = lua.DoString("""
            dungeon.chapter = 3
            dungeon.flatHeight = 12
            plot.startCenterOffset = Vector3.New(1, 0, 2)
            plot.marchEnd = Engine.SceneObject.FindByName('Levels/Level2')
            local record = dungeon:GetLevelData(2)
            return #dungeon.levelData, record.levelID, record.curModelId, record.node.Name, dungeon:GetLevelData(9) == nil, list:GetObject(1).Name, #list.objList
            """);

        // Lua numbers may arrive as doubles, so they are cast to long before comparing; other
        // values pass unchanged.
        Assert.Equal([2L, 2L, -1L, "Level2", true, "B", 3L], got.Select(v => v is double d ? (long)d : v));
        Assert.Equal((3, 12f), (dungeon.chapter, dungeon.flatHeight));
        Assert.Equal(new Vector3(1, 0, 2), plot.startCenterOffset);
        // The array counts from 0, so entry 1 is the level whose id is 2.
        Assert.Same(dungeon.levelData[1].node, plot.GetMarchEnd());
    }
}
