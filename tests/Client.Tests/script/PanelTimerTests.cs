/*
 * Checks in which frame a panel's timer functions run, what happens when they change or destroy
 * their own panel, and when their handles are released. The constructor puts a probe panel under a
 * holder object and gives the script state an empty calls table. Each test registers functions
 * that append their name to that table, steps frames and compares the joined names.
 */
using Engine;
using Lua;
using ScriptFramework;

namespace Client.Tests;

/// <summary>A panel component's named timers driven by script functions; the calls land in the script table "calls".</summary>
public sealed class PanelTimerTests : IDisposable
{
    readonly ClientWorld world = new();
    readonly LuaState lua = new();
    readonly SceneObject holder = new("Layer_Game");
    readonly LuaBehaviour panel;

    public PanelTimerTests()
    {
        Client.ScriptBindings.Register(lua);
        lua.DoString("calls = {}");
        lua.SetGlobal("holder", holder.Transform);
        var obj = new SceneObject("Probe");
        obj.Transform.SetParent(holder.Transform);
        panel = obj.AddComponent<LuaBehaviour>();
    }

    public void Dispose()
    {
        lua.Dispose();
        world.Dispose();
    }

    /// <summary>
    /// The text runs as a chunk whose one result is the function, so the body sees globals by name,
    /// such as holder or added, when it is called.
    /// </summary>
    LuaFunction Function(string body) => (LuaFunction)lua.DoString($"return function() {body} end")[0]!;

    /// <summary>A timer whose function notes its name, then runs the rest of the body.</summary>
    LuaFunction Noting(string name, string then = "") => Function($"table.insert(calls, '{name}') {then}");

    string Calls() => (string)lua.DoString("return table.concat(calls, ',')")[0]!;

    [Fact]
    public void A_failing_timer_is_logged_and_dropped_while_the_others_go_on()
    {
        // The name is noted before the error is raised, so "bad" appears among the calls although
        // its function fails.
        var failing = Noting("bad", "error('boom')");
        panel.AddTimerEvent("bad", 0, failing, false);
        panel.AddTimerEvent("good", 0, Noting("good"), true);

        world.Frame();
        world.Frame();
        // Added after two frames, so it can run only in the third, by which time the repeating
        // "good" has run three times.
        panel.AddTimerEvent("late", 0, Noting("late"), false);
        world.Frame();

        // Timers due in one run fire in no promised order.
        Assert.Equal(["bad", "good", "good", "good", "late"], Calls().Split(',').Order());
        Assert.Single(world.Errors(), e => e.StartsWith("[LuaBehaviour.RunTimer] ProbePanel timer bad failed: ") && e.Contains("boom"));
        Assert.False(failing.IsAlive);
    }

    [Fact]
    public void A_panel_destroyed_by_its_own_timer_calls_no_other_timer_and_releases_them_all()
    {
        var later = Noting("later");
        var waiting = Noting("waiting");
        var destroyer = Noting("destroy", "Util.ClearChild(holder)");
        panel.AddTimerEvent("destroy", 0, destroyer, false);
        panel.AddTimerEvent("later", 0, later, true);
        // An interval of 30 does not come due within the two frames, so this handle is released by
        // the panel's destruction and not by a run.
        panel.AddTimerEvent("waiting", 30, waiting, true);

        world.Frame();
        world.Frame();

        Assert.Equal("destroy", Calls());
        Assert.False(panel);
        Assert.All([destroyer, later, waiting], f => Assert.False(f.IsAlive));
    }

    [Fact]
    public void Changes_made_by_timer_functions_wait_for_the_end_of_the_run()
    {
        lua.SetGlobal("panel", panel);
        lua.SetGlobal("added", Noting("added"));
        // "first" removes "second" before the walk reaches it and adds "added", which waits for the next run.
        panel.AddTimerEvent("first", 0, Noting("first", "panel:RemoveTimerEvent('second') panel:AddTimerEvent('added', 0, added, false)"), false);
        panel.AddTimerEvent("second", 0, Noting("second"), true);

        world.Frame();
        Assert.Equal("first", Calls());
        world.Frame();
        // The third frame shows that "added", registered without repeating, ran just once.
        world.Frame();
        Assert.Equal("first,added", Calls());
    }
}
