using System.Reflection;

namespace Engine;

/// <summary>
/// The component types templates may name, by full name or by short name. The engine's own types are known
/// from the start; a game assembly registers its types once with <see cref="RegisterAssembly"/>.
/// </summary>
public static class ComponentTypes
{
    static readonly Dictionary<string, Type> ByFullName = new(StringComparer.Ordinal);
    // A short name two assemblies share maps to null: templates must then use the full name.
    static readonly Dictionary<string, Type?> ByShortName = new(StringComparer.Ordinal);
    static readonly HashSet<Assembly> Registered = new();

    static ComponentTypes() => RegisterAssembly(typeof(Component).Assembly);

    public static void Register(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) == null)
            throw new ArgumentException($"{type.FullName} is not a concrete component type", nameof(type));
        ByFullName[type.FullName!] = type;
        if (ByShortName.TryGetValue(type.Name, out var known) && known != type) ByShortName[type.Name] = null;
        else ByShortName[type.Name] = type;
    }

    /// <summary>Registers every public concrete component type of the assembly; a second call does nothing.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        if (!Registered.Add(assembly)) return;
        foreach (var t in assembly.GetExportedTypes())
            if (typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.IsGenericTypeDefinition && t.GetConstructor(Type.EmptyTypes) != null)
                Register(t);
    }

    /// <summary>The type, or null with the reason: unknown, or a short name that more than one type has.</summary>
    public static Type? Find(string name, out string? error)
    {
        error = null;
        if (ByFullName.TryGetValue(name, out var full)) return full;
        if (ByShortName.TryGetValue(name, out var type))
        {
            if (type != null) return type;
            error = $"component type '{name}' is ambiguous; name it with its namespace";
            return null;
        }
        error = $"unknown component type '{name}'";
        return null;
    }
}
