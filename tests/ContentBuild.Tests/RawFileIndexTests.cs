/*
 * Checks ResIndexMap when it indexes loose files on disk instead of a bundle list, which works
 * only in the editor. The constructor writes a small resource tree and turns the editor flag on,
 * Paths describes where to search, and InitRawFileMap fills the map that the lookups then read.
 */
using Engine;
using ZORizadizav;

namespace ContentBuild.Tests;

public sealed class RawFileIndexTests : IDisposable
{
    readonly ShellWorld world = new();
    readonly string root;

    public RawFileIndexTests()
    {
        root = Path.Combine(world.Folder, "Res");
        ShellWorld.Source(root, "ui/Hello.prefab", """{ "name": "Hello" }""");
        ShellWorld.Source(root, "a/icon.png", "1");
        ShellWorld.Source(root, "b/icon.png", "22");
        ShellWorld.Source(root, "c/Logo.PNG", "333");
        ShellWorld.Source(root, "Editor/tool.png", "x");
        EditorContext.IsEditor = true;
    }

    public void Dispose()
    {
        // The flag is static, so leaving it on would change how later tests in the run behave.
        EditorContext.IsEditor = false;
        world.Dispose();
    }

    ResSearchPath Paths()
    {
        var paths = new ResSearchPath();
        // Files below a folder named Editor are skipped, which is why tool.png is not found later.
        paths.AddSearchPath(root, null, ["Editor"], true);
        return paths;
    }

    [Fact]
    public void Loose_files_resolve_by_the_same_name_rules_as_the_bundle_index()
    {
        var map = new ResIndexMap();
        Assert.True(map.InitRawFileMap(Paths()));

        var hello = map.GetResIndexInfo("hello.PREFAB")!;
        Assert.False(hello.IsAssetBundle());
        Assert.Equal(root + "/ui/Hello.prefab", hello.mFileFullPath);
        // Two folders hold an icon.png, so the bare name is ambiguous and gives null; the full
        // path in lower case still finds one.
        Assert.Null(map.GetResIndexInfo("icon.png"));
        Assert.NotNull(map.GetResIndexInfo((root + "/B/icon.png").ToLower()));
        Assert.Equal("Logo.PNG", map.GetResIndexInfo("logo.png")!.mFileNameWithExt);
        Assert.Null(map.GetResIndexInfo("tool.png"));
        // Four files are left without the Editor one: 19 + 1 + 2 + 3 = 25 bytes.
        Assert.Contains(world.Logs, l => l.message == "[Info] InitBundleResMap2 Complete! Count=4, TotalSize=25Bytes");

        var template = AssetImporters.Import(new AssetImportContext(hello.mFileFullPath, AssetKinds.OfFile(hello.mFileNameWithExt),
            File.ReadAllBytes(hello.mFileFullPath), typeof(SceneObject), (_, _) => null));
        Assert.Equal("Hello", template!.Name);
    }

    [Fact]
    public void Outside_the_editor_the_loose_file_index_is_refused()
    {
        EditorContext.IsEditor = false;
        var map = new ResIndexMap();
        Assert.False(map.InitRawFileMap(Paths()));
        Assert.Empty(map.mResIndexMap);
    }
}
