/*
 * Checks how BuildResConfig turns lines of semicolon-separated fields into entries, search paths
 * and a file list. Each test that needs a configuration writes it into a temporary ProjectFixture
 * and loads it through LoadConfig or LoadAndGetAllSearchFiles. The entries sit in a static list,
 * so they outlast a single load, and a failed load must leave them as they were.
 */
using System.Text;
using ZORizadizav;

namespace Client.Tests.Resources;

public class BuildResConfigTests
{
    static void WriteConfig(ProjectFixture project, params string[] lines) =>
        project.Write("Project/Assets/Config/BuildResConfig.txt", string.Join("\n", lines), Encoding.UTF8);

    [Fact]
    public void A_line_gives_its_folder_depth_extensions_and_fragments()
    {
        using var project = new ProjectFixture();
        // The fields are folder, recursion, extensions, excluded fragments and an optional forced
        // bundle name. The comment line and the blank line produce no entry.
        WriteConfig(project, "# content", "", "Assets/Res/UI;1;txt|.PNG;Editor|_bak", "Assets/Res/Fx;0;*;;fx.vantor3d", "Assets/Res/Ui/../Raw;2;;");
        var paths = new ResSearchPath();
        Assert.True(BuildResConfig.LoadConfig(paths));

        var ui = BuildResConfig.mConfigEntryList[0];
        Assert.Equal("Assets/Res/UI", ui.path);
        Assert.True(ui.recursion);
        // Extensions are lower-cased and given a leading dot, so txt and .PNG become .txt and
        // .png. They are sorted here because a set promises no order.
        Assert.Equal(new[] { ".png", ".txt" }, ui.extSet!.Order());
        Assert.Equal(new[] { "Editor", "_bak" }, ui.excludeNames);
        Assert.Equal("", ui.forceABName);

        var fx = BuildResConfig.mConfigEntryList[1];
        Assert.False(fx.recursion);
        // A star stands for no extension filter, held as null. An empty fragment field is null
        // too, whereas a missing bundle name is an empty string.
        Assert.Null(fx.extSet);
        Assert.Null(fx.excludeNames);
        Assert.Equal("fx.vantor3d", fx.forceABName);

        // Search paths get a closing slash and have parent steps resolved, so Assets/Res/Ui/../Raw
        // turns into Assets/Res/Raw/.
        Assert.Equal(new[] { "Assets/Res/UI/", "Assets/Res/Fx/", "Assets/Res/Raw/" }, paths.Select(p => p.mPath));
        // The third line has 2 in its recursion field: accepted as a whole number, but it does not
        // switch recursion on as 1 does.
        Assert.False(paths.mItems[2].recursion);
    }

    /// <summary>
    /// The rows cover a fifth field that is present but empty, a bundle name with the wrong
    /// extension, a line with too few fields and a recursion field that is not a number.
    /// </summary>
    [Theory]
    [InlineData("Assets/Res;1;png;;", "BuildResConfig Invalid Force AssetBundle Name! t=Assets/Res;1;png;;")]
    [InlineData("Assets/Res;1;png;;ui.zip", "BuildResConfig Invalid Force AssetBundle Name! t=Assets/Res;1;png;;ui.zip")]
    [InlineData("Assets/Res;1;png", "BuildResConfig Split Error2! t=Assets/Res;1;png")]
    [InlineData("Assets/Res;yes;png;", "[BuildResConfig.LoadConfig] recursion is not a whole number! t=Assets/Res;yes;png;")]
    public void A_bad_line_stops_the_configuration_and_keeps_the_entries_held(string badLine, string error)
    {
        using var project = new ProjectFixture();
        WriteConfig(project, "Assets/Keep;1;;");
        Assert.True(BuildResConfig.LoadConfig(null));
        // The good line comes before the bad one, so the test shows that entries already read are
        // discarded too: neither the list nor the search paths receive Assets/Good.
        WriteConfig(project, "Assets/Good;1;;", badLine);

        var paths = new ResSearchPath();
        Assert.False(BuildResConfig.LoadConfig(paths));
        Assert.Contains(error, project.Log.Errors);
        Assert.Equal(new[] { "Assets/Keep" }, BuildResConfig.mConfigEntryList.Select(e => e.path));
        Assert.Empty(paths);
    }

    [Fact]
    public void The_bundle_extension_setting_names_the_forced_bundles_and_the_manifest()
    {
        using var project = new ProjectFixture();
        // The extension is a static setting shared with other tests, so it is restored in the
        // finally block even when an assertion fails.
        var saved = ResModule.AssetBundleExt;
        ResModule.AssetBundleExt = ".bundle";
        try
        {
            WriteConfig(project, "Assets/Res/Fx;0;*;;fx.bundle");
            Assert.True(BuildResConfig.LoadConfig(null));
            Assert.Equal("fx.bundle", BuildResConfig.mConfigEntryList.Single().forceABName);
            // The name accepted under the usual setting is now refused, since forced names are
            // checked against the current extension.
            WriteConfig(project, "Assets/Res/Fx;0;*;;fx.vantor3d");
            Assert.False(BuildResConfig.LoadConfig(null));
            Assert.EndsWith("/assetbundles/assetbundles.bundle", PathUtil.GetManifestBundlePath(eLoadAPIType.AssetBundleLoadFromFile));
        }
        finally { ResModule.AssetBundleExt = saved; }
    }

    [Fact]
    public void A_missing_or_empty_configuration_is_an_error()
    {
        using var project = new ProjectFixture();
        Assert.False(BuildResConfig.LoadConfig(null));
        // No lines are passed, which writes an empty file. It gives the same error as the missing
        // one, hence the count of two.
        WriteConfig(project);
        Assert.False(BuildResConfig.LoadAndGetAllSearchFiles(out var files));
        Assert.Empty(files);
        Assert.Equal(2, project.Log.Errors.Count(e => e == "BuildResConfig.Load Errror!"));
    }

    /// <summary>
    /// Editor excludes when a slash or dot follows it, but not inside Editors or at the end of the
    /// path. Only its first occurrence is judged: in a/Editors/Editor/b.png the first hit is
    /// followed by s, so the later folder does not matter. The _bak fragment also excludes within
    /// _bakery.
    /// </summary>
    [Theory]
    [InlineData("a/Editor/b.png", true)]
    [InlineData("a/Editor.png", true)]
    [InlineData("a/Editors/b.png", false)]
    [InlineData("a/x/Editor", false)]
    [InlineData("a/Editors/Editor/b.png", false)]
    [InlineData("a/icon_bak.png", true)]
    [InlineData("a/_bakery/b.png", true)]
    [InlineData("a/b.png", false)]
    public void Fragments_exclude_at_their_first_occurrence_when_a_mark_bounds_them(string path, bool excluded) =>
        Assert.Equal(excluded, BuildResConfig.IsExcluded(path, new[] { "Editor", "_bak" }));

    [Fact]
    public void All_search_files_skip_meta_and_excluded_files_and_take_the_last_forced_name()
    {
        using var project = new ProjectFixture();
        var res = project.PathOf("res");
        foreach (var file in new[] { "a.png", "a.png.meta", "Editor/e.png", "sub/b.txt", "sub/c.png" })
            project.Write("res/" + file, file);
        WriteConfig(project, $"{res};1;;Editor", $"{res}/sub;0;png;;sub.vantor3d");

        Assert.True(BuildResConfig.LoadAndGetAllSearchFiles(out var files));
        Assert.Equal(new Dictionary<string, string>
        {
            [res + "/a.png"] = "",
            [res + "/sub/b.txt"] = "",
            [res + "/sub/c.png"] = "sub.vantor3d",
        }, files);
    }
}
