/*
 * Calls one method on a target through reflection, with the event's value or a constant stored
 * here. Invoke finds the receiver, picks the argument and its type from the mode, then has Resolve
 * search for a matching method. A missing receiver ends the call silently, while a missing method
 * is logged.
 */
using System.Reflection;

namespace Engine.UI;

/// <summary>
/// A listener wired in a template: a public method, by name, of an object or of one of its components. The component
/// is looked up by type name at each call, so a template may wire a control to a component added when it is loaded.
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    public EngineObject? target;
    public string componentType = "";
    public string method = "";
    public PersistentCallMode mode;
    public EngineObject? objectArgument;
    public int intArgument;
    public float floatArgument;
    public string stringArgument = "";
    public bool boolArgument;

    /// <summary>
    /// Holds the last method found, valid only for the receiver type in resolvedOn; a failed search
    /// leaves it null, so the next call searches again.
    /// </summary>
    [NonSerialized] MethodInfo? resolved;
    [NonSerialized] Type? resolvedOn;

    /// <summary>
    /// The component type name counts only for a scene object; another kind of target is itself the
    /// receiver.
    /// </summary>
    object? Receiver()
    {
        if (target is SceneObject o && !o.IsDestroyed)
        {
            if (string.IsNullOrEmpty(componentType)) return o;
            var type = ComponentTypes.Find(componentType, out _);
            return type == null ? null : o.GetComponent(type);
        }
        return EngineObject.IsNull(target) ? null : target;
    }

    internal void Invoke(object? eventValue, Type? eventType)
    {
        var receiver = Receiver();
        if (receiver == null) return;
        // A null object argument is typed as EngineObject, so it matches only a parameter of that
        // type or a base of it.
        var (argument, argumentType) = mode switch
        {
            PersistentCallMode.EventArgument => (eventValue, eventType),
            PersistentCallMode.Object => (EngineObject.IsNull(objectArgument) ? null : objectArgument, objectArgument?.GetType() ?? typeof(EngineObject)),
            PersistentCallMode.Int => (intArgument, typeof(int)),
            PersistentCallMode.Float => (floatArgument, typeof(float)),
            PersistentCallMode.String => (stringArgument, typeof(string)),
            PersistentCallMode.Bool => (boolArgument, typeof(bool)),
            _ => ((object?)null, (Type?)null),
        };
        var m = Resolve(receiver.GetType(), argumentType);
        if (m == null)
        {
            EngineLog.Error($"[UIEvent.Invoke] {receiver.GetType().Name} has no public method '{method}' taking {argumentType?.Name ?? "nothing"}");
            return;
        }
        m.Invoke(receiver, m.GetParameters().Length == 0 ? null : [argument]);
    }

    MethodInfo? Resolve(Type on, Type? argumentType)
    {
        if (resolved != null && resolvedOn == on) return resolved;
        resolvedOn = on;
        resolved = null;
        foreach (var m in on.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != method) continue;
            var ps = m.GetParameters();
            // Assignability does not cover numeric conversion: an int argument fits an int or
            // object parameter but not a float one. The first match wins.
            if (argumentType == null ? ps.Length == 0 : ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(argumentType))
                return resolved = m;
        }
        return null;
    }
}
