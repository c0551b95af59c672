using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>Importers for the render and audio model: images as texture or sprite, materials, shaders, fonts and sounds.</summary>
internal static class RenderImporters
{
    public static void RegisterAll()
    {
        AssetImporters.Register(AssetKinds.Image, typeof(Texture2D), c => Texture2D.LoadImage(c.Bytes, c.ObjectName));
        AssetImporters.Register(AssetKinds.Image, typeof(Sprite), ReadSprite);
        AssetImporters.Register(AssetKinds.Material, typeof(Material), ReadMaterial);
        AssetImporters.Register(AssetKinds.Shader, typeof(Shader), ReadShader);
        AssetImporters.Register(AssetKinds.Font, typeof(Font), c => Font.FromBytes(c.Bytes, c.ObjectName));
        AssetImporters.Register(AssetKinds.Sound, typeof(AudioClip), c => AudioClip.FromBytes(c.Bytes, c.ObjectName));
    }

    // A sprite shares the texture its image gives when that is asked for, so both stay one set of pixels.
    static EngineObject? ReadSprite(AssetImportContext c)
    {
        var texture = c.Find(c.Path, typeof(Texture2D)) as Texture2D ?? Texture2D.LoadImage(c.Bytes, c.ObjectName);
        var sprite = Sprite.Create(texture);
        if (sprite != null) sprite.Name = c.ObjectName;
        return sprite;
    }

    // {"shader": "Unlit/Texture", "renderQueue": 3000, "color": [1, 1, 1, 1], "mainTexture": {"$ref": "ui/bg.png"},
    //  "mainTextureOffset": [0, 0], "mainTextureScale": [1, 1], "floats": {"_Cutoff": 0.5}, "vectors": {"_Params": [0, 0, 1, 1]},
    //  "colors": {"_Tint": [1, 0, 0]}, "textures": {"_Mask": {"$ref": "ui/mask.png"}}, "keywords": ["GREY"],
    //  "enableInstancing": true}
    static EngineObject? ReadMaterial(AssetImportContext c) => BuiltinImporters.Guarded(c, root =>
    {
        var m = new Material(BuiltinImporters.String(root, "shader") ?? throw new TemplateException("a material needs a 'shader'"));
        T Value<T>(JsonElement e) => (T)TemplateValues.Read(e, typeof(T), c)!;
        if (root.TryGetProperty("renderQueue", out var queue)) m.RenderQueue = Value<int>(queue);
        if (root.TryGetProperty("color", out var color)) m.Color = Value<Color>(color);
        if (root.TryGetProperty("mainTexture", out var main)) m.MainTexture = (Texture?)TemplateValues.Read(main, typeof(Texture), c);
        if (root.TryGetProperty("mainTextureOffset", out var offset)) m.MainTextureOffset = Value<Vector2>(offset);
        if (root.TryGetProperty("mainTextureScale", out var scale)) m.MainTextureScale = Value<Vector2>(scale);
        foreach (var p in Properties(root, "floats")) m.SetFloat(p.Name, Value<float>(p.Value));
        foreach (var p in Properties(root, "vectors")) m.SetVector(p.Name, Value<Vector4>(p.Value));
        foreach (var p in Properties(root, "colors")) m.SetColor(p.Name, Value<Color>(p.Value));
        foreach (var p in Properties(root, "textures")) m.SetTexture(p.Name, (Texture?)TemplateValues.Read(p.Value, typeof(Texture), c));
        foreach (var k in BuiltinImporters.Array(root, "keywords")) m.EnableKeyword(k.GetString() ?? "");
        if (root.TryGetProperty("enableInstancing", out var instancing)) m.EnableInstancing = Value<bool>(instancing);
        m.Name = c.ObjectName;
        return m;
    });

    // {"name": "UI/Grey", "renderQueue": 3000, "properties": {"_Strength": 1, "_Tint": [1, 1, 1, 1]},
    //  "passes": [{"vertex": "...", "fragment": "...", "blend": "Additive", "zWrite": false, "zTest": "Always"}]}
    // GLSL for the backend, registered by name; a stage is a text or an array of lines. A shader of one pass may give
    // "vertex" and "fragment" at the top instead of "passes".
    static EngineObject? ReadShader(AssetImportContext c) => BuiltinImporters.Guarded(c, root =>
    {
        var queue = root.TryGetProperty("renderQueue", out var q) ? (int)TemplateValues.Read(q, typeof(int), c)! : RenderQueues.Geometry;
        var passes = root.TryGetProperty("passes", out _)
            ? BuiltinImporters.Array(root, "passes").Select(p => ReadPass(p, c)).ToList()
            : [ReadPass(root, c)];
        var defaults = new List<MaterialProperty>();
        foreach (var p in Properties(root, "properties"))
            defaults.Add(p.Value.ValueKind == JsonValueKind.Number
                ? new MaterialProperty(p.Name, MaterialPropertyKind.Float, new Vector4(p.Value.GetSingle(), 0, 0, 0), null)
                : new MaterialProperty(p.Name, MaterialPropertyKind.Vector, (Vector4)TemplateValues.Read(p.Value, typeof(Vector4), c)!, null));
        return Shader.Register(BuiltinImporters.String(root, "name") ?? "", passes, queue, defaults)
            ?? throw new TemplateException("the shader cannot be registered");
    });

    static ShaderPass ReadPass(JsonElement e, AssetImportContext c)
    {
        var blend = e.TryGetProperty("blend", out var b) ? (BlendMode)TemplateValues.Read(b, typeof(BlendMode), c)! : BlendMode.Alpha;
        bool? zWrite = e.TryGetProperty("zWrite", out var w) ? (bool)TemplateValues.Read(w, typeof(bool), c)! : null;
        var zTest = e.TryGetProperty("zTest", out var t) ? (DepthTest)TemplateValues.Read(t, typeof(DepthTest), c)! : DepthTest.LessEqual;
        return new ShaderPass(Stage(e, "vertex"), Stage(e, "fragment"), blend, zWrite, zTest);
    }

    static string? Stage(JsonElement e, string key) =>
        !e.TryGetProperty(key, out var v) ? null
        : v.ValueKind == JsonValueKind.Array ? string.Join('\n', v.EnumerateArray().Select(line => line.GetString())) + "\n"
        : BuiltinImporters.String(e, key);

    static IEnumerable<JsonProperty> Properties(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Object ? v.EnumerateObject() : [];
}
