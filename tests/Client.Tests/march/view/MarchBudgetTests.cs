/*
 * Checks which army views a budgeted render system loads as the model limit, the priorities and
 * the views change. The tests make views with a soldier count and a priority, step the clock and
 * update the system. A check about once a second starts loads or gives models back, which shows in
 * a view's state as Loaded or Init. The limit is the static GameQuality.BigMapMarchModelMaxNum,
 * which some tests set themselves.
 */
using System.Numerics;
using MarchSystem;
using static MarchSystem.MarchRenderObject;

namespace Client.Tests.March.View;

/// <summary>The model budget on a stepped unscaled clock: which army views load, which wait, which are given back.</summary>
public sealed class MarchBudgetTests : IDisposable
{
    readonly MarchViews f = new();

    public void Dispose() => f.Dispose();

    /// <summary>One budget check: a second of unscaled time in frames, then the loads it started finish.</summary>
    void Check(MarchRenderSystem system)
    {
        // 21 steps of 0.05 make 1.05 seconds, just past the second between checks. The frames
        // after the loop do not update the system, so loads complete without a further check.
        for (var i = 0; i < 21; i++)
        {
            f.World.Frame(0.05);
            system.Update();
        }
        f.Frames();
    }

    static MarchArmyObject View(MarchRenderSystem system, int soldiers, int priority)
    {
        var view = MarchViews.Army(system, (MarchViews.Soldier, soldiers));
        view.SetRenderPriority(priority);
        return view;
    }

    /// <summary>
    /// The limit here is 300. In the first row priorities 1 and 2 take 120 + 150 = 270, and 40 more
    /// would make 310, so that view waits although it was created first. In the second, 200 + 90 =
    /// 290 leaves no room for 20. In the third, exactly 300 still fits.
    /// </summary>
    [Theory]
    // Created in this order with these priorities: the budget is filled in priority order, equal ones in creation order.
    [InlineData(new[] { 40, 120, 150 }, new[] { 3, 1, 2 }, new[] { ResLoadState.Init, ResLoadState.Loaded, ResLoadState.Loaded })]
    [InlineData(new[] { 200, 90, 20 }, new[] { 5, 5, 5 }, new[] { ResLoadState.Loaded, ResLoadState.Loaded, ResLoadState.Init })]
    [InlineData(new[] { 100, 100, 100 }, new[] { 1, 2, 3 }, new[] { ResLoadState.Loaded, ResLoadState.Loaded, ResLoadState.Loaded })]
    public void Views_load_by_priority_while_they_fit_and_the_first_that_does_not_stops_the_rest(int[] soldiers, int[] priorities, ResLoadState[] states)
    {
        var system = f.System(true);
        // ToList creates the views once; a lazy query would create new ones each time it is
        // enumerated.
        var views = soldiers.Select((n, i) => View(system, n, priorities[i])).ToList();

        Check(system);

        Assert.Equal(states, views.Select(v => v.State));
        Assert.Equal(views.Where(v => v.IsLoaded()).Sum(v => v.TotalModelCount), system.BudgetedModelCount());
        Assert.Empty(f.Errors());
    }

    [Fact]
    public void A_new_view_starts_loading_at_the_next_update_not_a_second_later()
    {
        var system = f.System(true);
        // This update passes before the view exists, so the load seen below comes from the next
        // one, a sixtieth of a second later.
        system.Update();
        var view = View(system, 10, 1);
        var before = view.State;

        f.World.Frame(1.0 / 60);
        system.Update();

        Assert.Equal((ResLoadState.Init, ResLoadState.Loading), (before, view.State));
    }

    [Fact]
    public void A_force_loaded_view_neither_counts_nor_is_given_back()
    {
        var system = f.System(true);
        var forced = View(system, 250, 1);
        system.ForceLoad(forced);
        // 250 forced and 100 budgeted models together pass 300, yet both views load because the
        // forced ones are not counted. A limit of 50 then takes back just the 100.
        var budgeted = View(system, 100, 2);
        Check(system);
        var first = (forced.State, budgeted.State);

        GameQuality.BigMapMarchModelMaxNum = 50;
        Check(system);

        Assert.Equal((ResLoadState.Loaded, ResLoadState.Loaded), first);
        Assert.Equal((ResLoadState.Loaded, ResLoadState.Init), (forced.State, budgeted.State));
        Assert.Equal(250, forced.CurrentRenderModelCount);
    }

    [Fact]
    public void A_view_over_budget_while_loading_finishes_and_is_given_back_at_the_next_check_keeping_its_root()
    {
        var system = f.System(true);
        var view = View(system, 100, 1);
        system.Update();
        GameQuality.BigMapMarchModelMaxNum = 50;
        // The system is not updated during these frames, so the load begun under the higher limit
        // completes with its 100 models before the budget is looked at again.
        f.Frames();
        var loaded = (view.State, view.CurrentRenderModelCount);

        Check(system);

        Assert.Equal((ResLoadState.Loaded, 100), loaded);
        Assert.Equal((ResLoadState.Init, 0), (view.State, view.CurrentRenderModelCount));
        Assert.True(view.IsValid());
        Assert.Equal(0, view.GetRoot()!.Transform.ChildCount);
    }

    [Fact]
    public void A_budget_a_script_raises_acts_at_the_next_check()
    {
        var lua = Core.Instance.LuaMgr!.luaState!;
        GameQuality.BigMapMarchModelMaxNum = 100;
        var system = f.System(true);
        var view = View(system, 120, 1);
        Check(system);
        var before = view.State;

        // The script writes the same static that the system reads: 120 models wait under a limit
        // of 100 and fit under 200.
        lua.DoString("GameQuality.BigMapMarchModelMaxNum = 200");
        Check(system);

        Assert.Equal((ResLoadState.Init, ResLoadState.Loaded), (before, view.State));
    }

    [Fact]
    public void Clear_destroys_only_the_spare_views()
    {
        var system = f.System(true);
        var used = View(system, 5, 1);
        var spare = View(system, 5, 2);
        Check(system);
        var spareRoot = spare.GetRoot()!;
        // A view released this way is kept as a spare. Clear has to destroy its root and also drop
        // it, or the create call below could hand out a dead view.
        system.Release(spare, false);

        system.Clear();
        f.Frames(1);

        Assert.True(used.IsLoaded());
        Assert.True(used.IsValid());
        Assert.False(spareRoot);
        Assert.Equal(ResLoadState.None, spare.State);
        Assert.NotSame(spare, system.CreateMarchArmyObject(null, Vector3.Zero, false, null));
    }

    [Fact]
    public void Thirty_armies_of_fifteen_never_build_more_than_three_hundred_models_as_their_priorities_change()
    {
        var system = f.System(true);
        var random = new Random(5);
        var views = Enumerable.Range(0, 30).Select(i => View(system, 15, random.Next(100))).ToList();
        var most = 0;

        for (var second = 0; second < 8; second++)
        {
            foreach (var view in views) view.SetRenderPriority(random.Next(100));
            for (var frame = 0; frame < 20; frame++)
            {
                f.World.Frame(0.05);
                system.Update();
                // Sampled after each update, so new models built before old ones are given back
                // would show. 30 armies of 15 want 450 models, and 300 has room for 20 armies.
                most = Math.Max(most, views.Sum(v => v.CurrentRenderModelCount));
            }
        }

        Assert.Equal(300, most);
        Assert.Equal(20, views.Count(v => v.IsLoaded()));
        Assert.Empty(f.Errors());
    }
}
