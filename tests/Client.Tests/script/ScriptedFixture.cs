using Lua;

namespace Client.Tests;

/// <summary>
/// Base of the fixtures that drive scripts on a VM of their own, apart from the client's: the VM, with the client's
/// bindings, is made at its first use, so a test that runs no script starts none, and the fixture disposes it.
/// </summary>
public abstract class ScriptedFixture
{
    LuaState? lua;

    public LuaState Lua
    {
        get
        {
            if (lua != null) return lua;
            lua = new LuaState();
            Client.ScriptBindings.Register(lua);
            Prepare(lua);
            return lua;
        }
    }

    /// <summary>Runs once on the new VM, before the first chunk of the test.</summary>
    protected virtual void Prepare(LuaState lua) { }

    /// <summary>A script function with the given body; its arguments are "...".</summary>
    public LuaFunction Function(string body) => (LuaFunction)Lua.DoString($"return function(...) {body} end")[0]!;

    /// <summary>Runs a chunk and gives back what it returns.</summary>
    public object?[] Run(string chunk) => Lua.DoString(chunk);

    public T Global<T>(string name) => Lua.GetGlobal<T>(name)!;

    protected void DisposeLua() => lua?.Dispose();
}
