/*
 * Checks one LuaState end to end: the libraries a script expects are reachable, results come back
 * as .NET values, and a script error carries its chunk name, line and Lua stack trace.
 */
namespace Lua.Tests;

public class SmokeTests
{
    [Fact]
    public void Runs()
    {
        using var lua = new LuaState();
        var r = lua.DoString("print('hi', 1, nil); local v = Vector3.New(1,2,3); return 1 + 2, 'x', (v + v).y, require('cjson').encode({a=1}), require('lpeg').version(), bit.band(7, 3)");
        Assert.Equal(3.0, r[0]);
        Assert.Equal("x", r[1]);
        Assert.Equal(4.0, r[2]);
        Assert.Equal("{\"a\":1}", r[3]);
        var e = Assert.Throws<LuaException>(() => lua.DoString("local function f() error('boom') end f()", "t.lua"));
        Assert.Contains("t.lua:1: boom", e.Message);
        Assert.Contains("stack traceback", e.LuaStackTrace);
    }
}
