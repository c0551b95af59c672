/*
 * Checks that Lua functions passed to the two scene helpers do not keep script handles alive. A
 * hundred rounds each build both helpers, run one Lua script that starts, replaces and abandons
 * marches and preloads, then destroy the helpers. The Lua counter shows how many callbacks ran,
 * and the handle count at the end must equal the one taken before the first round.
 */
using Engine;

namespace Client.Tests.March.Scenes;

/// <summary>Scripts building, replacing and ending marches and preloads on both scene helpers, and the helpers destroyed, over and over.</summary>
public sealed class SceneHelperHandleTests
{
    const int Foot = 21;

    [Fact]
    public void A_hundred_rounds_of_marches_preloads_and_destroyed_helpers_leave_every_script_handle_released()
    {
        using var s = new SceneStage();
        TableDataCache.AddModelInfo(Foot, TableDataCache.ModelType_Character, "soldier_blue.prefab", "", "", "", 1, 1, 0, "1|2|1");
        TableDataCache.SetModelAnimNames(Foot, "run", "idle", "", "", "", "", "run", "", "", "idle");
        new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        new SceneObject(NewPlayerPlotRenderHelper.StartCastleName);
        new SceneObject(NewPlayerPlotRenderHelper.EndCastleName).Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        var lua = s.Lua;
        lua.DoString("calls = 0; function count() calls = calls + 1 end");
        // The baseline is taken after count is defined and before a helper reaches a global, so
        // whatever the rounds add must be gone again by the end.
        var before = lua.HandleCount;
        // Grows by 3 in each of the fifty long rounds to 150, which makes the accepted range of
        // calls 250 to 300.
        var ended = 0;

        for (var i = 0; i < 100; i++)
        {
            var dungeon = s.Dungeon((1, 0, 0), (2, 4, 0));
            var plot = new SceneObject("Plot").AddComponent<NewPlayerPlotRenderHelper>();
            Assert.True(plot.Init());
            lua.SetGlobal("dungeon", dungeon);
            lua.SetGlobal("plot", plot);
            // Double braces insert C# values and single ones are Lua tables. The script passes
            // both fresh closures and the one global count, so new and repeated functions are both
            // covered.
            lua.DoString($$"""
                local now = Time.realtimeSinceStartup
                dungeon:MarchBegin()
                dungeon:AddPath(1, 1)
                dungeon:AddPath(2, 2)
                dungeon:AddArmyModelRow({{SceneStage.Soldier}}, 1, 1)
                dungeon:SetMarchTime(now, now + 0.2)
                dungeon:SetMarchLineRes('line.prefab')
                dungeon:MarchEnd(function() count() end)
                dungeon:MarchEnd(count)
                dungeon:MarchBegin()
                dungeon:MarchEnd(function() count() end)
                plot:PreLoadModel({ {{Foot}} }, { 1 }, 2, count)
                plot:PreLoadModel({ {{Foot}} }, { 1, 2 }, 2, count)
                plot:PreLoadModel({ {{Foot}} }, { 1 }, 2, count)
                plot:PreLoadModel({ 404 }, { 1 }, 2, count)
                plot:AddArmyModelRow({{Foot}}, 1, 1)
                plot:StartMarch('line.prefab', 0.2, function() count() end, Vector3.New(0, 0, 0))
                plot:StartMarch('line.prefab', 0.2, count, Vector3.New(0, 1, 0))
                """);
            // Every other round runs to the ends; the others are destroyed with everything still waiting.
            var toTheEnd = i % 2 == 0;
            // The march lasts 0.2 seconds: 0.4 outlasts it, while 0.02 comes to a single 0.05 step
            // and leaves it under way.
            s.Run(toTheEnd ? 0.4 : 0.02);
            if (toTheEnd) ended += 3;
            EngineObject.Destroy(dungeon.SceneObject);
            // The levels hang under their own root, not under the helper's object, so they need
            // destroying separately.
            EngineObject.Destroy(SceneObject.FindByName("Levels")!);
            EngineObject.Destroy(plot.SceneObject);
            s.Frames(1);
        }

        // The march-end function with no way to walk is called in every round, and a short round may see its preload done.
        Assert.InRange(lua.GetGlobal<int>("calls"), ended + 100, ended + 150);
        Assert.Equal(before, lua.HandleCount);
        Assert.DoesNotContain(s.Errors(), e => !e.StartsWith("mLoadedCallback is not null!") && !e.StartsWith("[DungeonRenderHelper.MarchEnd] no way to march"));
    }
}
