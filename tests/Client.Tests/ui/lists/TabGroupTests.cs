/*
 * Drives tab groups through direct ClickTab calls, pointer clicks and lookups by name, and
 * compares the exact order of listener reports. Group and Tab build the objects inside a
 * WidgetWorld; the group's listeners append short codes to the shared heard list, and Heard joins
 * and empties it, so an assertion covers what happened since the previous Heard call. Nested cases
 * put a second group on an outer tab's own object and follow a click from the inner group to the
 * outer one. The remaining tests look at what a tab does to its state objects, label colours and
 * tweens.
 */
using System.Numerics;
using CvUIFrameWork;
using Engine;
using Engine.UI;

namespace Client.Tests.UI;

public sealed class TabGroupTests : IDisposable
{
    readonly WidgetWorld world = new();
    readonly List<string> heard = new();

    public void Dispose() => world.Dispose();

    /// <summary>A group whose listeners write "name+" or "name-" (and "!name" for a disabled click), with "@source" when the click came from a tab.</summary>
    UITabGroup Group(string name, Transform? parent = null, TabGroupType type = TabGroupType.TabSingletion, TabSingletionReClick reClick = TabSingletionReClick.UnCheck)
    {
        // A parent that is itself a tab receives the group on its own object, which is how Holder
        // is both a tab of the outer group and the home of the inner one. Otherwise the group gets
        // a new 400 by 100 rectangle.
        var o = parent?.SceneObject.GetComponent<UITab>() != null ? parent.SceneObject : world.Rect(name, new Vector2(400, 100), parent).SceneObject;
        var group = o.AddComponent<UITabGroup>();
        group.SetGroupType(type);
        group.SetReClickType(reClick);
        group.SetSelectListener((tab, on, source) => heard.Add($"{name}:{tab.uiTabName}{(on ? "+" : "-")}{Source(source)}"));
        group.SetDisableListener((tab, on, source) => heard.Add($"{name}:!{tab.uiTabName}{(on ? "+" : "-")}{Source(source)}"));
        return group;
    }

    static string Source(SceneObject? source) => source == null ? "" : "@" + source.Name;

    /// <summary>A tab in the group, awake with the group already known, as a template's tab is.</summary>
    UITab Tab(UITabGroup group, string name, Vector2 at = default, string tabName = "", bool button = false)
    {
        var rt = world.Rect(name, new Vector2(80, 80), group.Transform);
        rt.AnchoredPosition = at;
        rt.SceneObject.AddComponent<Image>();
        // The object stays inactive until the group and name are set, so the tab wakes with both
        // in place. The optional Button also goes on before the UITab.
        rt.SceneObject.SetActive(false);
        if (button) rt.SceneObject.AddComponent<Button>();
        var tab = rt.SceneObject.AddComponent<UITab>();
        tab.uiTabGroup = group;
        tab.uiTabName = tabName;
        rt.SceneObject.SetActive(true);
        return tab;
    }

    /// <summary>
    /// Reading also clears, so a bare Heard() call in a test throws away the reports of its setup
    /// steps.
    /// </summary>
    string Heard()
    {
        var text = string.Join(" ", heard);
        heard.Clear();
        return text;
    }

    [Fact]
    public void A_click_reports_the_others_deselected_then_the_last_one_then_the_new_selection()
    {
        var group = Group("g");
        var a = Tab(group, "A");
        var b = Tab(group, "B");
        var c = Tab(group, "C");
        a.ClickTab(a, a.SceneObject);
        Assert.Equal("g:A+@A", Heard());

        // B was not selected, so it is not reported; A's deselection carries C as its source
        // because C's click caused it.
        c.ClickTab(c, c.SceneObject);
        Assert.Equal("g:A-@C g:C+@C", Heard());
        Assert.Equal(("C", c.SceneObject), (group.GetCurTab(), group.getCurTabObj()));
        Assert.Equal([false, false, true], new[] { a, b, c }.Select(t => t.IsSelect));
    }

    [Fact]
    public void A_real_click_on_a_tab_button_comes_with_the_tab_as_its_source()
    {
        var group = Group("g");
        var withButton = Tab(group, "A", new Vector2(-100, 0), button: true);
        var plain = Tab(group, "B", new Vector2(100, 0));
        world.Frames();
        // The tabs are 80 wide and centred at -100 and 100, so the two points hit different tabs.
        world.Host.Click(WidgetWorld.ScreenPoint(new Vector2(-100, 0)));
        world.Host.Click(WidgetWorld.ScreenPoint(new Vector2(100, 0)));
        Assert.Equal("g:A+@A g:A-@B g:B+@B", Heard());
        // A tab that has a Button gets no EventTriggerListener, while a plain one does; both
        // routes must produce the same kind of report.
        Assert.Null(withButton.GetComponent<EventTriggerListener>());
        Assert.NotNull(plain.GetComponent<EventTriggerListener>());
    }

    [Fact]
    public void A_click_on_a_disabled_tab_goes_to_the_disable_listener_and_selects_nothing()
    {
        var group = Group("g");
        var a = Tab(group, "A");
        var b = Tab(group, "B");
        a.ClickTab(a, null);
        b.SetEnableState(false);
        // Drops A's selection report, leaving just the click on the disabled tab to be compared.
        Heard();

        b.ClickTab(b, b.SceneObject);

        // The disabled click arrives with the flag true although B stays unselected, and A remains
        // the current tab.
        Assert.Equal("g:!B+@B", Heard());
        Assert.Equal((true, false, "A"), (a.IsSelect, b.IsSelect, group.GetCurTab()));
    }

    /// <summary>
    /// Columns: the inner group's re-click mode, what the inner group reports on the second click,
    /// and whether that click goes on to the outer group. UnCheck is silent inside yet still
    /// climbs; the other two modes report inside and stop there.
    /// </summary>
    public static TheoryData<TabSingletionReClick, string, bool> ReClicks => new()
    {
        { TabSingletionReClick.UnCheck, "", true },
        { TabSingletionReClick.ReAcition, "in:A+@A", false },
        { TabSingletionReClick.UnSelect, "in:A-@A", false },
    };

    [Theory]
    [MemberData(nameof(ReClicks))]
    public void A_click_on_the_selected_tab_acts_by_the_re_click_mode(TabSingletionReClick mode, string reported, bool climbs)
    {
        var outer = Group("out");
        var holder = Tab(outer, "Holder");
        var inner = Group("in", holder.Transform, reClick: mode);
        inner.IsRoot = false;
        var a = Tab(inner, "A");
        a.ClickTab(a, a.SceneObject);
        Assert.Equal("in:A+@A out:Holder+@A", Heard());
        // Holder is already selected, so under the default UnCheck the outer group would stay
        // silent and a climbing click could not be told from one that stopped. ReAcition makes it
        // report again.
        outer.SetReClickType(TabSingletionReClick.ReAcition);

        a.ClickTab(a, a.SceneObject);

        Assert.Equal(string.Join(" ", new[] { reported, climbs ? "out:Holder+@A" : "" }.Where(s => s.Length > 0)), Heard());
        if (mode != TabSingletionReClick.UnSelect) return;
        // After deselecting itself the tab is still the group's current one by name, and a third
        // click selects it again.
        Assert.Equal("A", inner.GetCurTab());
        a.ClickTab(a, a.SceneObject);
        Assert.True(a.IsSelect);
    }

    [Fact]
    public void A_nested_group_selects_its_tab_in_the_outer_group_and_is_cleared_when_another_outer_tab_is_chosen()
    {
        var outer = Group("out");
        var holder = Tab(outer, "Holder");
        var other = Tab(outer, "Other");
        var inner = Group("in", holder.Transform);
        // The inner group is marked as not being a root before any click; its clicks are then
        // expected to select Holder in the outer group.
        inner.IsRoot = false;
        var a = Tab(inner, "A");
        Tab(inner, "B");

        a.ClickTab(a, a.SceneObject);
        Assert.Equal("in:A+@A out:Holder+@A", Heard());

        other.ClickTab(other, other.SceneObject);
        // The order matters: Holder is deselected, then the inner group is cleared, then Other is
        // selected. The inner deselection has no "@" because clearing passes no source.
        Assert.Equal("out:Holder-@Other in:A- out:Other+@Other", Heard());
        Assert.False(a.IsSelect);
    }

    [Fact]
    public void Multi_state_tabs_toggle_alone_and_clearing_deselects_only_the_last_clicked()
    {
        var group = Group("m", type: TabGroupType.MuiltState);
        var a = Tab(group, "A");
        var b = Tab(group, "B");
        a.ClickTab(a, a.SceneObject);
        b.ClickTab(b, b.SceneObject);
        // B's click brings no "A-", so both tabs are selected at this point.
        Assert.Equal("m:A+@A m:B+@B", Heard());

        group.ClearAllState();

        // Clearing works from the last clicked tab: B goes off, A stays on, and GetCurTab still
        // answers "B".
        Assert.Equal("m:B-", Heard());
        Assert.Equal((true, false, "B"), (a.IsSelect, b.IsSelect, group.GetCurTab()));
    }

    [Fact]
    public void Locating_a_tab_by_name_clicks_it_without_a_source_and_searches_nested_groups()
    {
        var outer = Group("out");
        var holder = Tab(outer, "Holder");
        // Two tabs share one name to show that lookups in a single-selection group stop at the
        // first match in list order.
        Tab(outer, "Twin", tabName: "same");
        Tab(outer, "Twin2", tabName: "same");
        var inner = Group("in", holder.Transform);
        inner.IsRoot = false;
        Tab(inner, "Deep");

        // A failed search here leaves the selection alone and reports nothing.
        Assert.False(outer.LocationTab("nope"));
        Assert.Equal("", Heard());
        Assert.True(outer.LocationTab("Deep"));
        // The inner tab is selected first, then its holder, as with a click, but without sources.
        Assert.Equal("in:Deep+ out:Holder+", Heard());
        Assert.True(outer.LocationTab("same"));
        Assert.Equal("out:Holder- in:Deep- out:same+", Heard());
        Assert.Equal("Twin", outer.getCurTabObj()!.Name);
        Assert.True(outer.SetTabEnableState("same", false));
        Assert.False(outer.GetTab("same")!.IsEnable);
        // The list runs Holder, Twin, Twin2, so index 2 is the second tab named "same", which the
        // disabling by name did not touch.
        Assert.True(outer.GetTabList()[2].IsEnable);
        Assert.True(outer.LocationTabByGameObject(holder.SceneObject));
    }

    [Fact]
    public void Locating_in_a_multi_state_group_deselects_what_it_searches_and_selects_every_tab_of_the_name()
    {
        var group = Group("m", type: TabGroupType.MuiltState);
        var a = Tab(group, "A", tabName: "x");
        var b = Tab(group, "B", tabName: "x");
        var c = Tab(group, "C");
        c.ClickTab(c, null);
        Heard();

        // C is deselected by the search, and both tabs named "x" end up selected.
        Assert.True(group.LocationTab("x"));
        Assert.Equal([true, true, false], new[] { a, b, c }.Select(t => t.IsSelect));

        // Unlike in a single-selection group, a failed search still deselects: the call answers
        // false and no tab is left on.
        Assert.False(group.LocationTab("nope"));
        Assert.Equal([false, false, false], new[] { a, b, c }.Select(t => t.IsSelect));
    }

    [Fact]
    public void Tab_names_default_to_the_object_name_and_renaming_refuses_an_empty_name()
    {
        var group = Group("g");
        var a = Tab(group, "A");
        Assert.Equal("A", a.uiTabName);
        // Refused are an empty name and an object that is not a tab of the group; a successful
        // rename changes both the tab name and the object's name.
        Assert.False(group.SetTabName(a.SceneObject, ""));
        Assert.False(group.SetTabName(group.SceneObject, "x"));
        Assert.True(group.SetTabName(a.SceneObject, "Renamed"));
        Assert.Equal(("Renamed", "Renamed"), (a.uiTabName, a.SceneObject.Name));
    }

    [Fact]
    public void State_objects_and_label_colours_follow_selection_and_enabling()
    {
        var group = Group("g");
        var rt = world.Rect("A", new Vector2(80, 80), group.Transform);
        SceneObject Child(string name) => world.Rect(name, Vector2.One, rt).SceneObject;
        var (selected, normal, disabled, hiddenWhenDisabled) = (Child("Sel"), Child("Norm"), Child("Dis"), Child("Hide"));
        // The objects start in the opposite of the normal, enabled look, so the first check proves
        // that waking the tab applies its state.
        normal.SetActive(false);
        selected.SetActive(true);
        disabled.SetActive(true);
        var label = Child("Label").AddComponent<Text>();
        rt.SceneObject.SetActive(false);
        var tab = rt.SceneObject.AddComponent<UITab>();
        tab.uiTabGroup = group;
        tab.uiSelectStateShowObjs.Add(selected);
        tab.uiNormalStateShowObjs.Add(normal);
        tab.uiUnableStateShowObjs.Add(disabled);
        tab.uiUnableStateHideObjs.Add(hiddenWhenDisabled);
        // A null entry in a state list must be tolerated.
        tab.uiUnableStateShowObjs.Add(null);
        tab.uiShowFontLabel.Add(new UITab.TabFont { uiLabel = label, uiCommonColor = Color.White, uiSelectColor = Color.Yellow, uiUnableColor = Color.Grey });
        rt.SceneObject.SetActive(true);
        // Letters name the visible objects: S selected, N normal, D disabled, H the one hidden
        // while disabled. The label's colour follows.
        string Look() => $"{(selected.ActiveSelf ? "S" : "")}{(normal.ActiveSelf ? "N" : "")}{(disabled.ActiveSelf ? "D" : "")}{(hiddenWhenDisabled.ActiveSelf ? "H" : "")} {label.Color}";

        Assert.Equal($"NH {Color.White}", Look());
        tab.ClickTab(tab, null);
        Assert.Equal($"SH {Color.Yellow}", Look());
        tab.SetEnableState(false);
        Assert.True(tab.IsSelect);
        // Disabling keeps the selection, so S stays visible beside D, while the label takes the
        // disabled colour.
        Assert.Equal($"SD {Color.Grey}", Look());
        tab.SetEnableState(true);
        Assert.Equal($"SH {Color.Yellow}", Look());
        tab.SetEnableState(false);
        tab.SetSelectState(false, null);
        // Deselecting a disabled tab applies the normal look: D disappears and the label turns to
        // its common colour, but H is not shown again.
        Assert.Equal($"N {Color.White}", Look());
    }

    [Fact]
    public void A_destroyed_tab_leaves_its_group_and_no_longer_counts_as_the_last_tab()
    {
        var group = Group("g");
        var a = Tab(group, "A");
        var b = Tab(group, "B");
        a.ClickTab(a, null);
        EngineObject.DestroyImmediate(a.SceneObject);
        // Destroying the current tab empties the current name and removes it from the list, so B's
        // later click reports no deselection of A.
        Assert.Equal("", group.GetCurTab());
        Assert.Equal([b], group.GetTabList());
        Heard();
        b.ClickTab(b, null);
        Assert.Equal("g:B+", Heard());
    }

    [Fact]
    public void Selecting_plays_every_tween_forward_and_deselecting_plays_back_only_the_single_ones_marked_to_return()
    {
        var group = Group("g");
        var tab = Tab(group, "A");
        TweenScale Tween(UITweener.Style style, bool back)
        {
            // The tweens start disabled, so finding one enabled later shows that the tab started
            // it.
            var tween = world.Rect("T", Vector2.One, tab.Transform).SceneObject.AddComponent<TweenScale>();
            (tween.style, tween.duration, tween.Enabled) = (style, 10, false);
            tab.uiTweenList.Add(new UITab.TabTween { uiTween = tween, uiBeReverserBack = back });
            return tween;
        }
        var returns = Tween(UITweener.Style.Once, true);
        var loops = Tween(UITweener.Style.Loop, true);
        var stays = Tween(UITweener.Style.Once, false);
        tab.uiTweenList.Add(null);

        tab.ClickTab(tab, null);
        Assert.All(new[] { returns, loops, stays }, t => Assert.Equal((true, Direction.Forward), (t.Enabled, t.direction)));

        // Switched off by hand so that the deselection below reveals which tweens it restarts. The
        // looping one stays off even though it is marked to return.
        foreach (var t in new[] { returns, loops, stays }) t.Enabled = false;
        tab.SetSelectState(false, null);
        Assert.Equal((true, Direction.Reverse), (returns.Enabled, returns.direction));
        Assert.False(loops.Enabled);
        Assert.False(stays.Enabled);
    }
}
