/*
 * Turns parsed JSON values into boxed .NET values that reflection can assign to component fields.
 * Read is the entry point: it picks a helper by the target type, and arrays, lists and records
 * call Read again for their elements and fields, so nesting follows the JSON. No state is kept
 * here; the import context is passed along to resolve references and take warnings. A value that
 * does not fit its type ends in a TemplateException, which makes TemplateReader give up the whole
 * tree, while an unknown record field only draws a warning.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads one JSON value as a field's type: numbers, booleans, texts, enums (name or number), vectors, quaternions,
/// colours and rectangles as number arrays, arrays and lists, serializable records as objects, and engine objects
/// as {"$ref": "asset path"} or, inside the same tree, {"$ref": "#Child/Path"} ("#" alone is the root).
/// </summary>
internal static class TemplateValues
{
    public const string ReferenceKey = "$ref";

    /// <summary>
    /// The order of the tests matters: bool is a primitive and the generic List is itself marked
    /// serializable, so both must be handled before the broader number and record cases.
    /// </summary>
    public static object? Read(JsonElement e, Type type, AssetImportContext context)
    {
        if (typeof(EngineObject).IsAssignableFrom(type)) return ReadReference(e, type, context);
        if (type == typeof(string)) return e.ValueKind == JsonValueKind.Null ? null : e.ValueKind == JsonValueKind.String ? e.GetString() : throw Mismatch(e, type);
        if (type == typeof(bool)) return e.ValueKind switch { JsonValueKind.True => true, JsonValueKind.False => false, _ => throw Mismatch(e, type) };
        if (type.IsEnum) return ReadEnum(e, type);
        if (type.IsPrimitive || type == typeof(decimal)) return ReadNumber(e, type);
        if (type == typeof(Vector2)) { var v = Numbers(e, type, 2); return new Vector2(v[0], v[1]); }
        if (type == typeof(Vector3)) { var v = Numbers(e, type, 3); return new Vector3(v[0], v[1], v[2]); }
        if (type == typeof(Vector4)) { var v = Numbers(e, type, 4); return new Vector4(v[0], v[1], v[2], v[3]); }
        if (type == typeof(Quaternion)) return ReadRotation(e);
        if (type == typeof(Color)) { var v = Numbers(e, type, 3, 4); return new Color(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1f); }
        // Goes through Color, so a Color32 field also takes three or four numbers, with alpha 1
        // when the fourth is left out.
        if (type == typeof(Color32)) return ((Color)Read(e, typeof(Color), context)!).ToColor32();
        if (type == typeof(Rect)) { var v = Numbers(e, type, 4); return new Rect(v[0], v[1], v[2], v[3]); }
        if (type.IsArray) return ReadArray(e, type.GetElementType()!, context);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var items = ReadArray(e, type.GetGenericArguments()[0], context);
            // The length is passed as the list's capacity; the list still starts empty and is
            // filled by Add.
            var list = (IList)Activator.CreateInstance(type, items.Length)!;
            foreach (var item in items) list.Add(item);
            return list;
        }
        // A struct may declare no parameterless constructor that reflection can find, yet can
        // still be created, so only classes are asked for one.
        if (type.IsDefined(typeof(SerializableAttribute)) && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) != null))
            return ReadRecord(e, type, context);
        throw new TemplateException($"fields of type {type.Name} cannot be stored in a template");
    }

    static EngineObject? ReadReference(JsonElement e, Type type, AssetImportContext context)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(ReferenceKey, out var path) || path.ValueKind != JsonValueKind.String)
            throw new TemplateException($"a {type.Name} must be null or {{\"{ReferenceKey}\": \"asset path\"}}");
        var text = path.GetString()!;
        // "#Child/Path" is looked up as "Child/Path" and "#" as the empty path. A miss inside the
        // tree is an error here, while an asset path returns whatever the context answers.
        if (text.StartsWith('#'))
            return context.ResolveInTree(text[1..], type) ?? throw new TemplateException($"'{text}' names no {type.Name} in this tree");
        return context.Resolve(text, type);
    }

    static object ReadEnum(JsonElement e, Type type)
    {
        // Names must match in case.
        if (e.ValueKind == JsonValueKind.String && Enum.TryParse(type, e.GetString(), ignoreCase: false, out var named)) return named!;
        // A number need not equal a named member, so combined flags can be stored.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var n)) return Enum.ToObject(type, n);
        throw Mismatch(e, type);
    }

    static object ReadNumber(JsonElement e, Type type)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Mismatch(e, type);
        try
        {
            if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
                return Convert.ChangeType(e.GetDouble(), type, CultureInfo.InvariantCulture);
            // Whole-number fields take whole numbers only: 1.5 in an int field is a content error, not 1.
            if (!e.TryGetInt64(out var whole)) throw Mismatch(e, type);
            // A whole number outside the field's range overflows here, such as 300 for a byte, and
            // is reported as a mismatch.
            return Convert.ChangeType(whole, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException) { throw Mismatch(e, type); }
        catch (InvalidCastException) { throw Mismatch(e, type); }
    }

    static object ReadRotation(JsonElement e)
    {
        var v = Numbers(e, typeof(Quaternion), 3, 4);
        // Four numbers are x, y, z, w and are scaled to unit length: [0, 0, 0, 2] becomes (0, 0,
        // 0, 1).
        return v.Length == 3 ? RotationMath.Euler(v[0], v[1], v[2]) : Quaternion.Normalize(new Quaternion(v[0], v[1], v[2], v[3]));
    }

    static float[] Numbers(JsonElement e, Type type, int count, int? orCount = null)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Mismatch(e, type);
        var length = e.GetArrayLength();
        // Without orCount the second comparison is with null and holds for any length, so only
        // count is accepted.
        if (length != count && length != orCount) throw Mismatch(e, type);
        var values = new float[length];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number) throw Mismatch(e, type);
            values[i++] = item.GetSingle();
        }
        return values;
    }

    static Array ReadArray(JsonElement e, Type elementType, AssetImportContext context)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Mismatch(e, elementType.MakeArrayType());
        var array = Array.CreateInstance(elementType, e.GetArrayLength());
        var i = 0;
        foreach (var item in e.EnumerateArray()) array.SetValue(Read(item, elementType, context), i++);
        return array;
    }

    static object ReadRecord(JsonElement e, Type type, AssetImportContext context)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Mismatch(e, type);
        // A struct is held boxed as object, so that SetValue changes this one instance and not a
        // copy. Fields the JSON leaves out keep the values they were created with.
        var record = Activator.CreateInstance(type)!;
        foreach (var p in e.EnumerateObject())
        {
            // Private fields are found as well as public ones. A name repeated in the JSON is set
            // twice, and the last value stays.
            var field = type.GetField(p.Name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            if (field == null || field.IsDefined(typeof(NonSerializedAttribute)))
            {
                context.Warning($"{type.Name} has no serialized field '{p.Name}'");
                continue;
            }
            field.SetValue(record, Read(p.Value, field.FieldType, context));
        }
        return record;
    }

    /// <summary>
    /// Returns the exception rather than throwing it, so callers can write the throw inside an
    /// expression. Long JSON is cut to 40 characters to keep the message readable.
    /// </summary>
    static TemplateException Mismatch(JsonElement e, Type type)
    {
        var text = e.GetRawText();
        return new TemplateException($"{(text.Length > 40 ? text[..40] + "..." : text)} is not a {type.Name}");
    }
}
