/*
 * Loads Lua script bundles through the resource facade and reads scripts back by base name. The
 * content holds one script directly under lua and one in a subfolder, which end up in separate
 * bundles, so one can fail while the other loads. Each test starts its own world, runs LoadAll
 * unless it wants the bundles unopened, and then compares the bytes read and the error lines.
 */
using System.Text;
using Engine;

namespace Client.Tests.Resources;

public sealed class ScriptBundleLoadingTests
{
    const string MainSource = "function Main() return 1 end\n";
    const string GameSource = "Game = {}\n";

    static readonly Dictionary<string, string> Content = new(ShippedContent.Minimal)
    {
        ["lua/Main.lua"] = MainSource,
        ["lua/Logic/Game.lua"] = GameSource,
    };

    static FacadeWorld Started()
    {
        var world = new FacadeWorld(Content);
        Assert.True(world.Start());
        return world;
    }

    /// <summary>
    /// Steps frames until the callback answers. Without an answer in 30 frames the result stays
    /// null, which fails both Assert.True and Assert.False, so a load that hangs cannot pass for a
    /// failed one.
    /// </summary>
    static bool? LoadAll(FacadeWorld world)
    {
        bool? result = null;
        world.Res.StartLoadAllLuaBundle(ok => result = ok);
        for (var i = 0; i < 30 && result == null; i++) world.Frame();
        return result;
    }

    [Fact]
    public void Every_script_bundle_loads_deciphered_and_each_script_is_read_by_its_base_name()
    {
        using var world = Started();
        Assert.True(LoadAll(world));

        Assert.True(world.Res.LoadLuaFileData("Main.lua.txt", out var main));
        Assert.Equal(MainSource, Encoding.UTF8.GetString(main!));
        Assert.True(world.Res.LoadLuaFileData("Game.lua.txt", out var game));
        Assert.Equal(GameSource, Encoding.UTF8.GetString(game!));
        // Read twice: the asset let go after the first read comes back from the open bundle.
        Assert.True(world.Res.LoadLuaFileData("Main.lua.txt", out _));

        // The lookup is case-sensitive. A name missing from the index gives the line with
        // "bundle11", while a listed script whose bundle is not open gives the one with
        // "bundle22".
        Assert.False(world.Res.LoadLuaFileData("main.lua.txt", out var none));
        Assert.Null(none);
        Assert.Equal(["[ResModuleInterface.LoadLuaFileData] not find lua's bundle11! lua=main.lua.txt"], world.Errors());
    }

    [Fact]
    public void A_script_bundle_that_fails_makes_the_whole_load_report_false_and_names_the_bundle()
    {
        using var world = Started();
        // The index lists "lua/Logic/..." first: that bundle loads, the one after it is damaged.
        File.WriteAllBytes(Path.Combine(AppFolders.PackageFolder, "assetbundles", "lua.vantor3d"), new byte[64]);

        // The damaged bundle was written after the start and before this load. The bundle that
        // loaded stays open despite the overall false, so Game can still be read below.
        Assert.False(LoadAll(world));
        Assert.Contains("[CoLoadAllLuaBundle] Load2 lua.vantor3d Error!!!", world.Errors());
        Assert.True(world.Res.LoadLuaFileData("Game.lua.txt", out _));
        Assert.False(world.Res.LoadLuaFileData("Main.lua.txt", out _));
        Assert.Contains("[ResModuleInterface.LoadLuaFileData] not find lua's bundle22! lua=Main.lua.txt", world.Errors());
    }

    [Fact]
    public void Before_the_script_bundles_load_a_listed_script_is_not_cached()
    {
        using var world = Started();
        // The started world knows the script from its index but has not opened its bundle, hence
        // the "bundle22" line.
        Assert.False(world.Res.LoadLuaFileData("Main.lua.txt", out _));
        Assert.Equal(["[ResModuleInterface.LoadLuaFileData] not find lua's bundle22! lua=Main.lua.txt"], world.Errors());
    }
}
