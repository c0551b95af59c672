namespace Lua;

/// <summary>Delegates made from script functions for C# events, one per function and delegate type, counted by adds.</summary>
internal sealed class EventHandlerCache
{
    readonly Dictionary<(Type, LuaFunction), (Delegate handler, LuaFunction function, int adds)> handlers = new();

    public D Add<D>(LuaFunction f, Func<LuaFunction, D> make) where D : Delegate
    {
        var key = (typeof(D), f);
        if (handlers.TryGetValue(key, out var entry))
        {
            handlers[key] = (entry.handler, entry.function, entry.adds + 1);
            Drop(f, entry.function);
            return (D)entry.handler;
        }
        var d = make(f);
        handlers[key] = (d, f, 1);
        return d;
    }

    public D? Remove<D>(LuaFunction f) where D : Delegate
    {
        var key = (typeof(D), f);
        if (!handlers.TryGetValue(key, out var entry))
        {
            f.Dispose();
            return null;
        }
        Drop(f, entry.function);
        if (entry.adds > 1) handlers[key] = (entry.handler, entry.function, entry.adds - 1);
        else
        {
            handlers.Remove(key);
            entry.function.Dispose();
        }
        return (D)entry.handler;
    }

    // A second handle of a function already held is not needed.
    static void Drop(LuaFunction f, LuaFunction held)
    {
        if (!ReferenceEquals(f, held)) f.Dispose();
    }
}
