using ContentBuild;
using Engine;

namespace Client.Tests.Resources;

/// <summary>Content sources built by the content tool into the package's "assetbundles" folder, as a release ships them.</summary>
public static class ShippedContent
{
    /// <summary>The least a launch needs: an index, a manifest, a shader bundle that lists no shader and the blob-shadow template.</summary>
    public static readonly IReadOnlyDictionary<string, string> Minimal = new Dictionary<string, string>
    {
        ["shaders/Start.shadervariants"] = """{ "variants": [] }""",
        ["common/Shadow.prefab"] = """{ "name": "Shadow" }""",
    };

    /// <summary>The minimal content with the text table of the default language list's only row.</summary>
    public static readonly IReadOnlyDictionary<string, string> WithLanguage = new Dictionary<string, string>(Minimal)
    {
        ["lang/Language_English.txt"] = "1\tHello\n",
    };

    /// <summary>A shader source the engine registers; its file name is the name in lower case.</summary>
    public static string Shader(string name) =>
        $$"""{ "name": "{{name}}", "fragment": "#version 330\nout vec4 c; void main() { c = vec4(1.0); }" }""";

    /// <summary>Builds the files (path under the sources to text, and to bytes for images) into the current package folder.</summary>
    public static void Ship(IReadOnlyDictionary<string, string> files, IReadOnlyDictionary<string, byte[]>? binaryFiles = null)
    {
        var sources = Path.Combine(AppFolders.PackageFolder, "..", "sources-" + Guid.NewGuid().ToString("N"));
        string Source(string path)
        {
            var full = Path.Combine(sources, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            return full;
        }
        foreach (var (path, text) in files) File.WriteAllText(Source(path), text);
        foreach (var (path, bytes) in binaryFiles ?? new Dictionary<string, byte[]>()) File.WriteAllBytes(Source(path), bytes);
        var builder = new ContentBuilder(sources, Path.Combine(AppFolders.PackageFolder, "assetbundles"));
        if (!builder.Build()) throw new InvalidOperationException(string.Join("\n", builder.Errors));
        Directory.Delete(sources, true);
    }
}
