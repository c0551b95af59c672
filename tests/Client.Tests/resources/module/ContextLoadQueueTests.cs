/*
 * Pins down how a context's load queue decides what starts in which frame. Queue puts records into
 * a started group, world.Frame lets the queue run once, and FakeFacade records the starts in
 * order. An asynchronous load normally stays in flight until the test calls Finish or FinishAll; a
 * name added to Held instead ends inside its own start. Timing comes from the frame length passed
 * to Frame and from the stepped clock, so no test waits in real time.
 */
using ResGroupSystem;
using ZORizadizav;

namespace Client.Tests.Resources;

public sealed class ContextLoadQueueTests : IDisposable
{
    readonly ContextWorld world = new();
    readonly FakeFacade facade;

    public ContextLoadQueueTests() => facade = world.Facade;

    public void Dispose() => world.Dispose();

    /// <summary>One asynchronous template per name at its priority, in one group, started at once.</summary>
    ResGroup Queue(ResContext context, int priority, params string[] names)
    {
        // Each call makes a group of its own, so naming a resource again is a second request for
        // the same record in the context.
        var group = world.Group(context);
        foreach (var name in names) group.AddGameObject(name, null, true, priority);
        group.StartLoad();
        return group;
    }

    /// <summary>
    /// Two-digit numbers, such as h00.prefab, let a test name the record it expects next.
    /// </summary>
    static string[] Names(string prefix, int n) => Enumerable.Range(0, n).Select(i => $"{prefix}{i:D2}.prefab").ToArray();

    [Fact]
    public void No_more_than_ten_load_at_once_and_each_priority_starts_one_per_frame()
    {
        var context = world.Context();
        Queue(context, ResLoadQueue.PRIORITY_HIGH, Names("h", 12));
        Queue(context, ResLoadQueue.PRIORITY_NORMAL, Names("n", 12));

        var perFrame = new List<int>();
        for (var frame = 0; frame < 8; frame++)
        {
            var before = facade.Starts.Count;
            world.Frame();
            perFrame.Add(facade.Starts.Count - before);
            Assert.True(facade.InFlight <= 10);
        }
        // Two priorities with one start each give 2 per frame; after five frames ten are in flight
        // and the remaining 14 records wait.
        Assert.Equal([2, 2, 2, 2, 2, 0, 0, 0], perFrame);
        Assert.Equal(10, context.GetResLoadQueue().GetCurLoadingCount(false));

        // Two loads end: two slots open, the high priority first.
        facade.Finish("h00.prefab");
        facade.Finish("n00.prefab");
        world.Frame();
        Assert.Equal(["h05.prefab", "n05.prefab"], facade.StartedNames.Skip(10));
        Assert.All(facade.Starts, s => Assert.Equal(eResLoadMode.Async, s.mode));
    }

    [Theory]
    [InlineData(0.02, new[] { "h.prefab", "n.prefab" })]
    [InlineData(0.05, new[] { "h.prefab" })]
    public void Starting_stops_once_the_frame_has_spent_its_budget(double secondsPerStart, string[] startedInFirstFrame)
    {
        var context = world.Context();
        Queue(context, ResLoadQueue.PRIORITY_HIGH, "h.prefab");
        Queue(context, ResLoadQueue.PRIORITY_NORMAL, "n.prefab");
        // The clock moves inside the start call, as if starting were slow. After 0.02 s the normal
        // load still starts in the same frame; after 0.05 s it has to wait for the next one.
        facade.OnStart = _ => world.Clock.Advance(secondsPerStart);

        world.Frame();

        Assert.Equal(startedInFirstFrame, facade.StartedNames);
        world.Frame();
        Assert.Equal(["h.prefab", "n.prefab"], facade.StartedNames);
    }

    [Fact]
    public void A_most_urgent_load_in_flight_holds_the_high_and_normal_priorities_for_its_frame()
    {
        var context = world.Context();
        var queue = context.GetResLoadQueue();
        // False although nothing is pending: the answer turns true only after most-urgent loads
        // have run and ended, as the last line shows.
        Assert.False(queue.HasMonopolizeWorkDone());
        Queue(context, ResLoadQueue.PRIORITY_NORMAL, "n.prefab");
        Queue(context, ResLoadQueue.PRIORITY_HIGH, "h.prefab");
        Queue(context, ResLoadQueue.PRIORITY_MONOPOLIZE, "m0.prefab", "m1.prefab");

        world.Frame();
        Assert.Equal(["m0.prefab"], facade.StartedNames);
        world.Frame();
        Assert.Equal(["m0.prefab", "m1.prefab"], facade.StartedNames);
        Assert.False(queue.HasMonopolizeWorkDone());

        // No most-urgent start in this frame: the others go, one each.
        world.Frame();
        // m0 and m1 are both still in flight here. What holds the others back is a most-urgent
        // start in the same frame that has not ended, not one left over from earlier frames.
        Assert.Equal(["m0.prefab", "m1.prefab", "h.prefab", "n.prefab"], facade.StartedNames);
        facade.Finish("m0.prefab");
        facade.Finish("m1.prefab");
        Assert.True(queue.HasMonopolizeWorkDone());
    }

    [Fact]
    public void A_most_urgent_load_that_ends_inside_its_start_lets_the_others_start_in_the_same_frame()
    {
        var context = world.Context();
        // Held makes this load end inside its start, so nothing most urgent is in flight when the
        // queue reaches the high priority.
        facade.Held.Add("m.prefab");
        Queue(context, ResLoadQueue.PRIORITY_HIGH, "h.prefab");
        Queue(context, ResLoadQueue.PRIORITY_MONOPOLIZE, "m.prefab");

        world.Frame();

        Assert.Equal(["m.prefab", "h.prefab"], facade.StartedNames);
    }

    [Fact]
    public void Idle_loads_wait_half_a_second_without_other_loads_and_run_one_at_a_time()
    {
        var context = world.Context();
        Queue(context, ResLoadQueue.PRIORITY_IDLE, "i0.prefab", "i1.prefab");
        Queue(context, ResLoadQueue.PRIORITY_NORMAL, "n0.prefab");
        world.Frame(0.1);
        Assert.Equal(["n0.prefab"], facade.StartedNames);
        world.Frames(10, 0.1);
        // A full second has passed, but n0 is still in flight, so none of it counts towards the
        // idle wait.
        Assert.Equal(["n0.prefab"], facade.StartedNames);

        facade.Finish("n0.prefab");
        // The wait starts once n0 has ended: five frames of 0.1 s are not yet enough, and the
        // sixth starts i0.
        world.Frames(5, 0.1);
        Assert.Equal(["n0.prefab"], facade.StartedNames);
        world.Frame(0.1);
        Assert.Equal(["n0.prefab", "i0.prefab"], facade.StartedNames);
        world.Frames(3, 0.1);
        // i1 is held back by i0, which is itself an idle load still in flight.
        Assert.Equal(2, facade.Starts.Count);

        // The next idle load follows once the first ends; a normal load meanwhile resets the wait.
        facade.Finish("i0.prefab");
        Queue(context, ResLoadQueue.PRIORITY_NORMAL, "n1.prefab");
        world.Frame(0.1);
        facade.Finish("n1.prefab");
        world.Frames(5, 0.1);
        Assert.Equal(["n0.prefab", "i0.prefab", "n1.prefab"], facade.StartedNames);
        world.Frame(0.1);
        Assert.Equal("i1.prefab", facade.StartedNames.Last());
    }

    [Fact]
    public void An_idle_load_due_starts_even_when_the_frame_spent_its_start_budget_on_others()
    {
        var context = world.Context();
        Queue(context, ResLoadQueue.PRIORITY_IDLE, "i0.prefab", "i1.prefab");
        world.Frames(6, 0.1);
        Assert.Equal(["i0.prefab"], facade.StartedNames);

        // A high load that ends inside its start and takes the whole budget, in the frame the next idle load is due.
        facade.Held.Add("h.prefab");
        // Advancing 0.06 s exceeds the start budget, since 0.05 s already stops further starts. i1
        // must start regardless, and without a second half-second wait after i0.
        facade.OnStart = name => { if (name == "h.prefab") world.Clock.Advance(0.06); };
        Queue(context, ResLoadQueue.PRIORITY_HIGH, "h.prefab");
        facade.Finish("i0.prefab");
        world.Frame(0.1);

        Assert.Equal(["i0.prefab", "h.prefab", "i1.prefab"], facade.StartedNames);
    }

    [Fact]
    public void The_idle_wait_does_not_advance_while_ten_loads_run()
    {
        var context = world.Context();
        Queue(context, ResLoadQueue.PRIORITY_IDLE, "i.prefab");
        world.Frames(6, 0.1);
        Assert.Equal(["i.prefab"], facade.StartedNames);
        facade.Finish("i.prefab");

        Queue(context, ResLoadQueue.PRIORITY_IDLE, "j.prefab");
        Queue(context, ResLoadQueue.PRIORITY_HIGH, Names("h", 10));
        // One high load starts per frame, so the tenth frame brings ten into flight. j must then
        // wait its full time from FinishAll on; the 11 starts counted below are i and the ten high
        // loads.
        world.Frames(10, 0.1);
        facade.FinishAll();
        world.Frames(5, 0.1);
        Assert.Equal(11, facade.Starts.Count);
        world.Frame(0.1);
        Assert.Equal("j.prefab", facade.StartedNames.Last());
    }

    [Theory]
    [InlineData(true, "a.prefab")]
    [InlineData(false, "c.prefab")]
    public void A_context_pops_its_oldest_or_its_newest_record_first(bool fifo, string first)
    {
        var context = world.Context(fifo: fifo);
        Queue(context, ResLoadQueue.PRIORITY_NORMAL, "a.prefab", "b.prefab", "c.prefab");

        // Each priority starts one record per frame, so a single frame shows which end of the list
        // is popped.
        world.Frame();

        Assert.Equal([first], facade.StartedNames);
    }

    [Fact]
    public void A_second_request_moves_a_waiting_record_up_but_never_down()
    {
        var context = world.Context();
        Queue(context, ResLoadQueue.PRIORITY_NORMAL, "late.prefab", "urgent.prefab");
        var urgent = context.GetResInfoDict().GetResInfoByName("urgent.prefab")!;
        Queue(context, ResLoadQueue.PRIORITY_HIGH, "urgent.prefab");
        // Both names are asked for again at a lower priority, and neither record moves down:
        // urgent keeps high and late keeps normal.
        Queue(context, ResLoadQueue.PRIORITY_IDLE, "urgent.prefab", "late.prefab");

        Assert.Equal(ResLoadQueue.PRIORITY_HIGH, urgent.loadPriority);
        Assert.Equal(ResLoadQueue.PRIORITY_NORMAL, context.GetResInfoDict().GetResInfoByName("late.prefab")!.loadPriority);
        world.Frame();
        Assert.Equal(["urgent.prefab", "late.prefab"], facade.StartedNames);
        // Further frames start nothing, so moving urgent up has left no second entry behind in the
        // normal list.
        world.Frames(3);
        Assert.Equal(2, facade.Starts.Count);
    }

    [Fact]
    public void A_record_loaded_synchronously_while_waiting_is_refused_when_its_turn_comes_and_uses_that_turn()
    {
        var context = world.Context();
        Queue(context, ResLoadQueue.PRIORITY_NORMAL, "a.prefab", "b.prefab");
        var sync = world.Group(context);
        sync.AddGameObject("a.prefab", null, false, ResLoadQueue.PRIORITY_NORMAL);
        // Loads a at once, outside the queue, while its earlier asynchronous entry stays queued.
        sync.StartLoad();
        Assert.True(sync.IsLoaded());

        world.Frame();
        Assert.Contains("[ResLoadQueue.DoLoad] invalid res state! resName=a.prefab,state=Loaded", world.Errors());
        // The only start so far is the synchronous one. The stale entry is refused with an error
        // and uses up the normal priority's turn, so b has to wait for the next frame.
        Assert.Equal([("a.prefab", eResLoadMode.Sync)], facade.Starts.Select(s => (s.name, s.mode)));
        world.Frame();
        Assert.Equal("b.prefab", facade.StartedNames.Last());
    }
}
