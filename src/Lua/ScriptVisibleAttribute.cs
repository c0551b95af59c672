namespace Lua;

/// <summary>
/// Makes a class, struct or enum visible to scripts (its binding is generated), or, on a member of a class
/// that lists its members, makes that member visible.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Enum | AttributeTargets.Method
    | AttributeTargets.Property | AttributeTargets.Field | AttributeTargets.Event | AttributeTargets.Constructor, Inherited = false)]
public sealed class ScriptVisibleAttribute : Attribute
{
    /// <summary>On a type: every public member it declares, or only those marked [ScriptVisible].</summary>
    public ScriptMembers Members { get; set; } = ScriptMembers.AllPublic;

    /// <summary>On a type: also reachable by its bare name as a global.</summary>
    public bool GlobalAlias { get; set; }

    /// <summary>On a method: the name the scripts call it by, for an operation whose C# name the engine keeps protected.</summary>
    public string? Name { get; set; }
}
