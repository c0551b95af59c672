/*
 * Checks the order, removal, failure handling and handle ownership of script timers. Started
 * launches a game and defines the script globals timers, fired and mark; mark appends its argument
 * to fired, and Fired reads the list back joined by commas. Time passes as a test steps the host's
 * frames, and a timer given a delay of 0 fires on the next one. The caller owns the returned world
 * and disposes it.
 */
using Lua;

namespace Client.Tests;

/// <summary>Timers added by a script to the registry's timer manager, ticked by the frames of a started game.</summary>
public sealed class LuaTimerTests
{
    static (ClientWorld world, LuaState lua, LuaTimerManager timers) Started()
    {
        var world = new ClientWorld(content: ScriptContent.Sources());
        Assert.True(ScriptContent.Launch(world));
        var lua = Core.Instance.LuaMgr!.luaState!;
        lua.DoString("timers = Core.Instance.LuaTimerMgr fired = {} function mark(n) fired[#fired + 1] = n end");
        return (world, lua, Core.Instance.LuaTimerMgr!);
    }

    static string Fired(LuaState lua) => (string)lua.DoString("return table.concat(fired, ',')")[0]!;

    /// <summary>
    /// The chunk name shows up in error messages, and the failing-timer test matches it.
    /// </summary>
    static object?[] Run(LuaState lua, string code) => lua.DoString(code, "Logic/Timers.lua");

    [Fact]
    public void Timers_due_in_one_frame_fire_newest_first_with_their_ids_in_call_order()
    {
        var (world, lua, _) = Started();
        using var _w = world;
        var ids = Run(lua, "return timers:Add(mark, 0.1, 1), timers:Add(mark, 0.1, 2), timers:Add(mark, 0.1, 3), timers:Add(mark, 0.5, 4)");
        Assert.Equal([0d, 1d, 2d, 3d], ids);
        // At 60 frames a second, 5 frames are 0.083 s and 7 are 0.117 s, either side of the 0.1 s
        // delay.
        world.Host.Step(5);
        Assert.Equal("", Fired(lua));
        world.Host.Step(2);
        Assert.Equal("3,2,1", Fired(lua));
        world.Host.Step(30);
        Assert.Equal("3,2,1,4", Fired(lua));
    }

    [Fact]
    public void A_timer_added_by_a_timer_fires_on_the_next_frame_and_a_removal_inside_one_is_refused()
    {
        var (world, lua, _) = Started();
        using var _w = world;
        Run(lua, """
            other = timers:Add(mark, 0.5, 9)
            timers:Add(function(n) mark(n) timers:Remove(other) timers:Add(mark, 0, 2) end, 0, 1)
            """);
        // The refused removal only logs: the callback goes on to add its own timer, and timer 0
        // still fires its 9 at the end.
        world.Host.Step();
        Assert.Equal("1", Fired(lua));
        Assert.Contains("[LuaTimerManager.Remove] In Calling Back not allowd Remove! id=0", world.Errors());
        world.Host.Step();
        Assert.Equal("1,2", Fired(lua));
        world.Host.Step(30);
        Assert.Equal("1,2,9", Fired(lua));
    }

    [Fact]
    public void A_failing_timer_is_logged_with_its_traceback_dropped_and_the_others_still_fire()
    {
        var (world, lua, _) = Started();
        using var _w = world;
        Run(lua, "timers:Add(mark, 0, 1) timers:Add(function() error('timer broke') end, 0, 2) timers:Add(mark, 0, 3)");
        // Three frames would show a timer that kept failing, since there must be just one error.
        world.Host.Step(3);

        Assert.Equal("3,1", Fired(lua));
        var line = Assert.Single(world.Errors());
        Assert.Matches(@"^\[LuaTimerManager\.Update\] timer id=1 failed: Logic/Timers\.lua:1: timer broke\nstack traceback:(?s:.*)Logic/Timers\.lua:1: in function", line);
        // The failure left the manager out of its call: removals are accepted again.
        var id = (double)Run(lua, "return timers:Add(mark, 5, 4)")[0]!;
        Core.Instance.LuaTimerMgr!.Remove((int)id);
        // 400 frames are about 6.7 s, past the timer's 5 s, so a removal that had not worked would
        // show as a 4.
        world.Host.Step(400);
        Assert.Equal("3,1", Fired(lua));
    }

    [Fact]
    public void A_timer_releases_the_handle_it_owns_when_it_fires_or_is_removed_and_keeps_one_it_was_lent()
    {
        var (world, lua, timers) = Started();
        using var _w = world;
        LuaFunction Function() => (LuaFunction)lua.DoString("return function(n) mark(n) end")[0]!;
        LuaFunction fired = Function(), removed = Function(), cleared = Function(), lent = Function();

        timers.Remove(timers.Add(removed, 0, 2));
        timers.Add(cleared, 10, 3);
        // Called before the last two are added, so it takes only cleared.
        timers.RemoveAll();
        timers.Add(fired, 0, 1);
        timers.Add(lent, 0, 4, disposeFunc: false);
        world.Host.Step();

        Assert.Equal("4,1", Fired(lua));
        Assert.False(fired.IsAlive);
        Assert.False(removed.IsAlive);
        Assert.False(cleared.IsAlive);
        Assert.True(lent.IsAlive);
        // With disposeFunc false the handle stays with the test, which can still call it.
        lent.Call(5u);
        Assert.Equal("4,1,5", Fired(lua));
    }

    [Fact]
    public void A_timer_without_a_function_is_refused()
    {
        var (world, lua, _) = Started();
        using var _w = world;
        Assert.Equal(-1d, Run(lua, "return timers:Add(nil, 1, 0)")[0]);
        Assert.Contains("[LuaTimerManager.Add] no function to call!", world.Errors());
    }
}
