using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Builds object trees from template and scene JSON. A node has a name, tag, layer, active flag, local position,
/// rotation (Euler degrees or a quaternion) and scale, its components with their serialized fields, and its children.
/// The trees are built detached: nothing wakes until a copy is placed in a scene. Fields are filled once the whole
/// tree exists, so a field may name an object or component of the same tree as {"$ref": "#Child/Path"}.
/// </summary>
internal static class TemplateReader
{
    internal static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    public static SceneObject? ReadTemplate(AssetImportContext context)
    {
        try
        {
            using var doc = JsonDocument.Parse(context.Bytes, Options);
            var pending = new List<PendingFields>();
            var root = BuildNode(doc.RootElement, context, context.ObjectName, pending);
            context.FindInTree = path => path.Length == 0 ? root : root.Find(path);
            FillFields(pending, context);
            return root;
        }
        catch (Exception e) when (e is JsonException or TemplateException)
        {
            context.Error(e.Message);
            return null;
        }
    }

    /// <summary>The root objects of a scene text ({"roots": [node, ...]}), or null when it cannot be built.</summary>
    public static List<SceneObject>? ReadSceneRoots(AssetImportContext context)
    {
        try
        {
            using var doc = JsonDocument.Parse(context.Bytes, Options);
            var roots = new List<SceneObject>();
            var pending = new List<PendingFields>();
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new TemplateException("a scene must be a JSON object");
            if (doc.RootElement.TryGetProperty("roots", out var list))
            {
                if (list.ValueKind != JsonValueKind.Array) throw new TemplateException("'roots' must be an array");
                foreach (var node in list.EnumerateArray()) roots.Add(BuildNode(node, context, "New Object", pending));
            }
            // In a scene the path starts with the name of a root object.
            context.FindInTree = path =>
            {
                var slash = path.IndexOf('/');
                var first = slash < 0 ? path : path[..slash];
                var root = roots.Find(r => r.Name == first);
                return root == null || slash < 0 ? root : root.Find(path[(slash + 1)..]);
            };
            FillFields(pending, context);
            return roots;
        }
        catch (Exception e) when (e is JsonException or TemplateException)
        {
            context.Error(e.Message);
            return null;
        }
    }

    /// <summary>A component whose fields wait until the tree they may refer into is complete.</summary>
    readonly record struct PendingFields(SceneObject Owner, Component Component, string TypeName, JsonElement Fields);

    static SceneObject BuildNode(JsonElement node, AssetImportContext context, string defaultName, List<PendingFields> pending)
    {
        if (node.ValueKind != JsonValueKind.Object) throw new TemplateException("a node must be a JSON object");
        var o = new SceneObject(OptionalString(node, "name") ?? defaultName, attach: false);
        if (OptionalString(node, "tag") is { } tag) o.Tag = tag;
        if (node.TryGetProperty("layer", out var layer)) o.Layer = LayerOf(layer);
        if (node.TryGetProperty("active", out var active) && !(bool)TemplateValues.Read(active, typeof(bool), context)!) o.SetActive(false);

        if (node.TryGetProperty("components", out var components))
        {
            if (components.ValueKind != JsonValueKind.Array) throw new TemplateException($"{o.Name}: 'components' must be an array");
            foreach (var c in components.EnumerateArray()) AddComponent(o, c, context, pending);
        }

        var t = o.Transform;
        if (node.TryGetProperty("position", out var position)) t.LocalPosition = (Vector3)TemplateValues.Read(position, typeof(Vector3), context)!;
        if (node.TryGetProperty("rotation", out var rotation)) t.LocalRotation = (Quaternion)TemplateValues.Read(rotation, typeof(Quaternion), context)!;
        if (node.TryGetProperty("scale", out var scale)) t.LocalScale = (Vector3)TemplateValues.Read(scale, typeof(Vector3), context)!;

        if (node.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw new TemplateException($"{o.Name}: 'children' must be an array");
            foreach (var c in children.EnumerateArray())
            {
                var child = BuildNode(c, context, "New Object", pending);
                child.Transform.parent = t;
                t.OwnChildren.Add(child.Transform);
            }
        }
        return o;
    }

    static int LayerOf(JsonElement layer)
    {
        if (layer.ValueKind == JsonValueKind.Number && layer.TryGetInt32(out var n) && n is >= 0 and < 32) return n;
        if (layer.ValueKind == JsonValueKind.String && Layers.NameToLayer(layer.GetString()!) is var named and >= 0) return named;
        throw new TemplateException($"layer {layer.GetRawText()} is not a layer number or name");
    }

    static void AddComponent(SceneObject o, JsonElement c, AssetImportContext context, List<PendingFields> pending)
    {
        if (c.ValueKind != JsonValueKind.Object || OptionalString(c, "type") is not { } typeName)
            throw new TemplateException($"{o.Name}: a component needs a 'type'");
        var type = ComponentTypes.Find(typeName, out var error) ?? throw new TemplateException($"{o.Name}: {error}");
        var component = o.AddComponent(type);
        if (c.TryGetProperty("enabled", out var enabled)) component.Enabled = (bool)TemplateValues.Read(enabled, typeof(bool), context)!;
        if (!c.TryGetProperty("fields", out var fields)) return;
        if (fields.ValueKind != JsonValueKind.Object) throw new TemplateException($"{o.Name}/{typeName}: 'fields' must be an object");
        pending.Add(new PendingFields(o, component, typeName, fields));
    }

    static void FillFields(List<PendingFields> pending, AssetImportContext context)
    {
        foreach (var (o, component, typeName, fields) in pending)
        {
            var known = SerializedFields.Of(component.GetType());
            foreach (var f in fields.EnumerateObject())
            {
                var field = Array.Find(known, k => k.Name == f.Name);
                if (field == null)
                {
                    context.Warning($"{o.Name}/{typeName} has no serialized field '{f.Name}'");
                    continue;
                }
                try { field.SetValue(component, TemplateValues.Read(f.Value, field.FieldType, context)); }
                catch (TemplateException e) { throw new TemplateException($"{o.Name}/{typeName}.{f.Name}: {e.Message}"); }
            }
        }
        // The placement fields were written past their setters: lay the rectangles out, parents first, so that their
        // positions match them before anything copies or moves the tree.
        foreach (var p in pending)
            if (p.Component is UI.RectTransform rect) rect.ApplyPlacement();
    }

    static string? OptionalString(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) ? v.ValueKind == JsonValueKind.String ? v.GetString() : throw new TemplateException($"'{key}' must be a string") : null;
}
