/*
 * Checks how script names lead to entries in the content bundles, first by the naming function
 * alone, then by a launched game that requires a script from a folder.
 */
using ScriptFramework;

namespace Client.Tests;

public sealed class LuaLoaderTests
{
    /// <summary>
    /// Only a slash past the first character cuts a folder off, dots stay, and just the missing
    /// part of .lua.txt is added.
    /// </summary>
    [Theory]
    [InlineData("Logic/Game", "Game.lua.txt")]
    [InlineData("UI/Logic/Game", "Game.lua.txt")]
    [InlineData("Main.lua", "Main.lua.txt")]
    [InlineData("Game.lua.txt", "Game.lua.txt")]
    [InlineData("/Game", "/Game.lua.txt")]
    [InlineData("Logic.Util", "Logic.Util.lua.txt")]
    public void A_script_is_found_in_the_bundles_by_its_base_name(string name, string entry) =>
        Assert.Equal(entry, LuaLoader.BundleEntryName(name));

    [Fact]
    public void Required_scripts_in_folders_are_read_from_the_bundles()
    {
        using var world = new ClientWorld(content: ScriptContent.Sources(
            ("Logic/Game.lua", ScriptContent.Game + "\nlocal util = require('Logic.Util')\nGame.OnInitOK = function() print('util ' .. util.name) end\n"),
            ("Logic/Util.lua", "return { name = 'from the bundle' }\n")));
        Assert.True(ScriptContent.Launch(world));
        Assert.Contains("util from the bundle", world.Messages());
    }
}
