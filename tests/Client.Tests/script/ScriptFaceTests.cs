/*
 * Runs one Lua chunk against native classes in a launched game and compares its return values, in
 * order, with the expected list.
 */
using Lua;
using ScriptFramework;

namespace Client.Tests;

public sealed class ScriptFaceTests
{
    [Fact]
    public void Scripts_reach_the_utilities_the_table_cache_and_the_game_manager()
    {
        using var world = new ClientWorld(content: ScriptContent.Sources());
        Assert.True(ScriptContent.Launch(world));
        var lua = Core.Instance.LuaMgr!.luaState!;
        lua.SetGlobal("game", Core.Instance.GameMgr);

        var results = lua.DoString("""
            local id = TableDataCache.AddEffectInfo("fx_hit", "Bip01", 3, 0, true)
            TableDataCache.AddModelInfo(9, 1, "m_red", "", "", "", 1, 2, 0, "1|2|3")
            game:LockUIInput(true, 2)
            return Util.md5("中文"), Util.Uid("10_2_3007"), id, TableDataCache.GetModelInfo(9).blueResName,
                ScriptFramework.GameManager.GetAppVersion(), game.UIInputLockTime > 0, Util.GetLanguage()
            """);

        // Uid gives back the part after the last underscore, the effect's id arrives as a double
        // like other Lua numbers, and blueResName reads "m_blue" although only "m_red" was passed
        // in.
        Assert.Equal(["a7bac2239fcdcb3a067903d8077c4a07", "3007", 0d, "m_blue", "1.0.08", true, "English"], results);
        Assert.True(Core.Instance.GameMgr!.UIInputLockTime > 0);
    }
}
