/*
 * Runs ContentBuilder over small source trees written into a temporary world and opens the
 * resulting bundles to check them. Source writes the input files, SampleTree lays out a full valid
 * tree, and Build runs the builder and stops the test with its errors if it fails. The tests then
 * read the file index, manifest, shader list and script bundles back through AssetBundle. Broken
 * trees go through the builder directly, since there a failed build is the expected result.
 */
using Engine;

namespace ContentBuild.Tests;

public sealed class ContentBuilderTests : IDisposable
{
    readonly ShellWorld world = new();
    readonly string source;
    readonly string output;

    public ContentBuilderTests()
    {
        source = Path.Combine(world.Folder, "content");
        // The folder is only named here, not created, so a failing build can be shown to have
        // written nothing.
        output = Path.Combine(world.Folder, "out", "assetbundles");
    }

    public void Dispose() => world.Dispose();

    void Source(string path, string text) => ShellWorld.Source(source, path, text);

    /// <summary>
    /// The doubled dollar sign makes single braces plain JSON text and double braces the inserted
    /// path. The path is relative to the root of the sources.
    /// </summary>
    static string Ref(string path) => $$"""{ "type": "Holder", "fields": { "other": { "$ref": "{{path}}" } } }""";

    /// <summary>
    /// Makes the chain top to mid to base for the dependency tests, plus scenes, scripts and
    /// shaders, which get special treatment. The file under data has no bundle or index line in the
    /// expected results, so it also checks that this folder is left out.
    /// </summary>
    void SampleTree()
    {
        Source("data/StaticConfig.txt", "{}");
        Source("base/words.txt", "hello");
        Source("mid/Mid.prefab", $$"""{ "components": [{{Ref("base/words.txt")}}] }""");
        Source("top/Top.prefab", $$"""{ "components": [{{Ref("mid/Mid.prefab")}}] }""");
        Source("scenes/Town.vantor", """{ "roots": [] }""");
        Source("lua/Main.lua", "function Main() end");
        Source("lua/Logic/Game.lua", "Game = {}");
        Source("shaders/unlit.shader", """{ "name": "Unlit/Color" }""");
        Source("shaders/ui.shadervariants", """{ "variants": [] }""");
    }

    /// <summary>
    /// Joins the builder's errors into the assertion message, so an unexpected failure shows its
    /// cause. The builder is returned because the shader bundle's name has to be read from it.
    /// </summary>
    ContentBuilder Build()
    {
        var builder = new ContentBuilder(source, output);
        Assert.True(builder.Build(), string.Join("\n", builder.Errors));
        return builder;
    }

    [Fact]
    public void The_layout_holds_every_bundle_the_index_and_the_manifest()
    {
        SampleTree();
        var builder = Build();
        // A top folder becomes one bundle, while a script subfolder gets its own: lua/Logic turns
        // into lua_logic. Ordinal order keeps the list the same under any culture.
        Assert.Equal(
            ["assetbundles.vantor3d", "base.vantor3d", "filelist.vantor3d", "lua.vantor3d", "lua_logic.vantor3d", "mid.vantor3d", "scenes.vantor3d", builder.ShaderBundleName, "top.vantor3d"],
            Directory.GetFiles(output).Select(Path.GetFileName).Order(StringComparer.Ordinal));

        var index = AssetBundle.LoadFromFile(Path.Combine(output, "filelist.vantor3d"))!.LoadAsset<TextAsset>("filelist.txt")!.Text;
        // Each line is path|bundle. Scripts gain a .txt ending, and shaderlist.txt has a line
        // although no source holds it, because the builder makes it. The shader bundle's real name
        // is replaced by a fixed one before comparing.
        Assert.Equal(
            "base/words.txt|base.vantor3d\nlua/Logic/Game.lua.txt|lua_logic.vantor3d\nlua/Main.lua.txt|lua.vantor3d\nmid/Mid.prefab|mid.vantor3d\n" +
            "scenes/Town.vantor|scenes.vantor3d\nshaders/shaderlist.txt|shader.linux.vantor3d\nshaders/ui.shadervariants|shader.linux.vantor3d\n" +
            "shaders/unlit.shader|shader.linux.vantor3d\ntop/Top.prefab|top.vantor3d\n",
            index.Replace(builder.ShaderBundleName, "shader.linux.vantor3d"));

        var shaders = AssetBundle.LoadFromFile(Path.Combine(output, builder.ShaderBundleName))!;
        // Pairs the name declared inside the shader with its file name; the variants file is not
        // listed.
        Assert.Equal("Unlit/Color|unlit.shader\n", shaders.LoadAsset<TextAsset>("shaderlist.txt")!.Text);
        Assert.NotNull(shaders.LoadAsset<ShaderVariantCollection>("ui.shadervariants"));
        Assert.True(AssetBundle.LoadFromFile(Path.Combine(output, "scenes.vantor3d"))!.IsStreamedSceneAssetBundle);
    }

    [Fact]
    public void Built_files_join_the_sources_where_they_stand_and_may_not_stand_in_both()
    {
        SampleTree();
        var built = Path.Combine(world.Folder, "built");
        ShellWorld.Source(built, "map/map.bytes", "cells");
        // Near.prefab stands in the second root but shares the folder name mid, so it lands in the
        // same bundle as Mid.prefab from the first.
        ShellWorld.Source(built, "mid/Near.prefab", $$"""{ "components": [{{Ref("map/map.bytes")}}] }""");
        Assert.True(new ContentBuilder(source, output, built).Build());
        var map = AssetBundle.LoadFromFile(Path.Combine(output, "map.vantor3d"))!;
        Assert.Equal("cells", map.LoadAsset<TextAsset>("map.bytes")!.Text);
        var index = AssetBundle.LoadFromFile(Path.Combine(output, "filelist.vantor3d"))!.LoadAsset<TextAsset>("filelist.txt")!.Text;
        Assert.Contains("mid/Near.prefab|mid.vantor3d\n", index);

        // The same relative path now stands in both roots. The build fails instead of letting one
        // win.
        ShellWorld.Source(built, "base/words.txt", "again");
        var twice = new ContentBuilder(source, output, built);
        Assert.False(twice.Build());
        Assert.Contains(twice.Errors, e => e.StartsWith("base/words.txt: stands both in", StringComparison.Ordinal));
    }

    [Fact]
    public void The_manifest_lists_direct_dependencies_and_all_of_them_deepest_first()
    {
        SampleTree();
        Build();
        var manifest = AssetBundle.LoadFromFile(Path.Combine(output, "assetbundles.vantor3d"))!.LoadAsset<AssetBundleManifest>(ManifestDocument.AssetName)!;
        // Only mid is referred to directly; base is reached through it and shows up in the full
        // list alone.
        Assert.Equal(["mid.vantor3d"], manifest.GetDirectDependencies("top.vantor3d"));
        Assert.Equal(["base.vantor3d", "mid.vantor3d"], manifest.GetAllDependencies("top.vantor3d"));
        Assert.Empty(manifest.GetAllDependencies("base.vantor3d"));
        Assert.Contains("filelist.vantor3d", manifest.GetAllAssetBundles());
    }

    [Fact]
    public void Two_builds_of_the_same_sources_are_byte_identical()
    {
        SampleTree();
        Build();
        var first = Directory.GetFiles(output).Order().Select(File.ReadAllBytes).ToList();
        // The changed file time would alter the second output if times got into a bundle.
        File.SetLastWriteTimeUtc(Path.Combine(source, "base/words.txt"), DateTime.UtcNow.AddDays(-3));
        Build();
        var second = Directory.GetFiles(output).Order().Select(File.ReadAllBytes).ToList();
        // Compares the file contents byte by byte, in path order, so a file added, lost or changed
        // would fail.
        Assert.Equal(first, second);
    }

    [Fact]
    public void Script_bundles_are_enciphered_and_read_back_from_memory_with_the_key()
    {
        SampleTree();
        Build();
        var stored = File.ReadAllBytes(Path.Combine(output, "lua_logic.vantor3d"));
        // The stored bytes are not readable as a bundle until they are decrypted, so a loader has
        // to go through memory for scripts instead of opening the file.
        Assert.Null(AssetBundle.LoadFromMemory(stored));
        var bundle = AssetBundle.LoadFromMemory(AETXX.Decrypt(stored, ScriptCipherSettings.Key))!;
        Assert.Equal("Game = {}", bundle.LoadAsset<TextAsset>("Game.lua.txt")!.Text);
    }

    /// <summary>
    /// Each row holds the start of the expected error, the files to create and one body for all of
    /// them. An empty body lets the test choose by file name. The carriage return is real in the
    /// file name but written as \r in the message.
    /// </summary>
    public static TheoryData<string, string[], string> Broken => new()
    {
        { "dependency cycle: a.vantor3d -> b.vantor3d -> a.vantor3d", ["a/A.prefab", "b/B.prefab"], "" },
        { "duplicate script name Util.lua.txt: lua/A/Util.lua and lua/B/Util.lua", ["lua/A/Util.lua", "lua/B/Util.lua"], "" },
        { "broken reference: a/A.prefab refers to b/Gone.prefab, which is not in the sources", ["a/A.prefab"], "" },
        { "a/bad\\r.txt: the name holds a carriage return", ["a/bad\r.txt"], "" },
        { "scenes.vantor3d mixes scenes and other assets (scenes/notes.txt)", ["scenes/Town.vantor", "scenes/notes.txt"], "" },
        { "loose.txt: a file at the top of the sources belongs to no bundle", ["loose.txt"], "" },
        { "a/A.prefab: not valid JSON", ["a/A.prefab"], "{ nope" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_sources_fail_with_a_clear_message_and_write_nothing(string message, string[] files, string text)
    {
        foreach (var f in files)
        {
            // The order of the arms matters: A refers to B only when B is in the row, which closes
            // the cycle. Otherwise the later arm points A at a prefab that does not exist.
            var body = text.Length > 0 ? text : f switch
            {
                "a/A.prefab" when files.Contains("b/B.prefab") => $$"""{ "components": [{{Ref("b/B.prefab")}}] }""",
                "b/B.prefab" => $$"""{ "components": [{{Ref("a/A.prefab")}}] }""",
                "a/A.prefab" => $$"""{ "components": [{{Ref("b/Gone.prefab")}}] }""",
                "scenes/Town.vantor" => """{ "roots": [] }""",
                _ => "x",
            };
            Source(f, body);
        }
        var builder = new ContentBuilder(source, output);
        Assert.False(builder.Build());
        // Only the start is compared, as a message may go on with details the row does not give.
        Assert.Contains(builder.Errors, e => e.StartsWith(message));
        // All the checks have to run before the first write, or a failed build would leave a
        // partial output folder.
        Assert.False(Directory.Exists(output));
    }
}
