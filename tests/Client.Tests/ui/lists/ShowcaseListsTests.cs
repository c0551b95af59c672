using System.Numerics;
using CvUIFrameWork;
using Engine;
using Engine.Desktop;
using Engine.Desktop.Tests;
using Engine.UI;

namespace Client.Tests.UI;

/// <summary>The sample's list page: ten thousand rows in a handful of items, a glide to the middle, a grid built in groups and narrowed by tag.</summary>
public sealed class ShowcaseListsTests
{
    // Screen pixels, y up: the rows' view spans x 264..744 and y 24..624 with margins of 12; rows are 60 high every 64.
    const int StripeX = 288;
    static int RowCentreY(int fromTop) => 624 - 30 - 64 * fromTop;

    static readonly Color32 Red = new(219, 66, 61, 255), Green = new(77, 184, 82, 255), Blue = new(66, 117, 235, 255), Gold = new(242, 194, 51, 255);

    /// <summary>Enough frames for the launch, the first build, a second of real time and the 2 s glide.</summary>
    const int ThroughTheScroll = 400;

    /// <summary>Steps until the page has filled its first rows.</summary>
    static void UntilBuilt(ClientWorld world)
    {
        for (var i = 0; i < 120 && Lines(world).Count == 0; i++) world.Host.Step();
        Assert.NotEmpty(Lines(world));
    }

    static List<string> Lines(ClientWorld world) => world.Messages().Where(m => m.StartsWith("[ShowcaseLists]", StringComparison.Ordinal)).ToList();

    [Fact]
    public void Started_on_the_page_it_builds_ten_thousand_rows_in_a_dozen_items_lists_them_all_and_glides_to_row_5000()
    {
        using var _ = SampleVariable.Set("Lists");
        using var world = SamplePanels.Launch();
        world.Host.Step(ThroughTheScroll);

        var lines = Lines(world);
        Assert.Equal(3, lines.Count);
        var items = int.Parse(lines[0].Split(' ')[^2]);
        Assert.Equal("[ShowcaseLists] 10000 rows in " + items + " items", lines[0]);
        Assert.InRange(items, 1, 20);
        Assert.Equal("[ShowcaseLists] 10000 rows shown, 0 to 9999", lines[1]);
        Assert.Equal("[ShowcaseLists] scrolled to item 5000", lines[2]);
        Assert.Empty(world.Errors());
    }

    [Fact]
    public void The_grid_is_built_in_groups_sorted_descending_and_the_buttons_narrow_it_by_tag()
    {
        using var _ = SampleVariable.Set("Lists");
        using var world = SamplePanels.Launch();
        var filled = new List<int>();
        Transform? cells = null;
        for (var i = 0; i < 120 && filled.LastOrDefault() < 15; i++)
        {
            world.Host.Step();
            cells ??= SceneObject.FindByName("ShowcaseLists")?.Find("Area/Grid/Content")?.Transform;
            if (cells != null) filled.Add(cells.Children.Count(c => c.SceneObject.Find("Label")!.GetComponent<Text>()!.Value != "0"));
        }
        string Labels() => string.Join(" ", cells!.Children.Select(c => c.SceneObject)
            .Where(o => o.ActiveSelf).OrderBy(o => int.Parse(o.Name)).Select(o => o.Find("Label")!.GetComponent<Text>()!.Value));
        Assert.Equal(15, filled[^1]);
        Assert.Contains(filled, n => n is > 0 and < 15);
        Assert.StartsWith("500 499 498 497", Labels());

        // The Red button, second in the row of filters above the grid (x 776 on, buttons 88 wide every 98; y 560..616).
        world.Host.Click(new Vector2(776 + 98 + 44, 588));
        world.Host.Step(12);
        Assert.StartsWith("498 495 492 489", Labels());
    }

    [Fact]
    public void Clicking_a_row_selects_it_and_the_selection_survives_scrolling_away_and_back()
    {
        using var _ = SampleVariable.Set("Lists");
        using var world = SamplePanels.Launch();
        UntilBuilt(world);
        var rows = SceneObject.FindByName("ShowcaseLists")!.Find("Area/Rows")!;
        bool Selected(string row) => rows.Find("Content")!.Transform.Children.Select(c => c.SceneObject)
            .Single(o => o.ActiveSelf && o.GetComponent<UITab>()!.uiTabName == row).Find("Selected")!.ActiveSelf;
        Assert.True(Selected("0"));

        world.Host.Click(new Vector2(500, RowCentreY(2)));
        Assert.Contains("[ShowcaseLists] selected row 2", Lines(world));
        Assert.True(Selected("2"));
        Assert.False(Selected("0"));

        var wrap = rows.GetComponent<ItemWrap>()!;
        wrap.ScrollAt(300, 0);
        world.Host.Step(3);
        wrap.BackTop();
        world.Host.Step(3);
        Assert.True(Selected("2"));
        Assert.False(Selected("0"));
    }

    [Fact]
    public void The_page_after_the_glide_shows_the_rows_stripes_in_their_tag_colours_inside_the_list()
    {
        using var _ = SampleVariable.Set("Lists");
        using var world = new ClientWorld();
        using var window = new WindowHost(world.Runtime, new WindowSettings(1280, 720, "lists", Resizable: false));
        Assert.True(window.Open(), "the window opens (the tests run under xvfb-run)");
        SamplePanels.Prepare(world);

        var path = Path.Combine(world.Folder, "lists.png");
        window.Step(20);
        // The game paces its frames at 30 a second; the glide needs a few hundred stepped ones, and waiting adds nothing.
        Application.TargetFrameRate = 0;
        for (var i = 0; i < ThroughTheScroll && Lines(world).Count < 3; i++) window.Step();
        window.SaveScreenshot(path);
        window.Step();
        var shot = Texture2D.LoadImage(File.ReadAllBytes(path))!;

        // Row 5000 at the top: tags run red, green, blue, gold by value.
        Color32[] expected = [Red, Green, Blue, Gold, Red, Green];
        for (var i = 0; i < expected.Length; i++)
            PixelAssert.Near(expected[i], shot.GetPixel(StripeX, RowCentreY(i)), $"stripe of row {5000 + i}");
        Assert.Contains("[ShowcaseLists] scrolled to item 5000", world.Messages());
    }
}
