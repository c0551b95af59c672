/*
 * Checks how ResModuleInterface queues requests, starts them within its limits and answers
 * callers, on a fake module in which asynchronous loads end only when a test finishes them. A
 * request waits in one of three queues until a frame starts it, and counts in ProcessingCount
 * until its load ends. Two limits govern the starts: ten requests in flight, and 0.06 s of clock
 * time a frame. Tests step frames, finish loaders by name, and read the order of starts, the
 * reference counts and the error lines.
 */
using Engine;
using ZORizadizav;

namespace Client.Tests.Resources;

public sealed class RequestQueueTests : IDisposable
{
    readonly FakeResModule module = new();
    readonly FacadeWorld world;
    readonly ResModuleInterface res;

    public RequestQueueTests()
    {
        world = new FacadeWorld(module: module);
        res = world.Res;
        Assert.True(world.Start());
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void Three_hundred_requests_start_within_both_budgets_high_queue_first_and_a_throwing_callback_stops_nothing()
    {
        // Each queue gets 100 names of mixed kinds; the queue is the name's first letter.
        var called = new List<string>();
        var queueOf = new Dictionary<string, int>();
        // Each round asks idle first and high last, the reverse of the order in which the queues
        // must be served.
        for (var i = 0; i < 100; i++)
            foreach (var (q, letter) in new[] { (ResModuleInterface.QueueIdle, "i"), (ResModuleInterface.QueueNormal, "n"), (ResModuleInterface.QueueHigh, "h") })
            {
                // The remainder of i by 3 picks both the extension and the kind of call: h003.png
                // is a sprite, h004.prefab a template and h005.mat a material.
                var name = $"{letter}{i:D3}" + (i % 3 == 0 ? ".png" : i % 3 == 1 ? ".prefab" : ".mat");
                queueOf[name] = q;
                // The name is noted before the throw, so n050.mat still counts among the 300
                // callbacks; its exception must end up as an error line and not stop the queue.
                Action<string> heard = n => { called.Add(n); if (n == "n050.mat") throw new InvalidOperationException("caller fault"); };
                if (i % 3 == 0) res.AsyncLoadSpriteAction(name, _ => heard(name), q);
                else if (i % 3 == 1) res.AsyncLoadGameObject(name, (_, _, n) => heard(n!), null, false, q);
                else res.CommonLoad(name, eResLoadRequetType._Material, (_, _, n) => heard(n!), eResLoadMode.Async, q);
            }
        module.OnStart = _ => world.Clock.Advance(0.025);
        var startedAt = new Dictionary<string, int>();

        for (var frame = 0; module.Starts.Count < 300 || res.ProcessingCount > 0; frame++)
        {
            // Bounds the loop, which otherwise ends only when all 300 have started and none is in
            // flight.
            Assert.True(frame < 400, "the queues never drained");
            // Loads end two frames after they start.
            foreach (var (name, at) in startedAt.Where(s => s.Value == frame - 2).ToList()) module.Loader(name).Finish(name.EndsWith(".png") ? FakeResModule.Make<Sprite>(name) : FakeResModule.Make<SceneObject>(name));
            // Read after this frame's loads have ended and before the frame runs, because freed
            // slots can be used by the starts of the same frame.
            var inFlight = res.ProcessingCount;
            var waiting = 300 - module.Starts.Count;
            var before = module.Starts.Count;
            world.Frame();
            var started = module.Starts.Count - before;

            Assert.True(res.ProcessingCount <= 10, $"frame {frame}: {res.ProcessingCount} in flight");
            // 0.025 s per start: the third start passes 0.06 s, so no fourth one starts in that frame.
            Assert.Equal(Math.Min(3, Math.Min(10 - inFlight, waiting)), started);
            foreach (var name in module.Starts.Skip(before)) startedAt[name] = frame;
        }

        var queues = module.Starts.Select(n => queueOf[n]).ToList();
        // Equal to its own descending sort, the list of queues never rises: no request started
        // before one of a higher queue.
        Assert.Equal(queues.OrderByDescending(q => q), queues);
        Assert.Equal(300, called.Count);
        // With the count above, this shows that each name was answered exactly once.
        Assert.Equal(300, called.Distinct().Count());
        Assert.Contains(world.Errors(), e => e.Contains("n050.mat") && e.Contains("caller fault"));
    }

    [Fact]
    public void Requests_stuck_at_the_limit_for_ten_seconds_are_reported_and_the_count_restarts()
    {
        // Two more than the limit of ten, so two requests are left waiting behind loads that do
        // not end.
        for (var i = 0; i < 12; i++) res.AsyncLoadSpriteAction($"s{i}.png", null);
        world.Frame(0.25);
        Assert.Equal(10, res.ProcessingCount);

        var frames = 0;
        while (!world.Errors().Any(e => e.StartsWith("[ResModuleInterface.Update]may be error!")))
        {
            Assert.Equal(10, module.Starts.Count);
            world.Frame(0.25);
            Assert.True(++frames < 60);
        }
        // The first frame at the limit only notes it; 41 frames of 0.25 s then pass 10 s.
        Assert.Equal(42, frames);
        Assert.Contains("deadLockDuration=10.25,mProcessingCount=10", world.Errors().Single(e => e.Contains("may be error")));
        // The count goes back to 0 although the ten loads are still open, which lets the two
        // waiting requests start in the next frame.
        Assert.Equal(0, res.ProcessingCount);

        world.Frame(0.25);
        Assert.Equal(12, module.Starts.Count);
        // Also ends the ten loads that were written off; their late end must not take the count
        // below zero.
        module.FinishAll<Sprite>();
        Assert.Equal(0, res.ProcessingCount);
    }

    /// <summary>
    /// Each row wraps a call in a function that returns its id. StartPreloadScene returns nothing,
    /// so its row supplies the -1 itself, and only the error line and the absence of starts test
    /// it.
    /// </summary>
    public static TheoryData<string, Func<ResModuleInterface, int>> BadQueueCalls => new()
    {
        { "CommonLoad", r => r.CommonLoad("a.png", eResLoadRequetType._Sprite, null, eResLoadMode.Async, 3) },
        { "AsyncLoadGameObject", r => r.AsyncLoadGameObject("a.prefab", null, null, false, -1) },
        { "AsyncLoadMaterial", r => r.AsyncLoadMaterial("a.mat", (Action<Material?>?)null, 7) },
        { "AsyncLoadSpriteAction", r => r.AsyncLoadSpriteAction("a.png", null, 3) },
        { "AsyncLoadTextureAction", r => r.AsyncLoadTextureAction("a.png", null, int.MaxValue) },
        { "StartPreloadScene", r => { r.StartPreloadScene("a.vantor", 9); return -1; } },
    };

    [Theory]
    [MemberData(nameof(BadQueueCalls))]
    public void A_queue_index_outside_the_three_levels_is_refused_with_an_error_line(string operation, Func<ResModuleInterface, int> call)
    {
        Assert.Equal(-1, call(res));
        Assert.Contains(world.Errors(), e => e.StartsWith($"[ResModuleInterface.{operation}] invalid queueIndex="));
        world.Frame();
        Assert.Empty(module.Starts);
        // A refused call allocates no id, so the first valid name still gets 1.
        Assert.Equal(1, res.AllocResGUID("first.png"));
    }

    [Fact]
    public void Requests_for_one_id_start_together_and_each_takes_its_reference()
    {
        var heard = 0;
        res.AsyncLoadSpriteAction("a.png", _ => heard++);
        res.AsyncLoadSpriteAction("a.png", _ => heard++);
        world.Frame();
        // Both requests go to the module, yet they share one loader, which ends with two
        // references: one for each caller to give back.
        Assert.Equal(["a.png", "a.png"], module.Starts);
        module.FinishAll<Sprite>();
        Assert.Equal(2, heard);
        Assert.Equal(2, module.Loader("a.png").RefCount);
        Assert.Equal(0, res.ProcessingCount);
    }

    [Fact]
    public void A_loaded_sprite_answers_inside_the_call_and_a_loaded_template_still_waits_for_a_frame()
    {
        // The synchronous loads leave both assets loaded with one reference each, so the
        // asynchronous calls below find them ready.
        res.CommonLoad("a.png", eResLoadRequetType._Sprite, null, eResLoadMode.Sync);
        res.CommonLoad("t.prefab", eResLoadRequetType._GameObject, null, eResLoadMode.Sync);
        EngineObject? sprite = null, template = null;

        var spriteId = res.CommonLoad("a.png", eResLoadRequetType._Sprite, (o, _, _) => sprite = o, eResLoadMode.Async);
        var templateId = res.CommonLoad("t.prefab", eResLoadRequetType._GameObject, (o, _, _) => template = o, eResLoadMode.Async);
        Assert.IsType<Sprite>(sprite);
        Assert.Null(template);
        // One reference from the synchronous load and one from the answer just given.
        Assert.Equal(2, module.Loader("a.png").RefCount);

        world.Frame();
        Assert.IsType<SceneObject>(template);
        // Ids follow the order in which names were first asked for; the second call for a name
        // returns the id it already has.
        Assert.Equal((1, 2), (spriteId, templateId));
    }

    [Fact]
    public void An_instantiated_template_comes_as_an_inactive_copy_and_the_template_stays_inactive()
    {
        SceneObject? copy = null;
        res.AsyncLoadGameObject("t.prefab", (o, _, _) => copy = o, null, IsInstantiate: true);
        world.Frame();
        module.FinishAll<SceneObject>();
        // The loader keeps the template itself as its result, so comparing references shows that
        // the caller received a separate object.
        var template = (SceneObject)module.Loader("t.prefab").ResultObject!;
        Assert.NotSame(template, copy);
        Assert.False(copy!.ActiveSelf);
        Assert.False(template.ActiveSelf);
    }

    /// <summary>
    /// The number is the count of references left after the failure: the first three kinds release
    /// their loader themselves, while a plain sprite load leaves its one reference standing.
    /// </summary>
    [Theory]
    [InlineData(eResLoadRequetType._UI, 0)]
    [InlineData(eResLoadRequetType._GameObject, 0)]
    [InlineData(eResLoadRequetType._Text, 0)]
    [InlineData(eResLoadRequetType._Sprite, 1)]
    public void A_failed_load_tells_its_caller_and_panels_templates_and_texts_give_their_reference_back(eResLoadRequetType type, int refsLeft)
    {
        // Callbacks are written down as text, in which a null object prints as nothing: "|1|x" is
        // no object, id 1, name x. A panel reports its own name and -1 instead.
        var told = new List<string>();
        switch (type)
        {
            case eResLoadRequetType._UI: res.AsyncLoadUI("x", (o, ui, id, _) => told.Add($"{o}|{ui}|{id}"), "Bag", null); break;
            case eResLoadRequetType._GameObject: res.AsyncLoadGameObject("x", null, n => told.Add(n!)); break;
            case eResLoadRequetType._Text: res.AsyncLoadTextAction("x", t => told.Add("text")); break;
            default: res.CommonLoad("x", type, (o, id, n) => told.Add($"{o}|{id}|{n}"), eResLoadMode.Async); break;
        }
        world.Frame();
        module.Loader("x").Finish(null);

        Assert.Equal(refsLeft, module.Loader("x").RefCount);
        Assert.Equal(0, res.ProcessingCount);
        var expected = type switch
        {
            eResLoadRequetType._UI => "|Bag|-1",
            eResLoadRequetType._GameObject => "x",
            eResLoadRequetType._Text => null,
            _ => "|1|x",
        };
        // For a text only the error line is checked, not the callback.
        if (expected == null) Assert.Contains("Text OnLoadFail: x", world.Errors());
        else Assert.Equal([expected], told);
    }

    [Fact]
    public void A_name_outside_the_index_fails_at_once_and_a_synchronous_common_load_answers_minus_one()
    {
        // Starts as a real object, so finding null afterwards proves that the callback ran and
        // passed null.
        EngineObject? told = new Texture2D(1, 1);
        res.CommonLoad("missing.png", eResLoadRequetType._Sprite, (o, _, _) => told = o, eResLoadMode.Async);
        world.Frame();
        Assert.Null(told);
        Assert.Equal(0, res.ProcessingCount);
        Assert.Equal(-1, res.CommonLoad("missing2.png", eResLoadRequetType._Sprite, null, eResLoadMode.Sync));
        Assert.Equal(-1, res.CommonLoad("a.atlas", eResLoadRequetType._Atlas, null, eResLoadMode.Sync));
        Assert.Contains("[ResModuleInterface.CallLoader] Un Support ResType=_Atlas", world.Errors());
    }

    [Fact]
    public void Synchronous_loads_give_their_reference_back_in_the_next_frame_with_budget_left()
    {
        string? text = null;
        res.SyncLoadText("table.txt", null, t => text = t?.Text);
        // The answer comes inside the call, with no frame in between; the fake module's text asset
        // holds its own name as text.
        Assert.Equal("table.txt", text);
        Assert.Equal(1, module.Loader("table.txt").RefCount);

        // This frame's starts use up the time budget: the automatic release waits.
        module.OnStart = _ => world.Clock.Advance(0.05);
        // At 0.05 s a start, the second one passes 0.06 s and ends the starts of this frame. The
        // two left over start in the next frame at no cost in time, and the release gets its turn.
        for (var i = 0; i < 4; i++) res.AsyncLoadSpriteAction($"s{i}.png", null);
        world.Frame();
        Assert.Equal(1, module.Loader("table.txt").RefCount);

        module.OnStart = null;
        world.Frame();
        Assert.Equal(0, module.Loader("table.txt").RefCount);
        // With its last reference gone the asset no longer counts as loaded.
        Assert.False(res.IsResLoaded("table.txt"));
    }
}
