using Engine;
using ZORizadizav;

namespace ContentBuild.Tests;

public sealed class SampleContentTests : IDisposable
{
    readonly ShellWorld world = new();

    public void Dispose() => world.Dispose();

    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Shell.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Shell.slnx not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_sample_content_builds_and_its_template_finds_its_sprite_through_index_and_manifest()
    {
        // The files the content build adds beside the sources: the world map's plates name the Latin language font.
        var built = Path.Combine(world.Folder, "built");
        Directory.CreateDirectory(Path.Combine(built, "fonts"));
        File.Copy("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", Path.Combine(built, "fonts", "DejaVuSans.ttf"));
        var builder = new ContentBuilder(Path.Combine(RepositoryRoot(), "content"), world.ShippedBundles, built);
        Assert.True(builder.Build(), string.Join("\n", builder.Errors));
        var index = new ResIndexMap();
        Assert.True(world.RunRoutine(index.InitBundleResMap()));
        Assert.True(index.IsInitOk && AssetBundleDepends.InitManifest());

        var bundleName = index.GetResIndexInfo("Hello.prefab")!.mBundleInfo!.mBundleNameWithExt;
        foreach (var d in AssetBundleDepends.GetAllDepends(bundleName)!)
            Assert.NotNull(AssetBundle.LoadFromFile(PathUtil.GetBundleFilePath(d, eLoadAPIType.AssetBundleLoadFromFile)));
        var ui = AssetBundle.LoadFromFile(PathUtil.GetBundleFilePath(bundleName, eLoadAPIType.AssetBundleLoadFromFile))!;
        var hello = ui.LoadAsset<SceneObject>("Hello.prefab")!;
        Assert.Equal(8, hello.Find("Badge")!.GetComponent<SpriteRenderer>()!.Sprite!.Texture.Width);
        Assert.NotNull(index.GetLuaBundle("Main.lua.txt"));
    }
}
