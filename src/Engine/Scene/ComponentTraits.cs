/*
 * Reflects over a component type when the cache has no entry for it and keeps the flags, which the
 * runtime reads to choose the callback lists a live component joins.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Which life-cycle callbacks a component type overrides, found once per type so the frame loop skips the rest.</summary>
internal sealed class ComponentTraits
{
    static readonly ConcurrentDictionary<Type, ComponentTraits> Cache = new();

    public bool Update, LateUpdate, FixedUpdate, Focus, Pause, Quit;

    public static ComponentTraits Of(Type type) => Cache.GetOrAdd(type, t => new ComponentTraits(t));

    ComponentTraits(Type type)
    {
        // The names must match Component's virtual methods: a mismatch raises no error, the flag
        // just stays false and the callback is never dispatched.
        Update = Overrides(type, "Update");
        LateUpdate = Overrides(type, "LateUpdate");
        FixedUpdate = Overrides(type, "FixedUpdate");
        Focus = Overrides(type, "OnApplicationFocus", typeof(bool));
        Pause = Overrides(type, "OnApplicationPause", typeof(bool));
        Quit = Overrides(type, "OnApplicationQuit");
    }

    static bool Overrides(Type type, string method, params Type[] args)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
        // A method hiding Update with "new" has itself as base definition, so it doesn't count; an
        // override inherited from an intermediate base type does.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
