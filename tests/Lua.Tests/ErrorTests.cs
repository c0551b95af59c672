namespace Lua.Tests;

/// <summary>Errors in both directions: script errors reach C# with their traceback, and the stack is as it was.</summary>
public class ErrorTests
{
    [Fact]
    public void A_script_error_reaches_CSharp_with_message_and_traceback()
    {
        using var host = new ConformanceHost();
        var top = HandleTests.Top(host.Lua);
        var e = Assert.Throws<LuaException>(() => host.Lua.DoString("local function inner() error('deep') end\ninner()", "Logic/Game"));
        Assert.Equal("Logic/Game:1: deep", e.Message);
        Assert.Contains("stack traceback:", e.LuaStackTrace);
        Assert.Contains("Logic/Game:1: in function", e.LuaStackTrace);
        Assert.Equal(top, HandleTests.Top(host.Lua));
    }

    [Fact]
    public void Errors_from_handles_restore_the_stack()
    {
        using var host = new ConformanceHost();
        host.Lua.DoString("function bad(x) error({ code = x }) end function worse() local t = nil; return t.x end\nfunction broke() error('broke') end", "Logic/Broken");
        var top = HandleTests.Top(host.Lua);
        Assert.Throws<LuaException>(() => host.Lua.GetFunction("bad")!.Call(1));
        var e = Assert.Throws<LuaException>(() => host.Lua.GetFunction("worse")!.Invoke<int>());
        Assert.Contains("attempt to index", e.Message);
        // The handler the call names adds the script's stack to the message.
        e = Assert.Throws<LuaException>(() => host.Lua.GetFunction("broke")!.Call());
        Assert.Equal("Logic/Broken:2: broke", e.Message);
        Assert.Contains("Logic/Broken:2: in function", e.LuaStackTrace);
        Assert.Equal(top, HandleTests.Top(host.Lua));
    }

    [Fact]
    public void A_syntax_error_names_the_chunk()
    {
        using var host = new ConformanceHost();
        var e = Assert.Throws<LuaException>(() => host.Lua.DoString("x = = 1", "Broken"));
        Assert.StartsWith("Broken:1:", e.Message);
    }

    [Fact]
    public void An_error_deep_in_a_callback_chain_unwinds_through_CSharp()
    {
        using var host = new ConformanceHost();
        // Lua calls C#, which calls Lua, which raises: the inner error crosses C# as an exception and comes back as a Lua error.
        var result = host.Lua.DoString(
            "local ok, err = pcall(function() return Conformance.Calculator.CallBack(function() error('inner') end, 1) end) return ok, err");
        Assert.Equal(false, result[0]);
        Assert.Contains("inner", (string)result[1]!);
    }
}
