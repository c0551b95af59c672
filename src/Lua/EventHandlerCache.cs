namespace Lua;

/// <summary>Delegates made from script functions for C# events, one per function and delegate type, counted by adds.</summary>
internal sealed class EventHandlerCache
{
    readonly Dictionary<(Type, LuaFunction), (Delegate handler, LuaFunction function, int adds)> handlers = new();
    readonly Dictionary<Delegate, (Type, LuaFunction)> keys = new(ReferenceEqualityComparer.Instance);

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
        keys[d] = key;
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
        Release(key);
        return (D)entry.handler;
    }

    /// <summary>
    /// The delegate without the parts made here, each of which gives back the add it stands for (the last one releases
    /// its function); native parts stay.
    /// </summary>
    public D? WithoutScriptHandlers<D>(D? d) where D : Delegate
    {
        if (d == null) return null;
        Delegate? rest = null;
        foreach (var part in d.GetInvocationList())
        {
            if (keys.TryGetValue(part, out var key)) Release(key);
            else rest = Delegate.Combine(rest, part);
        }
        return (D?)rest;
    }

    void Release((Type, LuaFunction) key)
    {
        var entry = handlers[key];
        if (entry.adds > 1)
        {
            handlers[key] = (entry.handler, entry.function, entry.adds - 1);
            return;
        }
        handlers.Remove(key);
        keys.Remove(entry.handler);
        entry.function.Dispose();
    }

    // A second handle of a function already held is not needed.
    static void Drop(LuaFunction f, LuaFunction held)
    {
        if (!ReferenceEquals(f, held)) f.Dispose();
    }
}
