using System.Runtime.CompilerServices;

namespace Lua;

/// <summary>
/// Delegates the bindings made from script functions, each with the function it calls. An owner that holds such a
/// delegate releases the function when the delegate leaves its hands: replaced, removed or the owner destroyed.
/// </summary>
public static class ScriptDelegates
{
    // Weak keys: a delegate nobody holds any more takes its entry with it, and its handle goes by the finalizer.
    static readonly ConditionalWeakTable<Delegate, LuaFunction> Functions = new();

    internal static D Made<D>(D d, LuaFunction f) where D : Delegate
    {
        Functions.AddOrUpdate(d, f);
        return d;
    }

    /// <summary>Releases the script functions of the parts of the old delegate that the new one no longer holds.</summary>
    public static void ReleaseReplaced(Delegate? old, Delegate? now)
    {
        if (old == null) return;
        var kept = now?.GetInvocationList();
        foreach (var part in old.GetInvocationList())
        {
            if (kept != null && Array.IndexOf(kept, part) >= 0) continue;
            if (!Functions.TryGetValue(part, out var f)) continue;
            Functions.Remove(part);
            f.Dispose();
        }
    }

    /// <summary>The delegate without its script-made parts, whose functions are released; what native code added stays.</summary>
    public static D? WithoutScriptParts<D>(D? d) where D : Delegate
    {
        if (d == null) return null;
        Delegate? rest = null;
        foreach (var part in d.GetInvocationList())
        {
            if (Functions.TryGetValue(part, out var f))
            {
                Functions.Remove(part);
                f.Dispose();
            }
            else rest = Delegate.Combine(rest, part);
        }
        return (D?)rest;
    }
}
