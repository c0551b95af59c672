/*
 * Exercises ResGroup inside one ResContext, with a fake facade standing behind the loads. Items
 * added with true as third argument wait for a world frame and then for facade.Finish, while items
 * added with false are complete when StartLoad returns. Item callbacks and the group's loaded
 * callback write to one shared journal, so its order shows which came first and its length shows
 * how often completion was reported. Reference counts, pooling and instance ownership are read
 * from the context and from IsMyRes.
 */
using Engine;
using ResGroupSystem;

namespace Client.Tests.Resources;

public sealed class ResGroupTests : IDisposable
{
    readonly ContextWorld world = new();
    readonly FakeFacade facade;
    readonly ResContext context;
    readonly ResGroup group;
    readonly List<string> journal = new();

    public ResGroupTests()
    {
        facade = world.Facade;
        context = world.Context();
        group = world.Group(context);
        // Registered once here, yet it is heard again for later series of starts. The group is the
        // first in its context and therefore reports id 0.
        group.AddLoadedCallback(id => journal.Add("loaded " + id), false);
    }

    public void Dispose() => world.Dispose();

    ResActionCallback Heard(string tag) => new((obj, name) => journal.Add($"{tag} {name} {obj.Name}"));

    [Fact]
    public void Completion_is_reported_once_per_series_of_starts()
    {
        // A group with no items completes inside StartLoad, without a frame or a Finish.
        group.StartLoad();
        Assert.Equal(["loaded 0"], journal);

        group.AddGameObject("a.prefab", Heard("item"), true, 2);
        group.StartLoad();
        // The second start falls into a series that is still loading, so the one Finish below
        // yields a single completion entry, placed after the item's own callback.
        group.StartLoad();
        world.Frame();
        facade.Finish("a.prefab");
        Assert.Equal(["loaded 0", "item a.prefab a(Clone)", "loaded 0"], journal);

        // Nothing is left to load, so this start reports at once. Last() alone would already match
        // the entry before it; the count going from 3 to 4 is what proves a new report.
        group.StartLoad();
        Assert.Equal("loaded 0", journal.Last());
        Assert.Equal(4, journal.Count);

        // A null action is accepted. The new item makes the finished group wait again: the count
        // stays at 4 until b.prefab finishes, then becomes 5.
        group.AddGameObject("b.prefab", null, true, 2);
        group.StartLoad();
        world.Frame();
        Assert.Equal(4, journal.Count);
        facade.Finish("b.prefab");
        Assert.Equal(5, journal.Count);
    }

    [Fact]
    public void The_same_name_twice_gives_two_references_and_two_instances()
    {
        group.AddGameObject("a.prefab", Heard("first"), true, 2);
        group.AddGameObject("a.prefab", Heard("second"), true, 2);
        group.StartLoad();
        world.Frames(2);
        facade.Finish("a.prefab");

        // Both items share one facade load, but each takes its own reference and receives its own
        // instance, in the order they were added.
        Assert.Single(facade.Starts);
        Assert.Equal(2, context.GetResInfoDict().GetResInfoByName("a.prefab")!.refCount);
        Assert.Equal(["first a.prefab a(Clone)", "second a.prefab a(Clone)", "loaded 0"], journal);
        // Instances are gathered from the root objects of two scenes. The count of two relies on
        // those scenes being different, since a shared one would list its roots twice.
        var instances = context.SceneObject.Scene!.RootObjects.Concat(world.World.Runtime.Scenes.ActiveScene.RootObjects).Where(o => o.Name == "a(Clone)").ToList();
        Assert.Equal(2, instances.Count);
        Assert.All(instances, i => Assert.True(group.IsMyRes(i)));
    }

    [Fact]
    public void A_failed_item_completes_the_group_and_its_action_only_logs()
    {
        facade.Missing.Add("a.prefab");
        group.AddGameObject("a.prefab", Heard("item"), true, 2);
        group.AddSprite("b.png", Heard("item"), true, 2);
        group.StartLoad();
        world.Frames(2);
        facade.Finish("a.prefab");
        // The failed item counts as done: one of two items gives 0.5.
        Assert.Equal(0.5f, group.LoadingProgress);
        facade.Finish("b.png");

        Assert.True(group.IsLoaded());
        Assert.Equal(1f, group.LoadingProgress);
        // The journal has no entry for a.prefab, because its action ends in the error log instead
        // of the callback. The sprite's entry ends in a blank since its Name adds no text.
        Assert.Equal(["item b.png ", "loaded 0"], journal);
        Assert.Contains("[ResVantorAction.OnPostProcess] GetResByIndex return null!", world.Errors());
    }

    [Fact]
    public void A_load_that_cannot_start_completes_the_waiting_group_with_the_failure()
    {
        // Unlike Missing, a refused name fails when the queue tries to start it, so one frame
        // settles the group and no Finish follows.
        facade.Refused.Add("a.prefab");
        group.AddGameObject("a.prefab", Heard("item"), true, 2);
        group.StartLoad();
        world.Frame();

        Assert.Equal(["loaded 0"], journal);
        Assert.Contains("[ResLoadQueue.DoLoad] Load Res Error! resName=a.prefab, loadMode=Async", world.Errors());
        Assert.Equal(eResLoadState.LoadError, context.GetResInfoDict().GetResInfoByName("a.prefab")!.resState);
        // The refused load must not stay counted as running.
        Assert.Equal(0, context.GetResLoadQueue().GetCurLoadingCount(false));
    }

    [Fact]
    public void Unloading_and_starting_again_takes_the_references_again_and_hands_out_the_pooled_instances()
    {
        group.AddGameObject("a.prefab", Heard("item"), false, 2);
        group.StartLoad();
        var first = (SceneObject)group.GetResByIndex(0)!;
        // Passing false gives up references and instances but leaves the group and its item list
        // usable, which the second StartLoad depends on.
        group.Unload(false);
        Assert.Equal(0, context.GetResInfoDict().GetResInfoByIndex(0)!.refCount);
        Assert.False(group.IsMyRes(first));

        group.StartLoad();

        // The record stayed in the context at zero references, so the restart raises the count to
        // 1 without another facade load. The instance then belongs to the group again, which shows
        // that it was reused and not copied.
        Assert.Single(facade.Starts);
        Assert.Equal(1, context.GetResInfoDict().GetResInfoByIndex(0)!.refCount);
        Assert.Equal(["item a.prefab a(Clone)", "loaded 0", "item a.prefab a(Clone)", "loaded 0"], journal);
        Assert.True(group.IsMyRes(first));
    }

    [Fact]
    public void An_unpooled_group_destroys_its_instances_and_a_removed_group_is_gone()
    {
        group.UseGameObjectPool = false;
        group.AddGameObject("a.prefab", null, false, 2);
        group.StartLoad();
        var instance = (SceneObject)group.GetResByIndex(0)!;
        // Moving the instance below another object shows that unloading reaches it wherever it
        // hangs.
        instance.Transform.SetParent(new SceneObject("model").Transform);

        group.Unload(true);
        world.Frame();

        // The variable still holds a reference, so this goes through the engine's own equality,
        // which treats a destroyed object as null. Assert.Null would look at the reference
        // instead.
        Assert.True(instance == null);
        Assert.Null(context.GetResGroup(0));
        Assert.Equal(0, group.GetResCount());
    }

    [Fact]
    public void Giving_back_a_forced_or_a_foreign_instance_destroys_it()
    {
        group.AddGameObject("a.prefab", null, false, 2);
        group.StartLoad();
        var forced = (SceneObject)group.GetResByIndex(0)!;
        var foreign = new SceneObject("foreign");

        // True destroys the group's own instance instead of pooling it and logs nothing. The
        // foreign object is destroyed even with false, and accounts for the single error.
        group.UnloadGameObject(forced, true);
        group.UnloadGameObject(foreign, false);
        world.Frame();

        Assert.True(forced == null && foreign == null);
        Assert.Equal(["[ResGroup.UnloadOne] this gameobject is not mine! obj.name=foreign"], world.Errors());
    }

    [Fact]
    public void A_name_loaded_by_another_group_of_the_context_is_handed_out_and_tracked_here()
    {
        var other = world.Group(context);
        other.AddGameObject("a.prefab", null, false, 2);
        other.StartLoad();

        // This group has no items of its own. The name resolves through the context's records, and
        // the new instance is tracked by the asking group, not by the one that loaded it.
        var instance = (SceneObject)group.GetResByResName("a.prefab")!;

        Assert.True(group.IsMyRes(instance));
        Assert.False(other.IsMyRes(instance));
        Assert.Null(group.GetResByResName("b.prefab"));
        Assert.Contains("[ResGroup.GetResByResName] GetResInfoByName return null! resName=b.prefab", world.Errors());
    }

    [Fact]
    public void The_helper_answers_a_loaded_name_at_once_and_a_new_one_when_the_group_finishes()
    {
        var helper = ResGroupHelper.Get();
        group.AddGameObject("a.prefab", null, false, 2);
        group.StartLoad();
        journal.Clear();

        // The name is already loaded, so the callback runs inside the call. The group is not
        // started again, as the journal gains no completion entry.
        helper.SimpleLoadGameObject(context, "a.prefab", 0, (obj, name) => journal.Add("a " + obj.Name), true);
        Assert.Equal(["a a(Clone)"], journal);

        // A new name is added to group 0 and started by the helper itself, so its callback waits
        // for Finish and a group completion follows.
        helper.SimpleLoadGameObject(context, "b.prefab", 0, (obj, name) => journal.Add("b " + obj.Name), true);
        Assert.Single(journal);
        world.Frame();
        facade.Finish("b.prefab");
        Assert.Equal(["a a(Clone)", "b b(Clone)", "loaded 0"], journal);

        // An unknown group id ends in one log entry, and the callback is dropped.
        helper.SimpleLoadGameObject(context, "a.prefab", 7, (_, _) => journal.Add("never"), true);
        Assert.Equal(["[ResGroupHelper.SimpleLoadGameObject] Get Res Group return null! context=Test,groupId=7"], world.Errors());
    }
}
