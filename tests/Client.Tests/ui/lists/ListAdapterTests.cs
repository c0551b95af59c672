/*
 * Drives the list adapter through short Lua snippets and checks what the script gets back. A test
 * makes an AdapterFixture, runs a snippet that adds entries to named sets and shows one of them,
 * steps frames so that the list builds and fills its items, and then compares the recorded calls
 * with an expected text. Reading the records or the fill and show counters also empties them, so a
 * second reading tells what happened since the first. Showing a set does not fill items at once,
 * which is why the tests that look at filled items step the world first.
 */
using CvUIFrameWork;
using Engine;

namespace Client.Tests.UI;

public sealed class ListAdapterTests
{
    /// <summary>
    /// Values 10, 11 and 12 share key 1, while 20 has key 5 and 30 has key 9. Descending order is
    /// therefore not the ascending list read backwards, which would give 30 20 12 11 10: the sort
    /// has to be stable in both directions.
    /// </summary>
    [Theory]
    [InlineData(true, "{30 20 10 11 12}")]
    [InlineData(false, "{10 11 12 20 30}")]
    public void Entries_with_equal_keys_keep_their_order_in_both_sort_orders(bool descending, string shown)
    {
        using var f = new AdapterFixture();
        // C# prints a bool as "True", which Lua would read as an unset global and so as false,
        // hence the lower case. The doubled dollar sign leaves single braces to the Lua tables.
        f.Run($$"""
            for _, e in ipairs({ {20, 5}, {10, 1}, {11, 1}, {30, 9}, {12, 1} }) do adapter:AddFilterData('all', e[1], e[2]) end
            adapter:ShowContent('all', {{descending.ToString().ToLowerInvariant()}})
            adapter:GetShowDataList(function(...) record('shown', { ... }) end)
            """);
        Assert.Equal($"shown({shown})", f.Calls());
    }

    /// <summary>
    /// The filter "a||b" accepts either tag, so values 1, 3 and 5 pass with keys 10, 30 and 50, and
    /// descending order gives 5 3 1. The entry with tag c and the one with an empty tag stay in the
    /// set without being shown.
    /// </summary>
    [Fact]
    public void A_second_filter_shows_only_the_tagged_entries_sorted_and_keeps_the_others_behind_them()
    {
        using var f = new AdapterFixture();
        f.Run("""
            adapter:SetWrapCall(wrapper)
            adapter:AddDeepFilterData('bag', 1, 10, 'a')
            adapter:AddDeepFilterData('bag', 2, 40, 'c')
            adapter:AddDeepFilterData('bag', 3, 30, 'b')
            adapter:AddDeepFilterData('bag', 4, 20, '')
            adapter:AddDeepFilterData('bag', 5, 50, 'a')
            adapter:ShowContentDeep('bag', true, 'a||b')
            adapter:GetShowDataList(function(...) record('shown', { ... }) end)
            """);
        Assert.Equal("shown({5 3 1})", f.Calls());
        Assert.Equal(3, f.List.childCount);
        // The count covers the whole set and not just the three shown entries, so it must not be
        // used as the length of the list.
        Assert.Equal(5, f.Wrap.GetFilterDataCount("bag"));
        f.Step();
        // The recorded arguments are value, index in the shown order, flag, set and the entry's
        // extra parameter, which reads 0 for entries added without one.
        Assert.Equal("wrap(5,0,,bag,0); wrap(3,1,,bag,0); wrap(1,2,,bag,0)", f.Calls());
        Assert.Equal(["0", "1", "2"], f.Shown());

        // Without a filter argument the five entries come back, sorted by their keys 10, 20, 30,
        // 40 and 50, which proves that the earlier filter removed nothing from the set.
        f.Run("adapter:ShowContentDeep('bag', false) adapter:GetShowDataList(function(...) record('shown', { ... }) end)");
        Assert.Equal("shown({1 4 3 2 5})", f.Calls());
    }

    /// <summary>
    /// Each row gives script to run before showing, whether the adapter reports its own selection,
    /// and the expected report. With no default set, the first entry, 101, is selected. In the last
    /// row nothing is reported, yet the test still finds one selected tab.
    /// </summary>
    public static TheoryData<string, bool, string> Selections => new()
    {
        { "", true, "click(101,true,nil)" },
        { "adapter:SetDefaultSelect('s', 103)", true, "click(103,true,nil)" },
        { "", false, "" },
    };

    /// <summary>
    /// A selection made by the adapter reaches the click function with nil as its source. A user's
    /// click passes a source, so scripts can tell the two apart.
    /// </summary>
    [Theory]
    [MemberData(nameof(Selections))]
    public void The_selected_entry_is_clicked_once_it_is_filled_and_reported_as_a_click_when_asked(string beforeShow, bool reportOwn, string reported)
    {
        using var f = new AdapterFixture();
        f.Wrap.uiIsDefaultSelectDetailEvent = reportOwn;
        f.Run($"""
            adapter:SetWrapCall(function() end)
            adapter:SetClickItemCall(function(name, tab, selected, source) record('click', name, selected, source) end)
            for v = 101, 104 do adapter:AddFilterData('s', v, v) end
            {beforeShow}
            adapter:ShowContent('s', false)
            """);
        f.Step(3);
        Assert.Equal(reported, f.Calls());
        var tabs = f.Content.Transform.Children.Select(c => c.SceneObject.GetComponent<UITab>()!).Where(t => t.SceneObject.ActiveSelf).ToList();
        Assert.Equal(["101", "102", "103", "104"], tabs.Select(t => t.uiTabName));
        Assert.Single(tabs, t => t.IsSelect);
    }

    [Fact]
    public void A_users_click_on_an_item_is_reported_with_its_source_and_to_the_global_behaviour()
    {
        using var f = new AdapterFixture();
        f.Run("""
            GlobalBehaviour.OnTabClick = function(...) record('notice', ...) end
            adapter:SetWrapCall(function() end)
            adapter:SetClickItemCall(function(name, tab, selected, source) record('click', name, selected, source ~= nil) end)
            for v = 1, 3 do adapter:AddFilterData('s', v, v) end
            adapter:ShowContent('s', false)
            """);
        f.Step(3);
        // Drops whatever building and the default selection recorded, so that the final check sees
        // the effects of the click alone.
        f.Calls();
        // Rows of 20 from the top of the 300 x 200 view at the canvas centre: the second row's middle is at y = 70.
        f.W.Click(new(0, 70));
        // The global notice comes before the item's own click function. It carries the index, 1
        // for the second row, whereas the click function gets the value, 2.
        Assert.Equal("notice(List,1,-1); click(2,true,true)", f.Calls());
    }

    /// <summary>
    /// The 250 entries at 25 to a line make ten lines, and they fit the window together, so the
    /// fill count can equal the entry count. The first check shows that ShowContent itself fills
    /// nothing; the work waits for the next frame.
    /// </summary>
    [Fact]
    public void A_synchronous_build_fills_every_waiting_item_within_one_frame()
    {
        using var f = new AdapterFixture(perLine: 25);
        f.WrapAndCountShows();
        f.Run("for v = 1, 250 do adapter:AddFilterData('g', v, v) end adapter:ShowContent('g', false)");
        Assert.Equal((0, 0), (f.Fills(), f.Shows()));
        f.Step();
        Assert.Equal((250, 250), (f.Fills(), f.Shows()));
    }

    /// <summary>
    /// The 250 entries split into groups of 100, 100 and 50. This test sets neither the group size
    /// nor the number of slots, so the expected frames depend on the defaults and change with them.
    /// </summary>
    [Fact]
    public void An_asynchronous_build_fills_groups_in_flight_up_to_the_slots_and_shows_each_item_a_frame_after_filling_it()
    {
        using var f = new AdapterFixture(perLine: 25);
        f.Wrap.IsAsynShow = true;
        f.WrapAndCountShows();
        f.Run("for v = 1, 250 do adapter:AddFilterData('g', v, v) end adapter:ShowContent('g', false)");
        var frames = new List<(int filled, int shown)>();
        for (var i = 0; i < 6; i++)
        {
            f.Step();
            // Reading the counters resets them, so each pair belongs to one frame. Over the six
            // frames both columns add up to 250.
            frames.Add((f.Fills(), f.Shows()));
        }
        // The build starts, then two groups of 100 fill at once; they show a frame later and free their slots,
        // and the last 50 fill in the frame after that and show in the next.
        Assert.Equal([(0, 0), (200, 0), (0, 200), (50, 0), (0, 50), (0, 0)], frames);
    }

    /// <summary>
    /// The set is switched either between two frames or from inside the wrap function. The
    /// synchronous case outside the wrap function is left out because such a build fills and shows
    /// in the same frame, leaving no gap to switch in.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void A_set_shown_after_a_group_was_filled_and_before_it_showed_gets_its_own_values_in_every_item(bool asynchronous, bool fromTheWrapFunction)
    {
        using var f = new AdapterFixture();
        f.Wrap.IsAsynShow = asynchronous;
        // The table face keeps the last value given to each item, so a late fill from set a would
        // overwrite the value from set b and be noticed. The switched flag lets the wrap function
        // change the set once, although it runs for several items of set a.
        f.Run($$"""
            face = {}
            adapter:SetWrapCall(function(item, value, index, flag, set)
              face[item.Name] = value
              record('wrap', set)
              if {{fromTheWrapFunction.ToString().ToLowerInvariant()}} and set == 'a' and not switched then
                switched = true
                adapter:ShowContent('b', false)
              end
            end)
            for v = 1, 11 do adapter:AddFilterData('a', v, v) adapter:AddFilterData('b', 100 + v, v) end
            adapter:ShowContent('a', false)
            """);
        if (!fromTheWrapFunction)
        {
            // The build starts, then its one group fills the eleven items; they would show in the next frame.
            f.Step(2);
            // Makes sure that set a really was filled before the switch; otherwise the test would
            // pass without meeting the case it is about.
            Assert.Contains("wrap(a)", f.Calls());
            f.Run("adapter:ShowContent('b', false)");
        }
        f.Step(6);

        var shown = f.Shown();
        Assert.Equal(11, shown.Count);
        f.Calls();
        // Lets the script report the value last put into each shown item. Set b holds 101 to 111
        // under keys 1 to 11, so the eleven items must read 101 to 111 in order.
        f.Run($"for _, name in ipairs({{ {string.Join(", ", shown.Select(n => $"'{n}'"))} }}) do record('face', face[name]) end");
        Assert.Equal(string.Join("; ", Enumerable.Range(101, 11).Select(v => $"face({v})")), f.Calls());
    }

    /// <summary>
    /// With groups of 100 and two slots, 200 items are filled after two frames. The last 50 fall
    /// due two frames later, when the object is already inactive, so reaching 250 needs routines
    /// that keep running on a hidden panel.
    /// </summary>
    [Fact]
    public void A_build_goes_on_while_its_panel_is_hidden()
    {
        using var f = new AdapterFixture(perLine: 25);
        f.Wrap.IsAsynShow = true;
        f.Run("adapter:SetWrapCall(wrapper) for v = 1, 250 do adapter:AddFilterData('g', v, v) end adapter:ShowContent('g', false)");
        f.Step(2);
        f.ListObject.SetActive(false);
        f.Step(4);
        Assert.Equal(250, f.Fills());
    }

    [Fact]
    public void A_panel_destroyed_in_the_middle_of_a_build_stops_its_routines()
    {
        using var f = new AdapterFixture(perLine: 25);
        f.Wrap.IsAsynShow = true;
        f.Wrap.uiFrameShowCount = 10;
        // Taken before the build starts, so that equality at the end means that the build's own
        // routines are gone.
        var routines = f.W.World.Runtime.Routines.Count;
        f.Run("adapter:SetWrapCall(wrapper) for v = 1, 250 do adapter:AddFilterData('g', v, v) end adapter:ShowContent('g', false)");
        f.Step(2);
        // Two groups of ten are filled and 230 entries still wait, so the panel is destroyed with
        // work pending. This reading also resets the counter, and the later zero means no fills
        // after the destruction.
        Assert.Equal(20, f.Fills());
        var errors = f.W.World.Errors().Count;

        EngineObject.DestroyImmediate(f.ListObject);
        f.Step(10);

        Assert.Equal(0, f.Fills());
        Assert.Equal(routines, f.W.World.Runtime.Routines.Count);
        Assert.Equal(errors, f.W.World.Errors().Count);
    }

    /// <summary>
    /// A group size of zero taken literally would never move through the entries. With one slot, a
    /// group fills in one frame and shows in the next, so three groups fill in frames 2, 4 and 6,
    /// and eight frames are enough.
    /// </summary>
    [Fact]
    public void A_group_size_below_one_builds_one_item_per_group()
    {
        using var f = new AdapterFixture();
        f.Wrap.IsAsynShow = true;
        f.Wrap.uiFrameShowCount = 0;
        f.Wrap.uiLoadCorCount = 1;
        f.Run("adapter:SetWrapCall(wrapper) for v = 1, 3 do adapter:AddFilterData('g', v, v) end adapter:ShowContent('g', false)");
        f.Step(8);
        Assert.Equal(3, f.Fills());
    }

    [Theory]
    [InlineData(5000, "arguments")]
    [InlineData(10000, "table")]
    public void Every_shown_value_reaches_the_script_as_arguments_or_past_the_stack_s_reach_as_one_table(int count, string form)
    {
        using var f = new AdapterFixture();
        var errors = f.W.World.Errors().Count;
        // In the script, select is cut to a single result because it is not last in its list, so
        // first receives the first value. One argument of type table means the table form; the
        // loop then checks that values run from 1 upwards in order.
        f.Run($$"""
            for v = 1, {{count}} do adapter:AddFilterData('big', v, v) end
            adapter:ShowContent('big', false)
            adapter:GetShowDataList(function(...)
              local n, first = select('#', ...), ...
              local asTable = n == 1 and type(first) == 'table'
              local values = asTable and first or { ... }
              local inOrder = true
              for i = 1, #values do inOrder = inOrder and values[i] == i end
              record(asTable and 'table' or 'arguments', #values, inOrder)
            end)
            """);
        Assert.Equal($"{form}({count},true)", f.Calls());
        // The change to the table form is announced in the log as a message and not as an error,
        // and the smaller count must not announce it.
        Assert.Equal(form == "table", f.W.World.Messages().Contains($"[ItemWrap.GetShowDataList] {count} values do not fit on the stack as arguments: they go as one table"));
        Assert.Equal(errors, f.W.World.Errors().Count);
    }

    /// <summary>
    /// Two queued deletions of 2 remove both copies, and the one for the unknown set is harmless.
    /// The update gives value 1 the key 50, yet the shown order stays 1 3, since new keys and tags
    /// count from the next show. The closing RunDeleteItem has nothing left in its queue and leaves
    /// the list as it is.
    /// </summary>
    [Fact]
    public void Queued_deletions_and_key_updates_apply_when_run()
    {
        using var f = new AdapterFixture();
        f.Run("""
            for _, v in ipairs({ 1, 2, 2, 3, 4 }) do adapter:AddFilterData('q', v, v) end
            adapter:ShowContent('q', false)
            adapter:AddDeleteItem('q', 2)
            adapter:AddDeleteItem('q', 2)
            adapter:AddDeleteItem('q', 4)
            adapter:AddDeleteItem('gone', 1)
            adapter:RunDeleteItem()
            adapter:AddUpdateItemDeep('q', 1, 50, 'late')
            adapter:RunUpdateItem()
            adapter:GetShowDataList(function(...) record('now', { ... }) end)
            adapter:ShowContentDeep('q', false, 'late')
            adapter:GetShowDataList(function(...) record('next', { ... }) end)
            adapter:RunDeleteItem()
            """);
        Assert.Equal("now({1 3}); next({1})", f.Calls());
        Assert.Equal(1, f.List.childCount);
    }

    /// <summary>
    /// The list's length follows the shown set a. Removing 7 touches b alone, from three entries to
    /// two, so the list stays at two.
    /// </summary>
    [Fact]
    public void Removing_a_value_from_every_set_shrinks_the_list_only_when_the_shown_set_had_it()
    {
        using var f = new AdapterFixture();
        f.Run("""
            adapter:AddFilterData('a', 1, 1) adapter:AddFilterData('a', 2, 2)
            adapter:AddFilterData('b', 7, 1) adapter:AddFilterData('b', 2, 2) adapter:AddFilterData('b', 2, 3)
            adapter:ShowContent('a', false)
            adapter:RemoveFilterDataCycle(7)
            """);
        Assert.Equal((2, 2), (f.List.childCount, f.Wrap.GetFilterDataCount("b")));
        f.Run("adapter:RemoveFilterDataCycle(2)");
        // One copy is taken from each set: a goes from two entries to one and so does b, which
        // still holds its second copy of 2.
        Assert.Equal((1, 1), (f.List.childCount, f.Wrap.GetFilterDataCount("b")));
        Assert.True(f.Wrap.IsDataExist("b", 2));
        Assert.False(f.Wrap.IsDataExist("a", 2));
    }

    /// <summary>
    /// After this the list and the adapter differ on purpose: the list has no entries, while
    /// GetShowDataList still answers with set a.
    /// </summary>
    [Fact]
    public void Showing_an_unknown_set_empties_the_list_and_keeps_the_set_shown_before()
    {
        using var f = new AdapterFixture();
        f.Run("adapter:AddFilterData('a', 1, 1) adapter:AddFilterData('a', 2, 2) adapter:ShowContent('a', false) adapter:ShowContent('nope', true)");
        f.Step();
        Assert.Equal(0, f.List.childCount);
        Assert.Empty(f.Shown());
        f.Run("adapter:GetShowDataList(function(...) record('shown', { ... }) end)");
        Assert.Equal("shown({1 2})", f.Calls());
    }

    [Fact]
    public void Scrolling_to_a_value_hands_the_item_to_the_end_function_and_a_refill_or_a_reuse_reaches_the_script()
    {
        using var f = new AdapterFixture();
        f.Run("""
            adapter:SetWrapCall(wrapper)
            adapter:SetUnWrapCall(function(value, index) record('unwrap', value, index) end)
            for v = 0, 99 do adapter:AddFilterDataParam('n', 1000 + v, v, v * 2) end
            adapter:ShowContent('n', false)
            """);
        f.Step();
        f.Calls();

        // The jump unwraps the rows that leave at the top before it calls the end function, whose
        // item is named after index 50. The unknown value 4242, the update of 1000, which has been
        // scrolled away, and the update of a set that is not shown leave no record, so end(50)
        // stays last.
        f.Run("""
            adapter:ScrollTo(1050, 0, function(item) record('end', item.Name) end)
            adapter:ScrollTo(4242, 0, function(item) record('never') end)
            adapter:CheckUpateItemSoft('n', 1000, 'soft')
            adapter:CheckUpateItem('other', 1000)
            """);
        var calls = f.Calls();
        Assert.StartsWith("unwrap(1000,0); unwrap(1001,1); ", calls);
        Assert.EndsWith("end(50)", calls);
        f.Step();
        Assert.Contains("wrap(1050,50,,n,100)", f.Calls());
        // An update of a visible entry by its index fills the item again at once, without a frame,
        // and hands the flag x to the wrap function.
        f.Run("adapter:CheckUpateItemByDataIndex('n', 51, 'x')");
        Assert.Equal("wrap(1051,51,x,n,102)", f.Calls());
    }

    [Fact]
    public void Freshly_filled_items_fade_in_when_asked()
    {
        using var f = new AdapterFixture();
        f.Wrap.IsAlphaShow = true;
        Application.TargetFrameRate = 30;
        f.Run("adapter:SetWrapCall(function() end) adapter:AddFilterData('a', 1, 1) adapter:ShowContent('a', false)");
        f.Step();
        var item = f.Content.Transform.Children.Select(c => c.SceneObject).Single(o => o.ActiveSelf).GetComponent<Engine.UI.CanvasGroup>()!;
        // One frame adds a sixth to 0.1, giving about 0.267. Six more frames at that pace would
        // pass 1, so the exact 1 below also checks that the alpha is capped.
        Assert.Equal(0.1f + 1f / 6, item.Alpha, 3);
        f.Step(6);
        Assert.Equal(1f, item.Alpha);
    }

    [Fact]
    public void A_panel_with_an_adapter_opened_and_destroyed_a_hundred_times_leaves_no_script_reference_behind()
    {
        using var w = new BindingWorld();
        // The first round runs before the count is taken, so references created once and kept for
        // good do not look like a leak. After that, a single reference lost per round would show
        // up as a hundred.
        OpenUseAndDestroy(w);
        var before = w.Lua.HandleCount;

        for (var i = 0; i < 100; i++) OpenUseAndDestroy(w);

        Assert.Equal(before, w.Lua.HandleCount);
    }

    static void OpenUseAndDestroy(BindingWorld w)
    {
        var panel = w.OpenPanel();
        var bare = panel.SceneObject.AddComponent<ItemWrap>();
        var f = new AdapterFixture(w, parent: panel.Transform);
        w.Lua.SetGlobal("adapter", f.Wrap);
        w.Lua.SetGlobal("bare", bare);
        // The setters run twice so that replaced functions must be released too. ScrollTo(9) names
        // a value that is not in the set, and bare is an adapter without the fixture's list, so
        // their end functions have to be let go as well.
        w.Run("""
            for round = 1, 2 do
              adapter:SetWrapCall(function() end)
              adapter:SetUnWrapCall(function() end)
              adapter:SetClickItemCall(function() end)
            end
            bare:SetWrapCall(function() end)
            bare:SetClickItemCall(function() end)
            adapter:AddFilterData('a', 1, 1)
            adapter:ShowContent('a', false)
            adapter:ScrollTo(1, 2, function() end)
            adapter:ScrollTo(9, 2, function() end)
            adapter:ScrollAt(0, 2, function() end)
            adapter:GetShowDataList(function() end)
            bare:ScrollAt(0, 2, function() end)
            """);
        // One frame is far less than the two seconds of the scrolls, so the panel is destroyed
        // while a glide and its end function are still pending.
        w.Host.Step();
        EngineObject.DestroyImmediate(panel.SceneObject);
    }
}
