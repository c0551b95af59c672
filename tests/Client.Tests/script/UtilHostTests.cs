/*
 * Checks Util.HasStaticMethod against a small Lua module, first with no script host and then with
 * one running, from C# and from a script.
 */
using ScriptFramework;

namespace Client.Tests;

public sealed class UtilHostTests
{
    [Fact]
    public void A_static_method_exists_only_for_a_function_of_a_running_script_host()
    {
        // Network requires Probe, so launching the host loads the module and its global table
        // exists when the names are looked up.
        using var world = new ClientWorld(content: ScriptContent.Sources(("Logic/Probe.lua", "Probe = { value = 1, Ping = function() end }\n"),
            ("Logic/Network.lua", ScriptContent.Network + "require('Logic.Probe')\n")));
        // Without a running host the answer is false, not an exception.
        Assert.False(Util.HasStaticMethod("Game.OnInitOK"));
        Assert.True(ScriptContent.Launch(world));

        // Only a function counts: Probe.value exists but is a number, a path through a missing
        // table ends in false, and so does an empty name.
        Assert.Equal([true, false, false, false], new[] { "Probe.Ping", "Probe.value", "Missing.Table.Function", "" }.Select(Util.HasStaticMethod));
        var results = Core.Instance.LuaMgr!.luaState!.DoString("return Util.HasStaticMethod('Game.OnInitOK'), Util.HasStaticMethod('Probe.Nothing')");
        Assert.Equal([true, false], results);
        // A name that isn't found is a normal answer and must not be logged as an error.
        Assert.Empty(world.Errors());
    }
}
