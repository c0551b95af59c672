/*
 * Drives a VM as a frame loop would: Update, LateUpdate and FixedUpdate fire the matching beats,
 * and Lua listeners leave traces in globals that the tests read back. MemoryLoader serves scripts
 * from a dictionary; constructing one makes it LuaFileUtils.instance, so the DoFile and Require
 * calls after it read from there. The remaining tests cover object release and a missing routine
 * driver.
 */
using ScriptBinding;

namespace Lua.Tests;

/// <summary>The VM's per-frame entries and the replaceable script loader, as the script host drives them.</summary>
public class VmEntryTests
{
    [Fact]
    public void Entries_dispatch_the_beats_with_their_times()
    {
        using var host = new ConformanceHost();
        host.Lua.DoString(@"got = {}
            UpdateBeat:Add(function(dt, udt) got[#got + 1] = 'update ' .. dt .. ' ' .. udt end)
            LateUpdateBeat:Add(function() got[#got + 1] = 'late' end)
            FixedUpdateBeat:Add(function(step) got[#got + 1] = 'fixed ' .. step end)");
        // These values are exact in binary, so Lua prints them without a rounding tail and the
        // text can be compared literally.
        host.Lua.Update(0.5f, 0.25f);
        host.Lua.LateUpdate();
        host.Lua.FixedUpdate(0.125f);
        Assert.Equal("update 0.5 0.25,late,fixed 0.125", host.Lua.DoString("return table.concat(got, ',')")[0]);
    }

    [Fact]
    public void A_failing_beat_handler_raises_after_the_others_ran()
    {
        using var host = new ConformanceHost();
        host.Lua.DoString(@"ran = 0
            UpdateBeat:Add(function() error('beat broke') end)
            UpdateBeat:Add(function() ran = ran + 1 end)
            UpdateBeat:Add(function() error('second failure') end)", "beats");
        var e = Assert.Throws<LuaException>(() => host.Lua.Update(1, 1));
        Assert.Contains("beat broke", e.Message);
        // Every failure comes back, each with the stack of the listener that raised it.
        Assert.Contains("second failure", e.ToString());
        Assert.Contains("beats:2: in function", e.ToString());
        Assert.Equal(1, host.Lua.GetGlobal<int>("ran"));
        // Failing does not end the subscriptions: the second Update raises again, and the healthy
        // listener takes ran from 1 to 2.
        Assert.Throws<LuaException>(() => host.Lua.Update(1, 1));
        Assert.Equal(2, host.Lua.GetGlobal<int>("ran"));
    }

    sealed class MemoryLoader(Dictionary<string, string> files) : LuaFileUtils
    {
        /// <summary>
        /// Holds each requested name in order, found or not, so a test can check how module names
        /// reach the loader.
        /// </summary>
        public readonly List<string> Asked = new();

        /// <summary>
        /// Null tells the caller that there is no such script, which Require reports as "not
        /// found".
        /// </summary>
        public override byte[]? ReadFile(string fileName)
        {
            Asked.Add(fileName);
            return files.TryGetValue(fileName, out var text) ? System.Text.Encoding.UTF8.GetBytes(text) : null;
        }
    }

    [Fact]
    public void A_replaced_loader_serves_require_and_DoFile()
    {
        using var host = new ConformanceHost();
        using var loader = new MemoryLoader(new() { ["Logic/Game"] = "Game = { loaded = require('Logic.Util').name }", ["Logic/Util"] = "return { name = 'util' }" });
        Assert.Same(loader, LuaFileUtils.instance);
        host.Lua.DoFile("Logic/Game");
        Assert.Equal("util", host.Lua.GetGlobal<string>("Game.loaded"));
        // The dot in 'Logic.Util' arrives as a slash, and neither name has an extension.
        Assert.Equal(new[] { "Logic/Game", "Logic/Util" }, loader.Asked);
        var e = Assert.Throws<LuaException>(() => host.Lua.Require("Logic.Missing"));
        Assert.Contains("module 'Logic.Missing' not found", e.Message);
    }

    [Fact]
    public void A_required_script_that_does_not_compile_is_an_error_naming_it()
    {
        using var host = new ConformanceHost();
        using var loader = new MemoryLoader(new() { ["Broken"] = "return = 1" });
        var e = Assert.Throws<LuaException>(() => host.Lua.Require("Broken"));
        // The script was asked for as "Broken", yet the error position names it with its .lua
        // extension.
        Assert.Contains("Broken.lua:1:", e.Message);
    }

    [Fact]
    public void Objects_that_Lua_dropped_are_released()
    {
        using var host = new ConformanceHost();
        host.Lua.DoString("for i = 1, 100 do Conformance.Calculator.Make() end");
        host.Lua.FullCollect();
        Assert.Equal(0, host.Lua.ObjectCount);
        // The global keeps the object reachable from Lua, so this one survives the full collection
        // that emptied the count before.
        host.Lua.DoString("keep = Conformance.Calculator.Same");
        host.Lua.FullCollect();
        Assert.Equal(1, host.Lua.ObjectCount);
    }

    [Fact]
    public void Starting_a_routine_without_a_driver_is_a_script_error()
    {
        using var host = new ConformanceHost();
        host.Lua.RoutineDriver = null;
        var e = Assert.Throws<LuaException>(() => host.Lua.DoString("Routine.Start(function() end)"));
        Assert.Contains("[Routine.Start] no component drives script routines", e.Message);
    }
}
