/*
 * Checks the scroll list itself, without the adapter: which items it keeps, where it puts them and
 * how it scrolls. A test builds a ListFixture, sets the layout fields and then childCount, runs a
 * frame so that the list builds, and scrolls, jumps or drags before comparing positions and
 * notices. In a vertical list the content's y grows while scrolling down, whereas items lie at
 * negative y inside the content. TakeNotices empties the notices, so each reading covers what
 * happened since the last one.
 */
using System.Numerics;
using CvUIFrameWork;
using Engine;
using Engine.UI;
using static CvUIFrameWork.UIScrollList;

namespace Client.Tests.UI;

public sealed class ScrollListTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test case, so each case has its own
    /// world and Dispose ends it.
    /// </summary>
    readonly WidgetWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>View 600 x 500, rows of 400 x 100 with a gap of 10: six rows are kept (five fit, one spare).</summary>
    ListFixture Rows(int count, bool loop = false)
    {
        var f = new ListFixture(world, new Vector2(600, 500), new Vector2(400, 100));
        // The gap and the loop flag are set before the count, and the frame after it lets the list
        // build, so callers get a list that is ready to read.
        f.List.mCacheRowSpace = 10;
        f.List.mIsInfinity = loop;
        f.List.childCount = count;
        world.Frames();
        return f;
    }

    /// <summary>
    /// Rows repeat every 110 units, the height of 100 plus the gap of 10, so row 5 lies at -550.
    /// Scrolling by 110 moves row 0 out and brings in row 6 at -660, using the very same object.
    /// </summary>
    [Fact]
    public void A_long_list_keeps_the_visible_rows_plus_one_and_a_row_of_scrolling_reuses_the_item_that_left_at_the_top()
    {
        var f = Rows(50);
        Assert.Equal(6, f.List.totalCount);
        Assert.Equal(6, f.Content.ChildCount);
        Assert.EndsWith("r0 r1 r2 r3 r4 r5", f.TakeNotices());
        Assert.Equal([("0", new Vector2(0, 0)), ("1", new Vector2(0, -110)), ("5", new Vector2(0, -550))], f.Shown().Where((_, i) => i is 0 or 1 or 5));
        Assert.Equal(new Vector2(600, 50 * 100 + 49 * 10), f.Content.Size);
        var first = f.Item("0");

        f.ScrollTo(110);

        Assert.Equal("u0 r6", f.TakeNotices());
        Assert.Same(first, f.Item("6"));
        Assert.Equal(new Vector2(0, -660), f.Shown()[^1].at);
        Assert.Equal(6, f.Content.ChildCount);
        // The three numbers are the first entry in the window, the position of its line, and how
        // many entries the window holds. The first two differ only when a list loops.
        Assert.Equal((1, 1, 6), (f.List.scrollLineIndex, f.List.scrollLinePos, f.List.scrollIndexCount));

        f.ScrollTo(150);
        Assert.Equal("", f.TakeNotices());
    }

    [Fact]
    public void An_empty_list_draws_nothing_and_reports_no_window()
    {
        var f = Rows(0);
        Assert.Empty(f.Shown());
        Assert.Equal("", f.TakeNotices());
        Assert.Equal((-1, -1, 0), (f.List.scrollLineIndex, f.List.scrollLinePos, f.List.scrollIndexCount));
        // The height is count x 100 + (count - 1) x 10, which gives -10 for no entries; it is not
        // held at zero.
        Assert.Equal(-10f, f.Content.Size.Y);
    }

    [Fact]
    public void Back_to_the_bottom_of_a_list_shorter_than_the_view_starts_at_its_first_line()
    {
        var f = Rows(3);
        f.List.BackBottom();
        Assert.Equal((0, 0, 3), (f.List.scrollLineIndex, f.List.scrollLinePos, f.List.scrollIndexCount));
        Assert.Equal(["0", "1", "2"], f.Shown().Select(s => s.name));
    }

    [Fact]
    public void Back_to_the_bottom_of_a_long_list_shows_its_last_entries()
    {
        var f = Rows(50);
        f.List.BackBottom();
        Assert.Equal(5490 - 500, f.Content.AnchoredPosition.Y);
        Assert.Equal(Enumerable.Range(45, 5).Select(i => i.ToString()), f.Shown().Select(s => s.name));
    }

    [Fact]
    public void A_looping_list_scrolled_above_its_first_entry_shows_the_last_entry_before_it()
    {
        var f = Rows(10, loop: true);
        Assert.True(f.List.IsCanInfinity());
        Assert.Equal(MovementType.Unrestricted, f.Scroll.MovementType);

        f.ScrollTo(-110);

        // The line position goes on counting below zero while the entry index wraps around, so
        // position -1 means entry 9 of 10. Items are placed by position, which puts entry 9 at
        // +110, above entry 0.
        Assert.Equal((9, -1, 6), (f.List.scrollLineIndex, f.List.scrollLinePos, f.List.scrollIndexCount));
        Assert.Equal(new Vector2(0, 110), f.Shown().Single(s => s.name == "9").at);
        Assert.Equal(new Vector2(0, 0), f.Shown().Single(s => s.name == "0").at);

        // Eleven lines on: entry 0 shows again, at its place one page on.
        f.ScrollTo(10 * 110 + 1);
        // Offset 1101 lies just inside line position 10, and 10 modulo 10 is entry 0, drawn at
        // -1100.
        Assert.Equal((0, 10, 6), (f.List.scrollLineIndex, f.List.scrollLinePos, f.List.scrollIndexCount));
        Assert.Equal(new Vector2(0, -1100), f.Shown().Single(s => s.name == "0").at);
    }

    [Fact]
    public void A_looping_grid_loops_whole_lines()
    {
        // Ten entries three to a line: lines of 0-2, 3-5, 6-8 and 9 repeat; a window of two lines plus one spare.
        var f = new ListFixture(world, new Vector2(300, 200), new Vector2(100, 100));
        f.List.layOut = LayOutType.AutoScaleAspect;
        f.List.maxCachePerLine = 3;
        f.List.mIsInfinity = true;
        f.List.childCount = 10;
        world.Frames();
        Assert.Equal(9, f.Content.ChildCount);

        f.ScrollTo(3 * 100 + 1);

        Assert.Equal(["0", "1", "2", "3", "4", "5", "9"], f.Shown().Select(s => s.name));
        Assert.Equal(new Vector2(0, -300), f.Shown().Single(s => s.name == "9").at);
        Assert.Equal(new Vector2(200, -500), f.Shown().Single(s => s.name == "5").at);
    }

    [Fact]
    public void Scrolling_to_an_entry_jumps_at_once_for_half_a_second_or_less_and_glides_on_the_real_clock_for_longer()
    {
        var f = Rows(50);
        var ended = new List<string?>();
        world.Pause(1.5);
        // Frames that do not land on the 2 s mark.
        world.Clock.FrameStep = 0.03;

        // The end function has already run when the call returns, with no frame between. Entry 20
        // lies at 20 x 110 = 2200.
        f.List.ScrollAt(20, 0.5f, item => ended.Add(item?.Name));
        Assert.Equal(["20"], ended);
        Assert.Equal(2200f, f.Content.AnchoredPosition.Y);
        Assert.Contains("20", f.Shown().Select(s => s.name));

        f.List.ScrollAt(40, 2f, item => ended.Add(item?.Name));
        var started = world.Clock.Now;
        world.Frames();
        // The glide is timed from the first frame after the call and not from the call itself, so
        // the end is measured from here.
        var glideStart = world.Clock.Now;
        world.Frames();
        Assert.InRange(f.Content.AnchoredPosition.Y, 2200.5f, 2400f);
        // With steps of 0.03 s, the first frame past two seconds comes at about 2.01 s. The end
        // function must stay silent until then, and the content must stop at 4400 without
        // overshooting.
        while (world.Clock.Now - glideStart <= 2)
        {
            Assert.Single(ended);
            world.Frames();
        }
        Assert.Equal(["20", "40"], ended);
        Assert.Equal(4400f, f.Content.AnchoredPosition.Y, 2);
        Assert.True(started < glideStart);

        // An index past the end goes to the last entry, 49. A negative one scrolls to the top but
        // passes no item to the end function.
        f.List.ScrollAt(99, 0, item => ended.Add(item?.Name));
        f.List.ScrollAt(-3, 0, item => ended.Add(item?.Name ?? "nothing"));
        Assert.Equal(["20", "40", "49", "nothing"], ended);
        Assert.Equal(0f, f.Content.AnchoredPosition.Y);
    }

    /// <summary>
    /// If the second glide kept the start time of the first, its two seconds would already be over
    /// after the pause and it would arrive at once. Between 1 and 200 units in three frames means
    /// that it has begun afresh.
    /// </summary>
    [Fact]
    public void A_glide_cut_short_by_a_drag_does_not_make_the_next_one_jump()
    {
        var f = Rows(50);
        world.Pause(1.5);
        f.List.ScrollAt(40, 2f);
        world.Frames(30);
        f.List.OnBeginDrag(new PointerEventData(null));
        f.List.OnEndDrag(new PointerEventData(null));
        world.Pause(5);
        var before = f.Content.AnchoredPosition.Y;

        f.List.ScrollAt(0, 2f);
        world.Frames(3);

        Assert.InRange(before - f.Content.AnchoredPosition.Y, 1f, 200f);
    }

    public static TheoryData<string, LayOutType, int, int, Vector2> Jumps => new()
    {
        // 100 x 100 items with gaps of 10 in a 250 wide view: two fit a line, or the aspect layout scales three to fit.
        { "fixed row", LayOutType.AutoFix, 1, 7, new Vector2(0, 3 * 110) },
        { "scaled grid", LayOutType.AutoScaleAspect, 3, 7, new Vector2(0, 2 * 110 * (250f - 20) / 300) },
    };

    [Theory]
    [MemberData(nameof(Jumps))]
    public void A_jump_puts_the_line_of_the_entry_at_the_top_of_the_view(string _, LayOutType layout, int perLine, int index, Vector2 offset)
    {
        var f = new ListFixture(world, new Vector2(250, 400), new Vector2(100, 100));
        f.List.layOut = layout;
        f.List.maxCachePerLine = perLine;
        f.List.mCacheRowSpace = f.List.mCacheColumuSpace = 10;
        f.List.childCount = 40;
        world.Frames();

        f.List.ScrollAt(index, 0);

        Assert.Equal(offset.Y, f.Content.AnchoredPosition.Y, 3);
        // The item's y is the negative of the content's offset, so the two cancel out and the item
        // touches the top of the view.
        Assert.Equal(-offset.Y, f.Item(index.ToString())!.Transform.LocalPosition.Y, 3);
    }

    /// <summary>
    /// The left margin scrolls away with the lines: 20 + 3 x 110 = 350, so the content moves to
    /// -350 and entry 3, at 350, meets the left edge of the view.
    /// </summary>
    [Fact]
    public void A_sideways_jump_to_line_three_moves_the_content_left_by_three_steps_and_the_margin()
    {
        var f = new ListFixture(world, new Vector2(500, 300), new Vector2(100, 250), Arrangement.Horizontal);
        f.List.marginLeft = 20;
        f.List.mCacheColumuSpace = 10;
        f.List.childCount = 30;
        world.Frames();

        f.List.ScrollAt(3, 0);

        Assert.Equal(new Vector2(-(20 + 3 * 110), 0), f.Content.AnchoredPosition);
        Assert.Equal((3, 3), (f.List.scrollLineIndex, f.List.scrollLinePos));
        Assert.Equal(new Vector2(20 + 3 * 110, 0), f.Shown().Single(s => s.name == "3").at);
    }

    /// <summary>
    /// Three items and two gaps are 320 wide. Right alignment starts at 250. Plain middle centres
    /// those 320 and starts at 130, while the justified middle centres the 540 of a full line of
    /// five, so a short row starts at 20, where a full one would.
    /// </summary>
    public static TheoryData<HorizontalAlign, bool, float> Alignments => new()
    {
        // Three 100 wide items with gaps of 10 in a view of 600 with margins 20 and 30; five would fit.
        { HorizontalAlign.Left, true, 20 },
        { HorizontalAlign.Right, true, 600 - 30 - 300 - 20 },
        { HorizontalAlign.Middle, false, 300 + 20 - 320 / 2 - 30 },
        { HorizontalAlign.Middle, true, 300 + 20 - 540 / 2 - 30 },
    };

    [Theory]
    [MemberData(nameof(Alignments))]
    public void Short_rows_align_left_right_or_in_the_middle(HorizontalAlign align, bool justify, float firstX)
    {
        var f = new ListFixture(world, new Vector2(600, 300), new Vector2(100, 100));
        f.List.horizontalAlign = align;
        f.List.IsMarginJustifyReplaceMiddle = justify;
        (f.List.marginLeft, f.List.marginRight, f.List.mCacheColumuSpace) = (20, 30, 10);
        f.List.childCount = 3;
        world.Frames();

        Assert.Equal([firstX, firstX + 110, firstX + 220], f.Shown().Select(s => s.at.X));
    }

    /// <summary>Presses inside the view, drags by dy, holds for the given frames and lets go.</summary>
    void Drag(float dy, int holdFrames, Action? whileHolding = null)
    {
        // Each pointer state gets a frame of its own, so that the press, the move and the release
        // are seen as separate steps.
        world.Host.SetPointer(WidgetWorld.ScreenPoint(Vector2.Zero), true);
        world.Frames();
        world.Host.SetPointer(WidgetWorld.ScreenPoint(new Vector2(0, dy)), true);
        world.Frames();
        for (var i = 0; i < holdFrames; i++)
        {
            world.Frames();
            whileHolding?.Invoke();
        }
        world.Host.SetPointer(WidgetWorld.ScreenPoint(new Vector2(0, dy)), false);
        world.Frames();
    }

    [Fact]
    public void The_middle_item_is_centred_two_seconds_after_a_drag_ends_and_never_during_one()
    {
        var f = Rows(50);
        f.List.mIsCenter = true;
        var dragged = 0f;
        // Holding for 200 frames outlasts the two seconds of waiting, so an unchanged 55 shows
        // that the wait does not run during a drag.
        Drag(55, 200, () => dragged = f.Content.AnchoredPosition.Y);
        Assert.Equal(55f, f.Content.AnchoredPosition.Y, 1);
        Assert.Equal(55f, dragged, 1);

        world.Frames(119);
        Assert.Equal(55f, f.Content.AnchoredPosition.Y, 1);
        world.Frames(4);
        Assert.True(f.Content.AnchoredPosition.Y > 55.5f, "centring has begun");
        // The half row includes its gap: 250 - 55 = 195. Row 2 is 220 - 195 = 25 too low, which is
        // added to the 55 already scrolled and ends at 80.
        world.Frames(600);
        // Middle entry 2 of the window 0..5 sits 220 below the first; the view's half less a half row is 195.
        Assert.Equal(55f + 25f, f.Content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void A_window_of_fewer_than_three_entries_is_not_centred()
    {
        var f = Rows(2);
        f.List.mIsCenter = true;
        // Unrestricted movement keeps the scroll rect from pulling the short content back, so any
        // later change of position could come only from centring.
        f.Scroll.MovementType = MovementType.Unrestricted;
        Drag(30, 5);
        var at = f.Content.AnchoredPosition.Y;
        world.Frames(400);
        Assert.Equal(at, f.Content.AnchoredPosition.Y);
    }

    [Fact]
    public void A_list_without_content_says_so_and_builds_nothing()
    {
        var f = new ListFixture(world, new Vector2(600, 500), new Vector2(400, 100));
        f.Scroll.Content = null;
        f.List.childCount = 5;
        world.Frames();
        Assert.Contains("ScrollRect List Has No Content, Please Check And Retry.", world.Lines(LogType.Log));
        Assert.Equal(0, f.List.totalCount);
    }

    /// <summary>
    /// With a width from frame 3 on, the list builds without a warning. With null the comparison
    /// below never holds, the parent stays at zero width, and the list gives up waiting, warns and
    /// builds its six rows anyway.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(null, true)]
    public void A_list_whose_parent_is_laid_out_waits_for_the_parent_to_get_its_width(int? widthAtFrame, bool warned)
    {
        var parent = world.Rect("Column", new Vector2(0, 500));
        parent.SceneObject.AddComponent<LayoutElement>();
        var f = new ListFixture(world, new Vector2(600, 500), new Vector2(400, 100), parent: parent);
        f.List.childCount = 20;
        for (var frame = 1; frame <= 12; frame++)
        {
            if (frame == widthAtFrame) parent.SizeDelta = new Vector2(600, 500);
            world.Frames();
            if (frame == 2) Assert.Equal(0, f.List.totalCount);
        }
        Assert.Equal(6, f.List.totalCount);
        Assert.Equal(warned, world.Lines(LogType.Warning).Any(l => l.StartsWith("[UIScrollList.DelayedBuild] List: the parent Column has no width")));
    }

    /// <summary>
    /// The window covers entries 0 to 5. Adding at 40 draws nothing, while adding at 2 fills all
    /// six rows again, not just those from 2 on. Removing past the end is accepted, and removing
    /// 100 from a shorter list stops at zero.
    /// </summary>
    [Fact]
    public void Adding_and_removing_entries_refills_the_window_only_when_the_index_lies_in_it()
    {
        var f = Rows(50);
        f.TakeNotices();
        f.List.AddChild(40);
        Assert.Equal("", f.TakeNotices());
        f.List.AddChild(2);
        Assert.Equal("r0 r1 r2 r3 r4 r5", f.TakeNotices());
        f.List.RemoveChild(60);
        f.List.RemoveChildList(100);
        Assert.Equal(0, f.List.childCount);
        Assert.Empty(f.Shown());
    }

    [Fact]
    public void A_forced_rebuild_sends_every_item_back_to_the_pool_and_lays_out_afresh()
    {
        var f = Rows(50);
        var before = f.Content.Transform.Children.Select(c => c.SceneObject).ToList();
        f.List.ReBuild(true);
        Assert.Equal(6, f.Content.ChildCount);
        // Sets are compared because a rebuild may hand the pooled objects out in another order;
        // what matters is that the same six objects are used and no new ones are made.
        Assert.Equal(before.ToHashSet(), f.Content.Transform.Children.Select(c => c.SceneObject).ToHashSet());
    }
}
