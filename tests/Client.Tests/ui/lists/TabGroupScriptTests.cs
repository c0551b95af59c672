using System.Numerics;
using CvUIFrameWork;
using Engine;
using Engine.UI;

namespace Client.Tests.UI;

/// <summary>
/// The tab groups' script face in a launched client: a group "Tabs" with tabs A, B and C in a row, and inside C a
/// nested group with tabs D and E. The script function records tab(...), the global behaviour manager's notice
/// records notice(...).
/// </summary>
public sealed class TabGroupScriptTests : IDisposable
{
    readonly BindingWorld w = new();
    readonly Dictionary<string, UITab> tabs = new();
    readonly UITabGroup group;
    readonly UITabGroupScript facade;

    public TabGroupScriptTests()
    {
        w.OpenPanel();
        var holder = w.Control("Tabs", Vector2.Zero, new Vector2(400, 300));
        holder.SetActive(false);
        group = holder.AddComponent<UITabGroup>();
        facade = holder.AddComponent<UITabGroupScript>();
        foreach (var (name, x) in new[] { ("A", -150f), ("B", -50f), ("C", 50f) }) Tab(name, group, new Vector2(x, 100));
        var inner = tabs["C"].SceneObject.AddComponent<UITabGroup>();
        inner.IsRoot = false;
        foreach (var (name, x) in new[] { ("D", -100f), ("E", 0f) }) Tab(name, inner, new Vector2(x, -100), holder.Transform);
        holder.SetActive(true);
        w.Lua.SetGlobal("facade", facade);
        w.Run("""
            GlobalBehaviour.OnTabClick = function(...) record('notice', ...) end
            tabCall = function(...) record('tab', ...) end
            facade:SetLuaCall(tabCall)
            """);
        w.Host.Step();
    }

    public void Dispose() => w.Dispose();

    void Tab(string name, UITabGroup owner, Vector2 at, Transform? parent = null)
    {
        var o = w.Control(name, at, new Vector2(80, 60), parent ?? owner.Transform);
        var tab = o.AddComponent<UITab>();
        tab.uiTabGroup = owner;
        tabs[name] = tab;
    }

    /// <summary>Runs the steps: "click X" (through the pointer), "disable X", "locate X", "clear", "multi", "reclick N".</summary>
    string Run(string steps)
    {
        w.Calls();
        foreach (var step in steps.Split("; "))
        {
            var (verb, arg) = (step.Split(' ')[0], step.Split(' ').ElementAtOrDefault(1) ?? "");
            switch (verb)
            {
                case "click":
                    var rt = (RectTransform)tabs[arg].Transform;
                    w.Click(new Vector2(rt.Position.X, rt.Position.Y) - new Vector2(BindingWorld.Width, BindingWorld.Height) / 2);
                    break;
                case "disable": w.Run($"facade:SetEnableState('{arg}', false, true)"); break;
                case "locate": w.Run($"record('located', facade:LocationTab('{arg}'))"); break;
                case "clear": group.ClearAllState(); break;
                case "multi": w.Run("facade:SetMultiState(true)"); break;
                case "reclick": w.Run($"facade:SetReClickType({arg})"); break;
            }
        }
        return w.Calls();
    }

    public static TheoryData<string, string> ClickRules => new()
    {
        // A disabled tab tells the disable listener only, which the facade passes on with false last.
        { "disable B; click B", "notice(Tabs,B,-1); tab(B,B,true,B,false)" },
        // Re-clicks: the default changes nothing; "again" reports again; "off" deselects silently, and a third click selects.
        { "click A; click A", "notice(Tabs,A,-1); tab(A,A,true,A,true)" },
        { "reclick 1; click A; click A", "notice(Tabs,A,-1); tab(A,A,true,A,true); notice(Tabs,A,-1); tab(A,A,true,A,true)" },
        { "reclick 2; click A; click A; click A", "notice(Tabs,A,-1); tab(A,A,true,A,true); notice(Tabs,A,-1); tab(A,A,true,A,true)" },
        // Multi-state tabs toggle alone and report their deselection; clearing deselects the last one clicked.
        { "multi; click A; click A; click B; clear",
            "notice(Tabs,A,-1); tab(A,A,true,A,true); tab(A,A,false,A,true); notice(Tabs,B,-1); tab(B,B,true,B,true); tab(B,B,false,nil,true)" },
        // A nested click selects the outer tab with the same source; an outer click clears the nested group unreported.
        { "click D", "notice(Tabs,D,-1); tab(D,D,true,D,true); notice(Tabs,C,-1); tab(C,C,true,D,true)" },
        { "click D; click A", "notice(Tabs,D,-1); tab(D,D,true,D,true); notice(Tabs,C,-1); tab(C,C,true,D,true); notice(Tabs,A,-1); tab(A,A,true,A,true)" },
        // Locating reports without a source: the script hears it, the manager gets no notice.
        { "locate B", "tab(B,B,true,nil,true); located(true)" },
        { "locate E", "tab(E,E,true,nil,true); tab(C,C,true,nil,true); located(true)" },
        { "click A; locate Z", "notice(Tabs,A,-1); tab(A,A,true,A,true); located(false)" },
        { "multi; click A; locate B", "notice(Tabs,A,-1); tab(A,A,true,A,true); tab(A,A,false,nil,true); tab(B,B,true,nil,true); located(true)" },
    };

    [Theory]
    [MemberData(nameof(ClickRules))]
    public void Tab_clicks_and_locations_reach_the_script_and_the_manager_by_the_group_rules(string steps, string expected) =>
        Assert.Equal(expected, Run(steps));

    [Fact]
    public void The_current_location_and_tab_names_come_from_the_group_on_the_facade_object()
    {
        Run("click B; reclick 2; click B");
        w.Run("""
            record('cur', facade:GetCurLocation(), facade:GetCurLocationObj())
            facade:SetTabName(A, '')
            record('renamed', A.Name)
            """);
        Assert.Equal("cur(B,B); renamed(A)", w.Calls());
        Assert.Equal("", tabs["A"].uiTabName);
    }

    [Fact]
    public void Location_handlers_hear_every_change_and_scripts_may_only_add_and_remove_them()
    {
        w.Run("""
            heard = function(...) record('event', ...) end
            facade.OnLocationEvent:Add(heard)
            """);
        Assert.Equal("event(A,A,true,A,true); notice(Tabs,A,-1); tab(A,A,true,A,true); event(A,A,false,B,true); event(B,B,true,B,true); notice(Tabs,B,-1); tab(B,B,true,B,true)",
            Run("click A; click B"));
        w.Run("facade.OnLocationEvent:Remove(heard)");
        Assert.Equal("notice(Tabs,A,-1); tab(A,A,true,A,true)", Run("click A"));
        w.Run("ok, err = pcall(function() facade.OnLocationEvent = heard end) record('assign', ok)");
        Assert.Equal("assign(false)", w.Calls());
    }

    [Fact]
    public void The_groups_are_bound_once_leaving_inactive_ones_alone_and_a_later_function_replaces_the_first()
    {
        var holder = w.Control("Other", Vector2.Zero, new Vector2(10, 10));
        var other = holder.AddComponent<UITabGroupScript>();
        UITab Group(string name)
        {
            var g = w.Control(name, Vector2.Zero, new Vector2(10, 10), holder.Transform).AddComponent<UITabGroup>();
            g.SetSelectListener((tab, _, _) => w.Run($"record('own', '{tab.uiTabName}')"));
            var o = w.Control(name + "Tab", Vector2.Zero, new Vector2(10, 10), g.Transform);
            o.SetActive(false);
            var tab = o.AddComponent<UITab>();
            tab.uiTabGroup = g;
            o.SetActive(true);
            return tab;
        }
        var bound = Group("Bound");
        var hidden = Group("Hidden");
        hidden.uiTabGroup!.SceneObject.SetActive(false);
        w.Lua.SetGlobal("other", other);
        w.Run("other:SetLuaCall(function(name) record('first', name) end)");
        var later = Group("Later");
        w.Run("other:SetLuaCall(function(name) record('second', name) end)");
        hidden.uiTabGroup.SceneObject.SetActive(true);

        foreach (var tab in new[] { bound, hidden, later }) tab.ClickTab(tab, null);

        Assert.Equal("second(BoundTab); own(HiddenTab); own(LaterTab)", w.Calls());
    }
}
