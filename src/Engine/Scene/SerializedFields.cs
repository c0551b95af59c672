/*
 * Copies component state between two objects by reflection. Of lists a type's fields and caches
 * them per type; Copy reads each from the source, passes the value through CopyValue and sets it
 * on the target. CopyValue recurses into arrays, lists and plain serializable classes so that the
 * two objects do not share them, while engine objects go through the caller's remap.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// The fields a component keeps in a template: public ones not marked NonSerialized, and
/// non-public ones marked SerializeField. Everything else starts fresh in a copy.
/// </summary>
public static class SerializedFields
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    /// <summary>
    /// The cached array itself is handed out, so callers must not change it.
    /// </summary>
    public static FieldInfo[] Of(Type type) => Cache.GetOrAdd(type, Find);

    static FieldInfo[] Find(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            // Reflection leaves out a base class's private fields, so each level is asked for its
            // own; DeclaredOnly keeps inherited fields from being listed twice.
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute)) || typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute))) fields.Add(f);
            }
        }
        return fields.ToArray();
    }

    /// <summary>Copies every serialized field; references to engine objects pass through the remap.</summary>
    public static void Copy(object source, object target, Func<EngineObject?, EngineObject?> remap)
    {
        foreach (var f in Of(source.GetType()))
            f.SetValue(target, CopyValue(f.GetValue(source), remap));
    }

    static object? CopyValue(object? value, Func<EngineObject?, EngineObject?> remap)
    {
        switch (value)
        {
            case null: return null;
            // Never cloned here: with the remap from SceneObject, a reference inside the copied
            // tree becomes its copy and one outside stays as it is.
            case EngineObject o: return remap(o);
            case string: return value;
            case Array array:
            {
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (var i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), remap), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                // The count is only the capacity; the list starts empty and Add fills it in order.
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(CopyValue(item, remap));
                return copy;
            }
        }
        var type = value.GetType();
        // Value types, and classes not marked Serializable or lacking a public parameterless
        // constructor, are handed over as they are.
        if (type.IsValueType || !type.IsDefined(typeof(SerializableAttribute)) || type.GetConstructor(Type.EmptyTypes) == null) return value;
        // A plain serializable record is owned by the component: copy it, field by field.
        var clone = Activator.CreateInstance(type)!;
        // Unlike in Find, non-public fields need no SerializeField here.
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (!f.IsDefined(typeof(NonSerializedAttribute))) f.SetValue(clone, CopyValue(f.GetValue(value), remap));
        return clone;
    }
}
