/*
 * Launches a game and runs one Lua chunk against managers held by Core.Instance, then compares the
 * returned values and checks one property again from C#.
 */
namespace Client.Tests;

/// <summary>The registry's managers as the scripts of a started game reach them through their two bases.</summary>
public sealed class ManagerScriptApiTests
{
    [Fact]
    public void Scripts_read_and_drive_plain_and_component_managers_through_their_bases()
    {
        using var world = new ClientWorld(content: ScriptContent.Sources());
        Assert.True(ScriptContent.Launch(world));

        var result = Core.Instance.LuaMgr!.luaState!.DoString("""
            local web, timers, notes = Core.Instance.WebView, Core.Instance.LuaTimerMgr, Core.Instance.NotificationMgr
            local before = web.needUpdate
            web.needUpdate = true
            timers:OnApplicationPause(true)
            return web.name, before, web.needUpdate, timers.name, timers:Init(), notes.name, notes:Init(), Core.Instance.GameMgr.name,
              IMgr ~= nil, IMonoMgr ~= nil
            """, "managers_test");

        // The false is needUpdate as read before the script set it, and the true after it is the
        // new value.
        Assert.Equal(["WebView", false, true, "LuaTimerManager", true, "NotificationManager", true, "GameManager", true, true], result);
        // Reading from C# proves the script's write reached the manager itself.
        Assert.True(Core.Instance.WebView!.needUpdate);
        Assert.Empty(world.Errors());
    }
}
