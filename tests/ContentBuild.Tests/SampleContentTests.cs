/*
 * Builds the repository's real content folder and follows one template through the whole chain:
 * file index, manifest, dependency bundles, then the template and its sprite. It needs the source
 * tree above the test binaries and two system fonts, and throws if any is missing.
 */
using Engine;
using ZORizadizav;

namespace ContentBuild.Tests;

public sealed class SampleContentTests : IDisposable
{
    readonly ShellWorld world = new();

    public void Dispose() => world.Dispose();

    static string RepositoryRoot()
    {
        // Climbs from the binaries until a folder holds Shell.slnx; past the file system root dir
        // is null and the loop ends in the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Shell.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("Shell.slnx not found above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_sample_content_builds_and_its_template_finds_its_sprite_through_index_and_manifest()
    {
        // The language fonts join the sources as the build step puts them there.
        var built = Path.Combine(world.Folder, "built", "fonts");
        Directory.CreateDirectory(built);
        File.Copy("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", Path.Combine(built, "DejaVuSans.ttf"));
        File.Copy("/usr/share/fonts/truetype/wqy/wqy-microhei.ttc", Path.Combine(built, "wqy-microhei.ttf"));
        // The second root is the parent of built, so the files keep "fonts" as their folder and go
        // into a bundle of that name.
        var builder = new ContentBuilder(Path.Combine(RepositoryRoot(), "content"), world.ShippedBundles, Path.GetDirectoryName(built));
        Assert.True(builder.Build(), string.Join("\n", builder.Errors));
        var index = new ResIndexMap();
        Assert.True(world.RunRoutine(index.InitBundleResMap()));
        Assert.True(index.IsInitOk && AssetBundleDepends.InitManifest());

        var bundleName = index.GetResIndexInfo("Hello.prefab")!.mBundleInfo!.mBundleNameWithExt;
        // Dependencies are loaded before the template's own bundle, so the sprite it refers to can
        // be found when the template is loaded.
        foreach (var d in AssetBundleDepends.GetAllDepends(bundleName)!)
            Assert.NotNull(AssetBundle.LoadFromFile(PathUtil.GetBundleFilePath(d, eLoadAPIType.AssetBundleLoadFromFile)));
        var ui = AssetBundle.LoadFromFile(PathUtil.GetBundleFilePath(bundleName, eLoadAPIType.AssetBundleLoadFromFile))!;
        var hello = ui.LoadAsset<SceneObject>("Hello.prefab")!;
        // Reaching a texture width of 8 shows that the reference was resolved, not just that the
        // template loaded.
        Assert.Equal(8, hello.Find("Badge")!.GetComponent<SpriteRenderer>()!.Sprite!.Texture.Width);
        Assert.NotNull(index.GetLuaBundle("Main.lua.txt"));
    }
}
