/*
 * Checks how a ResContext shares loaded records between its groups: queue order, reference counts,
 * delayed release, pooled instances, failure and teardown. Groups ask the context for records by
 * name, and the records load through a FakeFacade that counts the references taken and given back.
 * Time matters throughout, since a record whose count falls to zero is only released by a periodic
 * check, so tests step frames of 0.25 s to land before or after one.
 */
using Engine;
using ResGroupSystem;

namespace Client.Tests.Resources;

public sealed class ResContextTests : IDisposable
{
    readonly ContextWorld world = new();
    readonly FakeFacade facade;

    public ResContextTests() => facade = world.Facade;

    public void Dispose() => world.Dispose();

    /// <summary>A started group of one synchronous item, so the record is loaded at once.</summary>
    ResGroup Loaded(ResContext context, string name)
    {
        // The fake facade answers a synchronous load inside the call, so no frame is needed after
        // StartLoad.
        var group = world.Group(context);
        group.AddGameObject(name, null, false, ResLoadQueue.PRIORITY_NORMAL);
        group.StartLoad();
        return group;
    }

    [Fact]
    public void A_taken_name_logs_and_keeps_the_first_context_as_it_was_made()
    {
        var first = world.Context("Map", fifo: false, delay: 30f);
        var second = ResContextManager.Get().CreateContext("Map", true, 5f);

        Assert.Same(first, second);
        Assert.Contains("[ResLoadManager.CreateResContext] ResContext Already Exist! name=Map", world.Errors());
        world.Group(first).AddGameObject("a.prefab", null, true, 2);
        world.Group(first).AddGameObject("b.prefab", null, true, 2);
        first.GetResGroup(0)!.StartLoad();
        first.GetResGroup(1)!.StartLoad();
        world.Frame();
        // With fifo false the last name queued starts first. Had the second CreateContext call
        // changed the order to true, a.prefab would have started instead.
        Assert.Equal(["b.prefab"], facade.StartedNames);
        Assert.Equal("_ResGroupSystem_", first.SceneObject.Name);
        Assert.Same(world.World.Runtime.Scenes.KeptScene, first.SceneObject.Scene);
    }

    [Theory]
    // Asked for at 1 s of game time; checks run every 5 s of frame time (5.25 s, 10.5 s) and release what is older than 5 s.
    [InlineData(1f, 4.0, true)]
    [InlineData(1f, 9.0, true)]
    [InlineData(1f, 11.0, false)]
    [InlineData(0f, 30.0, true)]
    public void A_released_record_stays_loaded_until_the_first_check_after_the_delay(float timeScale, double seconds, bool stillLoaded)
    {
        // Four frames of 0.25 s put the request at 1 s. At the 5.25 s check the record is 4.25 s
        // old and stays; at 10.5 s it is 9.5 s old and goes.
        var context = world.Context();
        world.Frames(4, 0.25);
        var group = Loaded(context, "a.prefab");
        var record = context.GetResInfoDict().GetResInfoByName("a.prefab")!;
        group.Unload(false);
        // At scale 0 game time stops while the checks go on, so the record never grows old enough
        // to be released.
        Time.TimeScale = timeScale;

        // The four frames already run are taken off, so seconds counts from the start of the test:
        // 11.0 gives 40 more frames.
        world.Frames((int)(seconds / 0.25) - 4, 0.25);

        Assert.Equal(stillLoaded ? eResLoadState.Loaded : eResLoadState.None, record.resState);
        Assert.Equal(stillLoaded ? 1 : 0, facade.Refs("a.prefab"));
    }

    [Fact]
    public void A_record_asked_for_again_before_the_check_is_reused_without_a_new_load()
    {
        var context = world.Context();
        var group = Loaded(context, "a.prefab");
        var record = context.GetResInfoDict().GetResInfoByName("a.prefab")!;
        group.Unload(false);
        // Sixteen frames end at 4 s, before the first check at 5.25 s, so the record is released
        // but still loaded.
        world.Frames(16, 0.25);

        group.StartLoad();

        Assert.Single(facade.Starts);
        Assert.Equal(1, record.refCount);
        Assert.Equal(4f, record.lastUseTime, 3);
        // Runs to 10 s, past the check at 5.25 s, which must leave a record in use alone.
        world.Frames(24, 0.25);
        Assert.Equal(eResLoadState.Loaded, record.resState);
    }

    [Fact]
    public void Releasing_more_often_than_asked_logs_once_and_clamps_at_zero()
    {
        var context = world.Context();
        Loaded(context, "a.prefab");
        var agent = context.GetResLoadAgent();

        // The first call takes the count from 1 to 0; the second reaches -1, logs it and sets it
        // back to 0.
        agent.UnloadRes(0);
        agent.UnloadRes(0);

        Assert.Equal(["[ResLoadAgent.UnloadRes] refCount < 0!!! refCount=-1"], world.Errors());
        Assert.Equal(0, context.GetResInfoDict().GetResInfoByIndex(0)!.refCount);
    }

    [Fact]
    public void Pooled_instances_come_back_last_in_first_out_and_go_with_their_record()
    {
        var context = world.Context();
        var group = Loaded(context, "a.prefab");
        var first = (SceneObject)group.GetResByIndex(0)!;
        var second = (SceneObject)group.GetResByIndex(0)!;
        // A second group shares the record and takes an instance that is never given back to the
        // pool.
        var kept = (SceneObject)Loaded(context, "a.prefab").GetResByIndex(0)!;
        Assert.False(first.ActiveSelf);
        group.UnloadGameObject(first, false);
        group.UnloadGameObject(second, false);
        Assert.Equal("Test_GameObjectPool", second.Parent!.Name);

        Assert.Same(second, group.GetResByIndex(0));
        Assert.Same(first, group.GetResByIndex(0));
        // Taking an instance from the pool does not move it: it stays under the pool's node until
        // the caller gives it another parent.
        Assert.Equal("Test_GameObjectPool", first.Parent!.Name);

        group.UnloadGameObject(first, false);
        // Both groups still hold the record, so its count is cleared by hand and the unload is
        // called directly instead of waiting for a check.
        context.GetResInfoDict().GetResInfoByIndex(0)!.refCount = 0;
        context.GetResLoadAgent().DoUnloadRes(context.GetResInfoDict().GetResInfoByIndex(0)!);
        world.Frame();
        // Only the pooled instance goes with the record. The reference itself is still set; a
        // destroyed object compares equal to null.
        Assert.True(first == null);
        Assert.True(second && kept);
        Assert.Equal(0, facade.Refs("a.prefab"));
    }

    [Fact]
    public void A_template_instance_comes_from_the_preload_pool_before_a_new_copy()
    {
        var context = world.Context();
        var preloaded = new SceneObject("preloaded");
        facade.Preloaded.Push(preloaded);
        var group = Loaded(context, "a.prefab");

        Assert.Same(preloaded, group.GetResByIndex(0));
        // The one preloaded object is used up, so this is a copy of the template, named after the
        // file without its extension.
        Assert.Equal("a(Clone)", group.GetResByIndex(0)!.Name);
    }

    [Fact]
    public void A_failed_record_is_loaded_again_when_asked_for_again()
    {
        var context = world.Context();
        facade.Missing.Add("a.prefab");
        var failed = Loaded(context, "a.prefab");
        var record = context.GetResInfoDict().GetResInfoByName("a.prefab")!;
        // A group counts as loaded once its items have ended, even in failure; the record's state
        // tells the two apart.
        Assert.True(failed.IsLoaded());
        Assert.Equal(eResLoadState.LoadError, record.resState);
        // The fake counts a reference even for a missing name, so zero shows that the failed
        // record gave it back.
        Assert.Equal(0, facade.Refs("a.prefab"));

        facade.Missing.Clear();
        var retry = Loaded(context, "a.prefab");

        Assert.Equal(2, facade.Starts.Count);
        Assert.Equal(eResLoadState.Loaded, record.resState);
        Assert.NotNull(retry.GetResByIndex(0));
    }

    [Fact]
    public void Destroying_a_context_tears_it_down_before_returning_and_a_new_one_starts_afresh()
    {
        var context = world.Context();
        var group = Loaded(context, "a.prefab");
        var instance = (SceneObject)group.GetResByIndex(0)!;

        ResContextManager.Get().DestroyContext("Test");

        Assert.Contains("ResContext Test OnDestroy!", world.World.Messages());
        Assert.Equal(0, facade.Refs("a.prefab"));
        Assert.Null(ResContextManager.Get().GetContext("Test"));
        // Destroying a name that no longer exists must do nothing.
        ResContextManager.Get().DestroyContext("Test");
        // References are already back without a frame, but the instance is only destroyed once one
        // has run.
        world.Frame();
        Assert.True(instance == null);
        // A late unload from a group of the destroyed context must not release again; the fake
        // does not clamp, so it would show as -1.
        group.Unload(true);
        Assert.Equal(0, facade.Refs("a.prefab"));

        var fresh = world.Context();
        Assert.NotSame(context, fresh);
        Assert.Equal(0, fresh.GetResInfoDict().GetCount());
        Assert.Equal(0, world.Group(fresh).ResGroupId);
    }

    [Fact]
    public void A_progress_listener_hears_each_frame_hears_one_once_and_goes()
    {
        var context = world.Context();
        var group = world.Group(context);
        group.AddGameObject("a.prefab", null, true, 2);
        group.AddGameObject("b.prefab", null, true, 2);
        group.StartLoad();
        var gone = world.Group(context);
        var heard = new List<(float, int)>();
        context.WatchGroupLoadingProgress(group.ResGroupId, (p, id) => heard.Add((p, id)));
        context.WatchGroupLoadingProgress(gone.ResGroupId, (p, id) => heard.Add((p, id)));
        gone.Unload(true);

        world.Frame();
        // Group progress is the mean of its items: a.prefab at 0.5 and b.prefab at 0 give 0.25.
        facade.Progress[facade.Id("a.prefab")] = 0.5f;
        world.Frame();
        facade.FinishAll();
        world.Frames(3);

        // Three frames follow the end, yet 1 is heard once, and the group unloaded before the
        // first frame, id 1, is never heard.
        Assert.Equal([(0f, 0), (0.25f, 0), (1f, 0)], heard);
    }
}
