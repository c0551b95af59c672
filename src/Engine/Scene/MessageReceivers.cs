using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// The methods a message by name reaches on a component type: an instance method of that name taking the parameter
/// (one that takes nothing is called too when the parameter is null), found once per type, name and parameter type.
/// </summary>
internal static class MessageReceivers
{
    static readonly ConcurrentDictionary<(Type type, string name, Type? parameter), MethodInfo?> Cache = new();

    const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    public static MethodInfo? Find(Type type, string name, Type? parameter) => Cache.GetOrAdd((type, name, parameter), static key =>
    {
        for (var t = key.type; t != null && t != typeof(Component); t = t.BaseType)
            foreach (var m in t.GetMethods(Instance | BindingFlags.DeclaredOnly))
            {
                if (m.Name != key.name || m.ContainsGenericParameters) continue;
                var ps = m.GetParameters();
                if (ps.Length == 1 && (key.parameter == null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsAssignableFrom(key.parameter))) return m;
                if (ps.Length == 0 && key.parameter == null) return m;
            }
        return null;
    });

    /// <summary>Calls the receivers on one object; a receiver that throws is logged and the others still hear it.</summary>
    public static int Deliver(SceneObject target, string name, object? parameter)
    {
        var heard = 0;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || Find(c.GetType(), name, parameter?.GetType()) is not { } method) continue;
            heard++;
            try { method.Invoke(c, method.GetParameters().Length == 0 ? null : [parameter]); }
            catch (TargetInvocationException e) { EngineLog.Exception(e.InnerException ?? e); }
        }
        return heard;
    }
}
