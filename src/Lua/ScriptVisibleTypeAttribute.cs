namespace Lua;

/// <summary>
/// Makes a type of another assembly (the engine layer) visible to scripts, with the members named here
/// (none named: every public member it declares). The binding is generated into the assembly that carries the attribute.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class ScriptVisibleTypeAttribute : Attribute
{
    public ScriptVisibleTypeAttribute(Type type, params string[] members)
    {
        Type = type;
        Members = members;
    }

    public Type Type { get; }

    public string[] Members { get; }

    public bool GlobalAlias { get; set; }
}
