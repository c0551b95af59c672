/*
 * Turns the raw bytes of text, template, clip, variant and manifest assets into engine objects.
 * RegisterAll ties an asset kind and a result type to a delegate, then hands over to
 * RenderImporters for images, materials, shaders, fonts and sounds. The JSON readers here run
 * inside Guarded, which parses the bytes and turns malformed content into an error on the import
 * context and a null result. RenderImporters reuses Guarded, Array and String for its own JSON.
 */
using System.Text.Json;

namespace Engine;

/// <summary>The engine's own importers, registered once when the registry is first used.</summary>
internal static class BuiltinImporters
{
    /// <summary>
    /// Scenes get no importer here: BundleScenes builds them through TemplateReader.ReadSceneRoots.
    /// </summary>
    public static void RegisterAll()
    {
        AssetImporters.Register(AssetKinds.Text, typeof(TextAsset), c => new TextAsset(c.Bytes));
        AssetImporters.Register(AssetKinds.Bytes, typeof(TextAsset), c => new TextAsset(c.Bytes));
        AssetImporters.Register(AssetKinds.Template, typeof(SceneObject), TemplateReader.ReadTemplate);
        AssetImporters.Register(AssetKinds.Clip, typeof(AnimationClip), ReadClip);
        AssetImporters.Register(AssetKinds.Variants, typeof(ShaderVariantCollection), ReadVariants);
        AssetImporters.Register(AssetKinds.Manifest, typeof(AssetBundleManifest), ReadManifest);
        RenderImporters.RegisterAll();
    }

    // {"frameRate": 30, "wrapMode": "Loop", "length": 1, "curves": [{"path": "Arm", "property": "localPosition.y", "keys": [[0, 0], [1, 2]]}]}
    static EngineObject? ReadClip(AssetImportContext c) => Guarded(c, root =>
    {
        var curves = new List<AnimationClipCurve>();
        foreach (var curve in Array(root, "curves"))
        {
            var keys = Array(curve, "keys").Select(k =>
            {
                // A non-number makes GetSingle throw InvalidOperationException, so one bad key
                // fails the whole clip through Guarded.
                var pair = k.EnumerateArray().Select(v => v.GetSingle()).ToArray();
                if (pair.Length != 2) throw new TemplateException("a key is [time, value]");
                return new AnimationKeyframe(pair[0], pair[1]);
            }).ToArray();
            try { curves.Add(new AnimationClipCurve(String(curve, "path") ?? "", String(curve, "property") ?? "", keys)); }
            catch (ArgumentException e) { throw new TemplateException(e.Message); }
        }
        // The name is case-sensitive: "loop" throws and fails the clip, while a missing or
        // non-string value falls back to Once.
        var wrap = String(root, "wrapMode") is { } w ? Enum.Parse<AnimationWrapMode>(w) : AnimationWrapMode.Once;
        float? length = root.TryGetProperty("length", out var l) ? l.GetSingle() : null;
        var rate = root.TryGetProperty("frameRate", out var r) ? r.GetSingle() : 30f;
        return new AnimationClip(curves, length, rate, wrap);
    });

    // {"variants": [{"shader": "UI/Default", "keywords": ["GREY"]}]}
    static EngineObject? ReadVariants(AssetImportContext c) => Guarded(c, root =>
        new ShaderVariantCollection(Array(root, "variants").Select(v => new ShaderVariant(
            String(v, "shader") ?? throw new TemplateException("a variant needs a 'shader'"),
            Array(v, "keywords").Select(k => k.GetString() ?? "").ToArray()))));

    /// <summary>
    /// Guarded's root only proves the text is a JSON object; the bytes are then parsed again with
    /// the serializer's default options, so they must satisfy both.
    /// </summary>
    static EngineObject? ReadManifest(AssetImportContext c) => Guarded(c, _ =>
        new AssetBundleManifest(JsonSerializer.Deserialize<ManifestDocument>(c.Bytes) ?? throw new TemplateException("the manifest is empty")));

    /// <summary>
    /// The document is disposed on return, so read must not leave a JsonElement in its result.
    /// Exceptions outside the filter reach the caller.
    /// </summary>
    internal static EngineObject? Guarded(AssetImportContext c, Func<JsonElement, EngineObject> read)
    {
        try
        {
            using var doc = JsonDocument.Parse(c.Bytes, TemplateReader.Options);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new TemplateException("the text must be a JSON object");
            return read(doc.RootElement);
        }
        catch (Exception e) when (e is JsonException or TemplateException or InvalidOperationException or FormatException or ArgumentException)
        {
            c.Error(e.Message);
            return null;
        }
    }

    /// <summary>
    /// A missing key or a non-array value gives an empty sequence, but e itself must be an object
    /// or TryGetProperty throws.
    /// </summary>
    internal static IEnumerable<JsonElement> Array(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Array ? v.EnumerateArray() : [];

    /// <summary>
    /// A number counts as missing, so callers apply their default or throw.
    /// </summary>
    internal static string? String(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
}
