namespace Engine;

/// <summary>The asset kinds a bundle records, and the kind each source file extension gets.</summary>
public static class AssetKinds
{
    public const string Template = "template";
    public const string Material = "material";
    public const string Scene = "scene";
    public const string Clip = "clip";
    public const string Shader = "shader";
    public const string Variants = "variants";
    public const string Image = "image";
    public const string Font = "font";
    public const string Sound = "sound";
    public const string Text = "text";
    public const string Bytes = "bytes";
    public const string Manifest = "manifest";

    /// <summary>Every kind above, for readers that take the one constant a recorded kind spells.</summary>
    internal static readonly string[] All = [Template, Material, Scene, Clip, Shader, Variants, Image, Font, Sound, Text, Bytes, Manifest];

    public const string SceneExtension = ".vantor";

    static readonly Dictionary<string, string> ByExtension = new(StringComparer.OrdinalIgnoreCase)
    {
        [".prefab"] = Template,
        [".mat"] = Material,
        [SceneExtension] = Scene,
        [".anim"] = Clip,
        [".shader"] = Shader,
        [".shadervariants"] = Variants,
        [".png"] = Image,
        [".jpg"] = Image,
        [".jpeg"] = Image,
        [".tga"] = Image,
        [".ttf"] = Font,
        [".otf"] = Font,
        [".wav"] = Sound,
        [".ogg"] = Sound,
        [".txt"] = Text,
        [".json"] = Text,
        [".xml"] = Text,
        [".csv"] = Text,
        [".tsv"] = Text,
        [".ini"] = Text,
        [".lua"] = Text,
    };

    /// <summary>The kind for a file name by its extension; unknown extensions are plain bytes.</summary>
    public static string OfFile(string fileName) =>
        ByExtension.TryGetValue(System.IO.Path.GetExtension(fileName), out var kind) ? kind : Bytes;

    /// <summary>Kinds whose source is JSON that may hold {"$ref": path} references.</summary>
    public static bool HoldsReferences(string kind) => kind is Template or Material or Scene;
}
