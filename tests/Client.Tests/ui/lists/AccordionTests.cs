/*
 * Checks how a UIAccordion builds, orders, opens, refreshes and recycles its headers and rows. The
 * constructor assembles the list under an inactive root, hooks three recording callbacks and then
 * activates it. Each test fills in data by item name, calls Show, and compares the active objects
 * in Shown with the calls in Heard. A row's object name is its item's name plus its index, so
 * "A_2" is the row at index 2 of item A, wherever it stands on the screen.
 */
using System.Numerics;
using CvUIFrameWork;
using Engine;
using Engine.UI;

namespace Client.Tests.UI;

/// <summary>
/// An accordion with a content object and header and row templates. Its callbacks record item(name,flag),
/// detail(object,data,index,flag) and click(name,data,index); <see cref="Shown"/> lists the content's active objects
/// in order.
/// </summary>
public sealed class AccordionTests : IDisposable
{
    readonly WidgetWorld world = new();
    readonly List<string> heard = new();
    readonly UIAccordion accordion;
    readonly Transform content;

    public AccordionTests()
    {
        var root = world.Rect("Accordion", new Vector2(300, 600));
        // The root stays inactive until the content, templates and callbacks are set, so the
        // accordion first becomes active fully equipped.
        root.SceneObject.SetActive(false);
        content = world.Rect("Content", new Vector2(300, 600), root);
        SceneObject Template(string name)
        {
            // Templates hang under the root and not under the content, so Shown does not list
            // them.
            var t = world.Rect(name, new Vector2(300, 40), root).SceneObject;
            t.AddComponent<Image>();
            return t;
        }
        accordion = root.SceneObject.AddComponent<UIAccordion>();
        accordion.uiContent = content.SceneObject;
        accordion.uiItemTemplete = Template("Header");
        accordion.uiDetailTemplete = Template("Row");
        accordion.onBuildItem.AddListener((name, _, flag) => heard.Add($"item({name},{flag})"));
        // This callback is a single delegate that is assigned, while the other two are events that
        // take listeners.
        accordion.onBuildDetail = (_, o, data, index, flag) => heard.Add($"detail({o.Name},{data},{index},{flag})");
        accordion.onClickDetails.AddListener((name, data, index) => heard.Add($"click({name},{data},{index})"));
        root.SceneObject.SetActive(true);
    }

    public void Dispose() => world.Dispose();

    string Heard()
    {
        var text = string.Join(" ", heard);
        heard.Clear();
        return text;
    }

    /// <summary>
    /// Inactive children are skipped, so a row that was given back does not count even if it still
    /// hangs under the content.
    /// </summary>
    string Shown() => string.Join(" ", content.Children.Where(c => c.SceneObject.ActiveSelf).Select(c => c.SceneObject.Name));

    /// <summary>
    /// First throws when no active object has the name, so a click on a hidden header or row fails
    /// the test.
    /// </summary>
    UITab Tab(string objectName) => content.Children.Select(c => c.SceneObject).First(o => o.ActiveSelf && o.Name == objectName).GetComponent<UITab>()!;

    /// <summary>A player's click on the header or row of that object name.</summary>
    void Click(string objectName)
    {
        var tab = Tab(objectName);
        // The tab is called directly, without a pointer, so the object's place on the screen plays
        // no part.
        tab.ClickTab(tab, tab.SceneObject);
    }

    [Theory]
    [InlineData(false, "A A_2 A_1 A_0", "click(A,1,2)")]
    [InlineData(true, "A A_0 A_1 A_2", "click(A,9,0)")]
    public void Details_sort_by_key_highest_first_and_show_under_their_header_in_the_placement_order(bool reverse, string shown, string chosen)
    {
        // The third argument is the sort key. Keys 9, 5 and 1 give the data indexes 0, 1 and 2;
        // without reverse order each row goes directly under the header, which leaves index 2 on
        // top. The top row is the one reported as clicked.
        accordion.AddData("A", 5, 5);
        accordion.AddData("A", 9, 9);
        accordion.AddData("A", 1, 1);
        accordion.SetIsReverserOrder("A", reverse);

        accordion.Show();

        Assert.Equal(shown, Shown());
        // Rows by data in their places on the screen: 1, 5, 9 without reverse order, 9, 5, 1 with it.
        Assert.Equal($"item(A,) detail(A_0,9,0,) detail(A_1,5,1,) detail(A_2,1,2,) {chosen}", Heard());
    }

    [Fact]
    public void A_count_set_before_the_first_show_builds_its_rows_at_the_show_and_reports_the_top_row()
    {
        accordion.SetDataCount("A", 3);
        Assert.Equal("", Shown());

        accordion.Show();

        Assert.Equal("A A_2 A_1 A_0", Shown());
        Assert.EndsWith("click(A,2,2)", Heard());
        // Lowering the count on a shown list drops the row with the highest index at once, without
        // another Show.
        accordion.SetDataCount("A", 2);
        Assert.Equal("A A_1 A_0", Shown());
    }

    [Fact]
    public void With_auto_fold_opening_an_item_closes_the_other_and_a_second_click_changes_nothing()
    {
        accordion.SetDataCount("A", 2);
        accordion.SetDataCount("B", 2);
        accordion.Show();
        // Showing has already opened A and reported its top row; that is thrown away so that only
        // the clicks are checked.
        Heard();

        Click("B");
        Assert.Equal("A B B_1 B_0", Shown());
        Assert.Equal("detail(B_0,0,0,) detail(B_1,1,1,) click(B,1,1)", Heard());
        // With auto fold the open item does not close on its own header, and no row is built or
        // reported again.
        Click("B");
        Assert.Equal(("A B B_1 B_0", ""), (Shown(), Heard()));
    }

    [Fact]
    public void Without_auto_fold_each_header_click_toggles_its_item_and_a_row_is_reported_under_its_own_item()
    {
        accordion.IsAutoFold = false;
        accordion.SetDataCount("A", 2);
        accordion.AddData("B", 7);
        accordion.AddData("B", 8);
        accordion.Show();
        // A was opened by Show, and this click opens B beside it.
        Click("B");
        Assert.Equal("A A_1 A_0 B B_1 B_0", Shown());
        Heard();

        // B was opened last; the row belongs to A and carries A's data.
        Click("A_0");
        Assert.Equal("click(A,0,0)", Heard());
        Click("A");
        Assert.Equal("A B B_1 B_0", Shown());
        Click("A");
        Assert.Equal("A A_1 A_0 B B_1 B_0", Shown());
    }

    [Fact]
    public void A_single_hidden_item_shows_its_rows_without_a_header_until_a_second_item_comes()
    {
        accordion.SetIsHideOneItem(true);
        accordion.SetDataCount("A", 2);
        accordion.Show();
        Assert.Equal("A_1 A_0", Shown());

        accordion.SetDataCount("B", 1);
        accordion.Show();
        // The space after "A" tells the header from a row such as "A_1"; a lone hidden item would
        // start with its row.
        Assert.StartsWith("A ", Shown());
        Assert.Contains(" B", Shown());
    }

    [Theory]
    [InlineData(false, "A A_2 A_1 A_0")]
    [InlineData(true, "A A_0 A_1 A_2")]
    public void Data_added_to_an_open_item_gets_its_row_at_once_placed_without_sorting_again(bool reverse, string shown)
    {
        accordion.AddData("A", 1, 1);
        accordion.AddData("A", 2, 2);
        accordion.SetIsReverserOrder("", reverse);
        accordion.Show();
        Heard();

        // Key 99 would come first if the data were sorted again. The new data instead gets the
        // next index, 2, and its row goes to the top, or to the bottom in reverse order. No click
        // is reported.
        accordion.AddData("A", 3, 99);

        Assert.Equal(shown, Shown());
        Assert.Equal("detail(A_2,3,2,)", Heard());
    }

    [Fact]
    public void Removing_data_leaves_the_other_rows_with_the_positions_they_were_built_with()
    {
        accordion.IsAutoFold = false;
        accordion.AddData("A", 10);
        accordion.AddData("A", 11);
        accordion.AddData("A", 12);
        accordion.Show();
        Heard();

        // The data left is 10 and 12 at indexes 0 and 1, while the rows on screen keep their
        // indexes 0 and 2.
        accordion.RemoveData("A", 11);

        Assert.Equal("A A_2 A_0", Shown());
        // The row built for position 2 now finds nothing there; the one for 0 is still itself.
        Click("A_2");
        Click("A_0");
        Assert.Equal("click(A,10,0)", Heard());
    }

    [Fact]
    public void Removing_the_row_where_the_next_one_goes_places_the_next_after_the_row_before_it()
    {
        accordion.SetDataCount("A", 3);
        accordion.SetDataCount("B", 1);
        // The order is each item's own: only items already there take it.
        accordion.SetIsReverserOrder("", true);
        accordion.Show();
        Assert.Equal("A A_0 A_1 A_2 B", Shown());

        // In reverse order the next row goes after the last one, A_2, and that is the row removed
        // here. The new data takes index 2 again and must land after A_1, still ahead of header B.
        accordion.RemoveData("A", 2);
        accordion.AddData("A", 5);

        Assert.Equal("A A_0 A_1 A_2 B", Shown());
        Assert.EndsWith("detail(A_2,5,2,)", Heard());
    }

    [Fact]
    public void Removing_the_open_item_with_auto_fold_opens_no_other()
    {
        accordion.SetDataCount("A", 1);
        accordion.SetDataCount("B", 1);
        accordion.Show();
        Heard();

        // A was the open item. Its removal must leave B closed and report nothing, yet B must
        // still open on a click.
        accordion.RemoveItem("A");

        Assert.Equal(("B", ""), (Shown(), Heard()));
        Click("B");
        Assert.Equal("B B_0", Shown());
    }

    [Fact]
    public void Items_added_after_removals_take_the_places_vacated_last_first_and_clearing_starts_afresh()
    {
        foreach (var name in new[] { "A", "B", "C", "D" }) accordion.AddItem(name);
        accordion.RemoveItem("B");
        accordion.RemoveItem("D");
        // B leaves the second place and D the fourth. X takes the place vacated last, the fourth,
        // and Y then takes the second, which gives A Y C X.
        accordion.AddItem("X");
        accordion.AddItem("Y");

        accordion.Show();

        Assert.Equal("A Y C X", Shown());
        // Clearing must also forget the vacated places, or P and Q could land out of order.
        accordion.ClearData();
        Assert.Equal("", Shown());
        foreach (var name in new[] { "P", "Q" }) accordion.AddItem(name);
        accordion.Show();
        Assert.Equal("P Q", Shown());
    }

    [Fact]
    public void Refreshes_reach_the_scripts_with_their_flag_only_once_the_list_is_shown()
    {
        accordion.SetDataCount("A", 2);
        accordion.UpdateItem("A", "early");
        // The value 5 does not last: after Show, row 0 still carries 0.
        accordion.UpdateItemData("A", 0, 5, "early");
        Assert.Equal("", Heard());
        accordion.Show();
        Heard();

        accordion.UpdateItem("A", "f");
        accordion.UpdateItemData("A", 1, 42, "g");
        // Two rows have the indexes 0 and 1, so index 2 matches none and no call is recorded.
        accordion.UpdateItemData("A", 2, 43, "out of range");

        Assert.Equal("item(A,f) detail(A_0,0,0,f) detail(A_1,1,1,f) detail(A_1,42,1,g)", Heard());
    }

    [Fact]
    public void Setting_the_order_for_every_item_rebuilds_the_open_ones()
    {
        accordion.IsAutoFold = false;
        accordion.SetDataCount("A", 2);
        accordion.SetDataCount("B", 2);
        accordion.Show();
        // A is already open from Show, so both items are open when the order changes and both must
        // be rebuilt.
        Click("B");
        Assert.Equal("A A_1 A_0 B B_1 B_0", Shown());

        accordion.SetIsReverserOrder("", true);

        Assert.Equal("A A_0 A_1 B B_0 B_1", Shown());
    }

    [Fact]
    public void Rows_and_headers_come_back_from_the_pools_once_given_back()
    {
        accordion.SetDataCount("A", 3);
        accordion.SetDataCount("B", 3);
        accordion.Show();
        // The set is filled here, before the clicks; a lazy query would read the content only
        // later and compare the rows with themselves.
        var rows = content.Children.Select(c => c.SceneObject).Where(o => o.Name.StartsWith("A_")).ToHashSet();

        Click("B");
        // Opening B closed A and gave its rows back; opening A again must show the very same
        // objects. They are compared as sets, so their order does not matter.
        Click("A");

        Assert.Equal(rows, content.Children.Select(c => c.SceneObject).Where(o => o.ActiveSelf && o.Name.StartsWith("A_")).ToHashSet());
    }
}
