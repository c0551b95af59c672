namespace Engine;

/// <summary>
/// Templates of the application package: "{name}.prefab" in its data folder, read once and kept detached, so
/// copies are made from them as from a loaded template. They can refer to nothing outside themselves.
/// </summary>
public static class BuiltinTemplates
{
    // By file: the package folder may be pointed elsewhere.
    static readonly Dictionary<string, SceneObject> Loaded = new(StringComparer.Ordinal);

    /// <summary>The template, or null when the package has none of that name or it cannot be read.</summary>
    public static SceneObject? Load(string name)
    {
        var path = BuiltinTexts.PathOf(name + ".prefab");
        if (path == null) return null;
        if (Loaded.TryGetValue(path, out var known) && !known.IsDestroyed) return known;
        var bytes = BuiltinTexts.LoadBytes(name + ".prefab");
        if (bytes == null) return null;
        var context = new AssetImportContext(name + ".prefab", AssetKinds.Template, bytes, typeof(SceneObject), (_, _) => null);
        var template = TemplateReader.ReadTemplate(context);
        if (template != null) Loaded[path] = template;
        return template;
    }
}
