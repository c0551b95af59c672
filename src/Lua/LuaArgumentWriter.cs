namespace Lua;

/// <summary>Pushes the arguments of one call; it lives only while the call is being made.</summary>
public readonly ref struct LuaArgumentWriter
{
    readonly IntPtr L;

    internal LuaArgumentWriter(IntPtr L) => this.L = L;

    public void Push<T>(T value) => LuaStack.Push(L, value);
}
