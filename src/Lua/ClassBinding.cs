namespace Lua;

/// <summary>
/// What one script-visible class offers: its table path, members and constructor, as generated code
/// (or a hand-written binding) declares them. Registering it builds the class table and metatables.
/// </summary>
public sealed unsafe class ClassBinding
{
    internal readonly List<(string name, IntPtr fn)> Methods = new(), StaticMethods = new();
    internal readonly List<(string name, IntPtr get, IntPtr set)> Properties = new(), StaticProperties = new();
    internal readonly List<(string name, object value)> Constants = new();
    internal IntPtr FromNew, FromCall;

    /// <param name="tablePath">Dotted path of the table that holds the class: its namespace, plus the outer class for a nested type; empty for a global.</param>
    public ClassBinding(Type type, string tablePath, string name)
    {
        Type = type;
        TablePath = tablePath;
        Name = name;
    }

    public Type Type { get; }

    public string TablePath { get; }

    public string Name { get; }

    public string FullName => TablePath.Length == 0 ? Name : TablePath + "." + Name;

    /// <summary>Also reachable as a bare global name (unless that global is taken).</summary>
    public bool GlobalAlias { get; set; }

    /// <summary>Static classes and enums have no instances, so no instance metatable.</summary>
    public bool HasInstances => !Type.IsEnum && !(Type.IsAbstract && Type.IsSealed);

    public ClassBinding Method(string name, delegate* unmanaged[Cdecl]<IntPtr, int> fn)
    {
        Methods.Add((name, (IntPtr)fn));
        return this;
    }

    public ClassBinding StaticMethod(string name, delegate* unmanaged[Cdecl]<IntPtr, int> fn)
    {
        StaticMethods.Add((name, (IntPtr)fn));
        return this;
    }

    /// <summary>An instance property or field: the getter gets (object) and pushes the value; the setter gets (object, value).</summary>
    public ClassBinding Property(string name, delegate* unmanaged[Cdecl]<IntPtr, int> get, delegate* unmanaged[Cdecl]<IntPtr, int> set)
    {
        Properties.Add((name, (IntPtr)get, (IntPtr)set));
        return this;
    }

    /// <summary>A static property or field: the getter gets nothing, the setter gets (value).</summary>
    public ClassBinding StaticProperty(string name, delegate* unmanaged[Cdecl]<IntPtr, int> get, delegate* unmanaged[Cdecl]<IntPtr, int> set)
    {
        StaticProperties.Add((name, (IntPtr)get, (IntPtr)set));
        return this;
    }

    public ClassBinding Constant(string name, double value)
    {
        Constants.Add((name, value));
        return this;
    }

    public ClassBinding Constant(string name, string value)
    {
        Constants.Add((name, value));
        return this;
    }

    public ClassBinding Constant(string name, bool value)
    {
        Constants.Add((name, value));
        return this;
    }

    /// <summary>The same constructor reached as Class.New(...) (arguments from 1) and Class(...) (from 2).</summary>
    public ClassBinding Constructor(delegate* unmanaged[Cdecl]<IntPtr, int> fromNew, delegate* unmanaged[Cdecl]<IntPtr, int> fromCall)
    {
        FromNew = (IntPtr)fromNew;
        FromCall = (IntPtr)fromCall;
        return this;
    }
}
