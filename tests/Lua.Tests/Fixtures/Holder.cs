using Lua;

namespace Conformance;

/// <summary>A generic base: it cannot be bound itself, so each class closed over it binds its marked members.</summary>
public abstract class Holder<T>
{
    [ScriptVisible] public T? Held;

    [ScriptVisible]
    public T? Swap(T value)
    {
        var old = Held;
        Held = value;
        return old;
    }

    /// <summary>Overridden by each holder, which marks its own form.</summary>
    public abstract string Kind { get; }

    public T? Hidden;
}

[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class NumberHolder : Holder<double>
{
    [ScriptVisible] public NumberHolder() { }

    [ScriptVisible] public override string Kind => "number";
}

[ScriptVisible]
public sealed class TextHolder : Holder<string>
{
    public override string Kind => "text";
}
