/*
 * Calls Lua functions by dotted name through the static ScriptInterface and checks what the script
 * received and what the log says. Started launches a ClientWorld whose scripts include a small
 * Probe table; the calls then need no reference to that world, and the assertions read its
 * Messages and Errors. The cases run from working calls, through script errors and names that lead
 * to no function, to a world that was never launched. The last test goes through the
 * GlobalBehaviourMgr that a launched world provides.
 */
using Engine;

namespace Client.Tests;

public sealed class ScriptInterfaceTests
{
    /// <summary>
    /// Record counts with select('#'), so a trailing nil is still counted and printed. Fail must
    /// stay on the eighth line of this text, because the expected error and traceback both name
    /// Logic/Probe.lua:8.
    /// </summary>
    const string Scripts = """
        Probe = { value = 1 }
        function Probe.Record(...)
          local parts = {}
          for i = 1, select('#', ...) do parts[i] = tostring((select(i, ...))) end
          print('Probe.Record(' .. table.concat(parts, ', ') .. ')')
          return 'got ' .. select('#', ...)
        end
        function Probe.Fail() error('script broke') end
        """;

    /// <summary>
    /// Appends a require of Logic.Probe to the network script, so the launch itself loads the
    /// table. The caller owns the returned world and disposes it.
    /// </summary>
    static ClientWorld Started()
    {
        var world = new ClientWorld(content: ScriptContent.Sources(("Logic/Probe.lua", Scripts),
            ("Logic/Network.lua", ScriptContent.Network + "require('Logic.Probe')\n")));
        Assert.True(ScriptContent.Launch(world));
        return world;
    }

    [Fact]
    public void Calls_pass_their_arguments_in_order_and_invokes_return_the_first_result()
    {
        using var world = Started();
        ScriptInterface.Call("Probe.Record", true);
        ScriptInterface.Call("Probe.Record", 7);
        ScriptInterface.Call("Probe.Record", "a", 2.5);
        ScriptInterface.Call("Probe.Record", "panel", "button", 12);
        ScriptInterface.Call("Probe.Record", 1, 2, 3, 4u);
        // The null arrives as a third argument and prints as nil; it is not dropped from the end.
        ScriptInterface.LazyCall("Probe.Record", "x", 5, null);
        Assert.Equal("got 2", ScriptInterface.Invoke<int, int, string>("Probe.Record", 1, 2));
        Assert.Equal("got 0", ScriptInterface.Invoke<string>("Probe.Record"));

        // A lone true is a flag and not an argument, hence the empty first entry. The unsigned 4u
        // prints as plain 4.
        Assert.Equal(["Probe.Record()", "Probe.Record(7)", "Probe.Record(a, 2.5)", "Probe.Record(panel, button, 12)", "Probe.Record(1, 2, 3, 4)",
            "Probe.Record(x, 5, nil)", "Probe.Record(1, 2)", "Probe.Record()"], world.Messages().Where(m => m.StartsWith("Probe.Record(")));
        Assert.Empty(world.Errors());
    }

    /// <summary>
    /// Rows hold delegates, so no call runs until the theory has started its world. The second
    /// value is the operation name that opens the log line: one argument gives call1, while the
    /// bare flag gives call0. The Invoke rows also check that a failed call returns null.
    /// </summary>
    public static TheoryData<Action, string> Failures => new()
    {
        { () => ScriptInterface.Call("Probe.Fail", 1), "call1" },
        { () => ScriptInterface.Call("Probe.Fail", 1, 2), "call2" },
        { () => ScriptInterface.Call("Probe.Fail", 1, 2, 3), "call3" },
        { () => ScriptInterface.Call("Probe.Fail", 1, 2, 3, 4), "call4" },
        { () => ScriptInterface.LazyCall("Probe.Fail", 1, "two"), "lazycall" },
        { () => Assert.Null(ScriptInterface.Invoke<string>("Probe.Fail")), "Invoke0" },
        { () => Assert.Null(ScriptInterface.Invoke<int, string>("Probe.Fail", 1)), "Invoke1" },
        { () => Assert.Null(ScriptInterface.Invoke<int, int, string>("Probe.Fail", 1, 2)), "Invoke2" },
        { () => Assert.Null(ScriptInterface.Invoke<int, int, int, string>("Probe.Fail", 1, 2, 3)), "Invoke3" },
        { () => ScriptInterface.Call("Probe.Fail", true), "call0" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failing_script_function_is_logged_with_its_name_and_traceback_and_the_caller_goes_on(Action call, string operation)
    {
        using var world = Started();
        call();
        var line = Assert.Single(world.Errors());
        // Only the start is anchored, and (?s:.*) crosses line breaks, so other frames may stand
        // between the traceback's heading and the frame of Fail.
        Assert.Matches($@"^{operation}: Probe\.Fail ex: Logic/Probe\.lua:8: script broke\nstack traceback:(?s:.*)Logic/Probe\.lua:8: in function", line);
    }

    [Fact]
    public void Without_the_error_flag_or_a_function_nothing_is_called_and_nothing_is_reported_as_an_error()
    {
        using var world = Started();
        ScriptInterface.Call("Probe.Fail", false);
        ScriptInterface.Call("Probe.value", 1);
        // Even with the flag on, a path whose first table is missing leaves the error list empty.
        ScriptInterface.Call("Missing.Table.Function", true);
        Assert.Null(ScriptInterface.Invoke<string>("Probe.value"));
        Assert.Empty(world.Errors());
        Assert.Contains("[LuaState.GetFunction] Probe.value is not a function", world.Messages());
    }

    [Fact]
    public void Before_the_script_host_exists_a_call_does_nothing_and_logs_nothing()
    {
        // No launch follows, so there is no script host; the check is on all messages, not just
        // errors.
        using var world = new ClientWorld();
        ScriptInterface.Call("Game.OnLowMemory", true);
        ScriptInterface.Call("Game.OnApplicationFocus", true);
        Assert.Null(ScriptInterface.Invoke<string>("Game.Name"));
        Assert.Empty(world.Messages());
    }

    [Fact]
    public void Global_panel_and_click_notices_reach_the_GlobalBehaviour_table()
    {
        using var world = new ClientWorld(content: ScriptContent.Sources());
        Assert.True(ScriptContent.Launch(world));
        var forwarder = Core.Instance.GlobalBehaviourMgr!;
        var panel = new SceneObject("Bag");
        forwarder.OnPanelOnShowOverEvent("Bag", panel);
        forwarder.OnPanelOnHideOverEvent("Bag", panel);
        forwarder.OnBtnClickOverEvent("Bag", "BtnClose", 3);
        forwarder.OnTabClickOverEvent("Tabs", "TabItems", -1);
        forwarder.OnPanelEnableEvent("Bag", panel);
        forwarder.OnPanelDisEnableEvent("Bag", panel);
        forwarder.DoRayCast();

        // Seven forwarder calls leave four lines: enabling, disabling and the ray cast add none
        // here. The tab index -1 arrives unchanged.
        Assert.Equal(["GlobalBehaviour.OnUIShow(Bag)", "GlobalBehaviour.OnUIHide(Bag)", "GlobalBehaviour.OnBtnClick(Bag, BtnClose, 3)",
            "GlobalBehaviour.OnTabClick(Tabs, TabItems, -1)"], world.Messages().Where(m => m.StartsWith("GlobalBehaviour.")));
    }
}
