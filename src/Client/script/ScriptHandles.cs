using Lua;

/// <summary>The ownership rules of script function handles that components keep: replaced ones go, one-shot ones go after their call.</summary>
internal static class ScriptHandles
{
    /// <summary>Keeps the new handle, releasing the one held unless it is the very same handle.</summary>
    public static void Replace(ref LuaFunction? held, LuaFunction? next)
    {
        if (!ReferenceEquals(held, next)) held?.Dispose();
        held = next;
    }

    public static void Release(ref LuaFunction? held)
    {
        held?.Dispose();
        held = null;
    }

    /// <summary>Calls the handle once and releases it, even when the script fails; taken first, so a re-entrant call finds nothing.</summary>
    public static void CallOnce(ref LuaFunction? held)
    {
        var f = held;
        held = null;
        if (f is not { IsAlive: true }) return;
        try { f.Call(); }
        finally { f.Dispose(); }
    }

    public static void CallOnce<T>(ref LuaFunction? held, T arg)
    {
        var f = held;
        held = null;
        if (f is not { IsAlive: true }) return;
        try { f.Call(arg); }
        finally { f.Dispose(); }
    }

    public static void CallOnce<T1, T2>(ref LuaFunction? held, T1 arg1, T2 arg2)
    {
        var f = held;
        held = null;
        if (f is not { IsAlive: true }) return;
        try { f.Call(arg1, arg2); }
        finally { f.Dispose(); }
    }
}
