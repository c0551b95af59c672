/*
 * Checks how ResIndexMap reads the shipped file index, one path|bundle line per asset, and how it
 * looks up assets, bundles and scripts afterwards. Read ships an index and runs the loading
 * routine to its end, and only then are lookups made. The other cases feed it malformed, repeated,
 * missing or empty data and check the log together with what is still usable.
 */
using ZORizadizav;

namespace ContentBuild.Tests;

public sealed class ResIndexMapTests : IDisposable
{
    readonly ShellWorld world = new();

    public void Dispose() => world.Dispose();

    ResIndexMap Read(string index)
    {
        world.ShipIndex(index);
        var map = new ResIndexMap();
        Assert.True(world.RunRoutine(map.InitBundleResMap()));
        return map;
    }

    [Fact]
    public void Names_resolve_by_file_name_in_any_case_and_shared_names_only_by_full_path()
    {
        var map = Read("ui/Foo.png|UI.vantor3d\na/icon.png|ui.vantor3d\nb/icon.png|Common.vantor3d\nlua/Main.lua.txt|lua.vantor3d\n");
        Assert.True(map.IsInitOk);
        Assert.Equal("ui/Foo.png", map.GetResIndexInfo("FOO.png")!.mFileFullPath);
        Assert.Equal("Foo.png", map.GetResIndexInfo("foo.PNG")!.mFileNameWithExt);
        Assert.Null(map.GetResIndexInfo("icon.png"));
        Assert.Equal("common.vantor3d", map.GetResIndexInfo("B/Icon.PNG")!.mBundleInfo!.mBundleNameWithExt);
        // UI.vantor3d and ui.vantor3d become one record, because bundle names are lowered as they
        // are read.
        Assert.Same(map.GetResIndexInfo("foo.png")!.mBundleInfo, map.GetResIndexInfo("a/icon.png")!.mBundleInfo);
        Assert.Equal("ui.vantor3d", map.GetBundleInfo("UI.VANTOR3D")!.mBundleNameWithExt);
        Assert.Equal("lua.vantor3d", map.GetLuaBundle("Main.lua.txt")!.mBundleNameWithExt);
        // Script lookup keeps case, unlike the asset lookup above.
        Assert.Null(map.GetLuaBundle("main.lua.txt"));
        Assert.Contains(world.Logs, l => l.message == "[Info] InitBundleResMap1 Complete! Count=4");
    }

    [Fact]
    public void A_malformed_line_is_reported_with_its_number_and_reading_goes_on()
    {
        var lines = Enumerable.Range(1, 120).Select(i => $"a{i}.png|b.vantor3d").ToArray();
        // Index 6 is the seventh line, hence i=7/120. Its third field makes it invalid, so 119 of
        // the 120 entries remain.
        lines[6] = "a.png|b.vantor3d|c";
        var map = Read(string.Join("\n", lines) + "\n");
        Assert.Contains(world.Errors, e => e == "[Error] [InitBundleResMap]Bundle List Data Format Error!!! data=a.png|b.vantor3d|c, i=7/120");
        Assert.True(map.IsInitOk);
        Assert.NotNull(map.GetResIndexInfo("a120.png"));
        Assert.Equal(119, map.mResIndexMap.Count);
    }

    [Fact]
    public void Windows_line_ends_stay_in_the_bundle_name_and_a_repeated_key_keeps_its_first_record()
    {
        var map = Read("x/a.png|ui.vantor3d\r\nx/A.png|other.vantor3d\n");
        // Lines are split at the line feed alone, so the carriage return becomes part of the
        // bundle's name and the plain name finds nothing.
        Assert.Equal("ui.vantor3d\r", map.GetResIndexInfo("a.png")!.mBundleInfo!.mBundleNameWithExt);
        Assert.Null(map.GetBundleInfo("ui.vantor3d"));
        // x/A.png lowers to the key x/a.png already holds; the second line is reported and
        // dropped.
        Assert.Contains(world.Errors, e => e == "[Error] [ResIndex.AddResInfo] Key Exist! File=x/A.png");
    }

    [Theory]
    [InlineData(null, "[Error] [InitBundleResMap]Read filelist.txt Error!!!bundlePath={0}")]
    [InlineData("", "[Error] [InitBundleResMap]Read Bundle List File Error!!!path={0}")]
    public void A_missing_or_empty_index_is_an_error_and_not_ok(string? index, string line)
    {
        var map = new ResIndexMap();
        if (index != null) world.ShipIndex(index);
        // The routine runs to its end in both cases, null meaning no index file and "" an empty
        // one. Only IsInitOk tells a caller that loading failed.
        Assert.True(world.RunRoutine(map.InitBundleResMap()));
        Assert.False(map.IsInitOk);
        Assert.Contains(world.Errors, e => e == string.Format(line, PathUtil.GetFileListBundlePath(eLoadAPIType.AssetBundleLoadFromFile)));
    }
}
