/*
 * Checks a view that pages sideways: how a swipe picks the page, how the content slides there, and
 * when the dots and the Lua callback follow. The constructor builds the view for each test, with a
 * grid of three pages and one dot template, and sets it up from Lua. That set-up already records
 * page(0), so a test has to empty w.Calls() before it compares later calls. Swipe plays the
 * pointer frame by frame, and the tests read the content's position.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Client.Tests;

/// <summary>A three-page view 200 wide with dots, driven by the pointer and its script.</summary>
public sealed class PageViewTests : IDisposable
{
    readonly BindingWorld w = new();
    readonly PageViewScript view;
    readonly RectTransform content;
    readonly List<SceneObject> highlights = new();

    public PageViewTests()
    {
        var o = w.Control("View", Vector2.Zero, new(200, 120));
        o.AddComponent<RectMask>();
        view = o.AddComponent<PageViewScript>();
        var contentObject = new SceneObject("Content");
        content = RectTransform.Ensure(contentObject);
        content.SetParent(o.Transform, false);
        var grid = contentObject.AddComponent<GridLayoutGroup>();
        grid.ConstraintMode = GridLayoutGroup.Constraint.FixedRowCount;
        // The page images take no raycasts, so the pointer lands on what is behind them.
        for (var i = 0; i < 3; i++) w.Control("Page" + i, Vector2.Zero, new(10, 10), content).GetComponent<Image>()!.RaycastTarget = false;
        var dots = w.Control("Dots", new(0, -50), new(60, 10), o.Transform);
        var star = w.Control("Star", Vector2.Zero, new(10, 10), dots.Transform);
        w.Control("imageStar", Vector2.Zero, new(6, 6), star.Transform);
        view.ContentRoot = contentObject;
        view.DotRoot = dots;
        w.Lua.SetGlobal("view", view);
        // The callback is set before InitPageView, because the set-up itself reports page 0.
        w.Run("""
            view:SetLuaCall(function(i) record('page', i) end)
            view:InitPageView(3)
            """);
        // Collected only now, since InitPageView makes the three dots out of the one star; their
        // order is the page order.
        highlights.AddRange(dots.Transform.Children.Select(c => c.SceneObject.Find("imageStar")!));
    }

    public void Dispose() => w.Dispose();

    /// <summary>Presses at x, moves through the points and lets go at the last.</summary>
    void Swipe(params float[] xs)
    {
        // Needs at least one point. Swipe(0, -20, -80) runs four frames: the press, two moves and
        // the release at -80.
        w.Host.SetPointer(BindingWorld.ScreenPoint(new(xs[0], 0)), true);
        w.Host.Step();
        foreach (var x in xs.Skip(1))
        {
            w.Host.SetPointer(BindingWorld.ScreenPoint(new(x, 10)), true);
            w.Host.Step();
        }
        w.Host.SetPointer(BindingWorld.ScreenPoint(new(xs[^1], 10)), false);
        w.Host.Step();
    }

    IEnumerable<bool> Dots() => highlights.Select(h => h.ActiveSelf);

    [Fact]
    public void A_swipe_to_the_left_moves_one_page_width_in_half_a_second_then_the_dots_and_the_script_follow()
    {
        Assert.Equal("page(0)", w.Calls());
        Assert.Equal((new Vector2(200, 106), 3), (content.GetComponent<GridLayoutGroup>()!.CellSize, highlights.Count));
        Assert.Equal(["0", "1", "2"], view.DotRoot!.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.Equal([true, false, false], Dots());
        var x = content.AnchoredPosition.X;

        Swipe(0, -20, -80);
        // The index changes on release, but the content is still under way after 15 frames and has
        // arrived after 35. Dots and callback wait for the arrival.
        Assert.Equal(1, view.GetCurPageIndex());
        w.Host.Step(15);
        Assert.InRange(content.AnchoredPosition.X, x - 199, x - 1);
        Assert.Equal([true, false, false], Dots());
        w.Host.Step(20);

        Assert.Equal(x - 200, content.AnchoredPosition.X, 3);
        Assert.Equal([false, true, false], Dots());
        Assert.Equal("page(1)", w.Calls());

        Swipe(0, 20, 80);
        w.Host.Step(35);
        Assert.Equal((x, "page(0)"), (content.AnchoredPosition.X, w.Calls()));
    }

    [Fact]
    public void A_swipe_ending_where_it_began_on_the_first_page_a_second_button_and_a_second_set_up_move_nothing()
    {
        var x = content.AnchoredPosition.X;
        // Drops the set-up's page(0), so the empty text below means that nothing was reported
        // since.
        w.Calls();
        Swipe(0, 20, 20, 20);
        // Handed straight to the handlers: a leftward drag of 300 that must be ignored because of
        // its button.
        var right = new PointerEventData(null) { Button = PointerEventData.InputButton.Right, Position = new(300, 0) };
        view.OnBeginDrag(right);
        right.Position = new(0, 0);
        view.OnEndDrag(right);
        w.Host.Step(40);
        Assert.Equal((0, x, ""), (view.GetCurPageIndex(), content.AnchoredPosition.X, w.Calls()));

        w.Run("view:InitPageView(5)");
        // A second set-up reports page 0 again but keeps the three pages of the first.
        Assert.Equal(("page(0)", 3), (w.Calls(), view.maxIndex));
    }

    [Fact]
    public void A_view_without_a_grid_on_its_content_logs_an_error_and_stays_unset()
    {
        var bare = w.Control("Bare", Vector2.Zero, new(100, 100)).AddComponent<PageViewScript>();
        bare.InitPageView(2);
        Assert.False(bare.isInit);
        Assert.Contains("[PageViewScript.InitPageView] Bare has no content root with a grid layout", w.World.Errors());
    }
}
