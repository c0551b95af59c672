namespace Lua;

/// <summary>
/// A C# event as scripts see it: obj.Changed:Add(f) and obj.Changed:Remove(f). The same script function
/// always becomes the same delegate, so removing it finds what adding it put there.
/// </summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class ScriptEvent
{
    readonly Action<LuaFunction> add, remove;

    public ScriptEvent(string name, Action<LuaFunction> add, Action<LuaFunction> remove)
    {
        Name = name;
        this.add = add;
        this.remove = remove;
    }

    public string Name { get; }

    [ScriptVisible]
    public void Add(LuaFunction handler) => add(handler);

    [ScriptVisible]
    public void Remove(LuaFunction handler) => remove(handler);

    /// <summary>The delegate for the function, made on its first add and counted per add.</summary>
    public static D Handler<D>(LuaFunction f, Func<LuaFunction, D> make) where D : Delegate =>
        LuaState.Current.EventHandlers.Add(f, make);

    /// <summary>The delegate an add made for the function, or null; the last remove releases it.</summary>
    public static D? Unhandler<D>(LuaFunction f) where D : Delegate =>
        LuaState.Current.EventHandlers.Remove<D>(f);

    /// <summary>
    /// What an owner going away keeps of its event: the handlers scripts added are dropped and their functions
    /// released, however often they were added; what native code added stays.
    /// </summary>
    public static D? WithoutScriptHandlers<D>(D? d) where D : Delegate =>
        LuaState.HasCurrent ? LuaState.Current.EventHandlers.WithoutScriptHandlers(d) : d;

    public override string ToString() => Name;
}
