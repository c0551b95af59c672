using Lua;

/// <summary>Five typed arguments of a script call, pushed in order without an array or a boxed value.</summary>
internal readonly struct LuaArguments<T1, T2, T3, T4, T5>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5) : ILuaArguments
{
    public int Count => 5;

    public void PushTo(LuaArgumentWriter writer)
    {
        writer.Push(a1);
        writer.Push(a2);
        writer.Push(a3);
        writer.Push(a4);
        writer.Push(a5);
    }
}
