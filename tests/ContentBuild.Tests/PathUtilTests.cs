/*
 * Checks how PathUtil turns bundle names and load flavours into paths, under the shipped package
 * folder or the persistent hotres folder. Expected paths are put together from AppFolders at run
 * time, since both roots depend on the world set up for the test. One test follows the choice
 * between a downloaded and a shipped bundle; the others cover roots, path classification, refused
 * names and fixed names.
 */
using Engine;
using ZORizadizav;

namespace ContentBuild.Tests;

public sealed class PathUtilTests : IDisposable
{
    readonly ShellWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_downloaded_bundle_is_preferred_until_it_is_removed()
    {
        Directory.CreateDirectory(world.PersistentBundles);
        var downloaded = Path.Combine(world.PersistentBundles, "ui.vantor3d");
        File.WriteAllText(downloaded, "x");
        var package = AppFolders.PackageFolder;
        var persistent = AppFolders.PersistentFolder;

        Assert.Equal(persistent + "/hotres/assetbundles/ui.vantor3d", PathUtil.GetBundleFilePath("ui.vantor3d", eLoadAPIType.AssetBundleLoadFromFile));
        // The choice is made again on each call by looking for the file, so deleting the download
        // is enough to fall back to the package.
        File.Delete(downloaded);
        Assert.Equal(package + "/assetbundles/ui.vantor3d", PathUtil.GetBundleFilePath("ui.vantor3d", eLoadAPIType.AssetBundleLoadFromFile));
        Assert.Equal(package + "/assetbundles/filelist.vantor3d", PathUtil.GetFileListBundlePath(eLoadAPIType.AssetBundleLoadFromFile));
        Assert.Equal(package + "/assetbundles/assetbundles.vantor3d", PathUtil.GetManifestBundlePath(eLoadAPIType.AssetBundleLoadFromFile));
        // These two name one root outright and do not look for the file: by now it exists in
        // neither folder.
        Assert.Equal("file://" + persistent + "/hotres/assetbundles/ui.vantor3d", PathUtil.GetPersistantAssetBundleFilePath("ui.vantor3d", eLoadAPIType.WWW));
        Assert.Equal("file://" + package + "/assetbundles/ui.vantor3d", PathUtil.GetStreamingAssetBundleFilePath("ui.vantor3d", eLoadAPIType.WWW));
    }

    /// <summary>
    /// Attribute arguments must be constants, so the roots stand as placeholders until Fill
    /// replaces them. A value such as 7, which matches no flavour in the rows above, gives empty
    /// roots, not an exception.
    /// </summary>
    [Theory]
    [InlineData(eLoadAPIType.SystemIO, "{package}", "{persistent}/hotres")]
    [InlineData(eLoadAPIType.WWW, "file://{package}", "file://{persistent}/hotres")]
    [InlineData(eLoadAPIType.AssetBundleLoadFromFile, "{package}", "{persistent}/hotres")]
    [InlineData((eLoadAPIType)7, "", "")]
    public void Each_flavour_has_its_shipped_and_persistent_root(eLoadAPIType type, string shipped, string persistent)
    {
        string Fill(string s) => s.Replace("{package}", AppFolders.PackageFolder).Replace("{persistent}", AppFolders.PersistentFolder);
        Assert.Equal(Fill(shipped), PathUtil.GetStreamingAssetPath(type));
        Assert.Equal(Fill(persistent), PathUtil.GetPersistantPath(type));
    }

    /// <summary>
    /// A path with hotres counts as downloaded, but the last row has both hotres and the !assets
    /// mark of a package, and there the package wins. The third row has neither and counts as
    /// shipped.
    /// </summary>
    [Theory]
    [InlineData("/data/app/game.apk!assets/assetbundles/ui.vantor3d", true)]
    [InlineData("/home/u/.local/share/vantor/hotres/assetbundles/ui.vantor3d", false)]
    [InlineData("/opt/vantor/package/assetbundles/ui.vantor3d", true)]
    [InlineData("file:///x/hotres!assets/hotres/a", true)]
    public void Shipped_content_is_the_package_or_anything_outside_hotres(string path, bool shipped) =>
        Assert.Equal(shipped, PathUtil.IsStreamingAssetPath(path));

    /// <summary>
    /// Covers climbing out, a subfolder, the parent folder itself and an empty name. The result is
    /// an empty string with a logged error, so callers have to test for empty, not null.
    /// </summary>
    [Theory]
    [InlineData("../../etc/passwd")]
    [InlineData("sub/ui.vantor3d")]
    [InlineData("..")]
    [InlineData("")]
    public void A_bundle_name_that_is_not_a_bare_file_name_gives_no_path(string name)
    {
        Assert.Equal("", PathUtil.GetBundleFilePath(name, eLoadAPIType.AssetBundleLoadFromFile));
        Assert.Contains(world.Errors, e => e == "[PathUtil.GetBundleFilePath] not a bundle file name: " + name);
    }

    [Fact]
    public void The_fixed_names_and_the_key_setting()
    {
        // Loaders and the content builder have to agree on these names; a change on one side alone
        // would leave the index unfound.
        Assert.Equal(("assetbundles", "lua", "filelist.txt", "filelist.vantor3d", "shaderlist.txt"),
            (PathUtil.BundleDirName, PathUtil.LuaDirName, PathUtil.FileListName, PathUtil.FileListBundleName, PathUtil.ShaderListName));
        Assert.Equal("HarborLantern", PathUtil.EnLuaKey);
        Assert.Equal("Windows", PathUtil.GetBuildPlatformName());
        Assert.Equal("file://", PathUtil.FileProtocol);
    }
}
