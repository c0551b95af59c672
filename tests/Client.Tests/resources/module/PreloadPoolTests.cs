/*
 * Checks the facade's preload pool: parked instances, the module reference each preload holds, and
 * the tag that decides when it is given back. The facade loads through a FakeResModule, so a test
 * ends asynchronous loads itself and reads reference counts straight from the shared loader. Every
 * test begins with the start step already complete, as the constructor asserts it.
 */
using Engine;
using GameFramework;

namespace Client.Tests.Resources;

public sealed class PreloadPoolTests : IDisposable
{
    readonly FakeResModule module = new();
    readonly FacadeWorld world;
    readonly ResModuleInterface res;

    public PreloadPoolTests()
    {
        world = new FacadeWorld(module: module);
        res = world.Res;
        Assert.True(world.Start());
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_tagged_preload_hands_out_its_parked_instances_once_and_its_unload_gives_the_reference_back()
    {
        res.PreloadAsset("battle", "Card.prefab", isAsync: true, instanceCount: 3);
        res.PreloadAsset("other", "Card.prefab", isAsync: true, instanceCount: 5);
        // FinishAll ends only loads the module has already been asked for, so a frame runs first.
        world.Frame();
        module.FinishAll<SceneObject>();
        var id = res.AllocResGUID("Card.prefab");

        // Asks once more than the first preload parked. The null in fourth place also shows that
        // the ignored request for five added nothing.
        var taken = Enumerable.Range(0, 4).Select(_ => res.TryGetGameObjectFromPreloadPool(id)).ToList();
        Assert.Null(taken[3]);
        Assert.All(taken.Take(3), o =>
        {
            Assert.False(o!.ActiveSelf);
            Assert.Same(res.Transform, o.Transform.Parent);
            Assert.Equal(ConstDefine.InvalidPosition, o.Transform.Position);
        });
        Assert.Equal(3, taken.Take(3).Distinct().Count());

        // The second preload of the name was ignored: its tag holds nothing.
        res.UnloadPreload("other");
        Assert.Equal(1, module.Loader("Card.prefab").RefCount);
        res.UnloadPreload("battle");
        world.Frame();
        Assert.Equal(0, module.Loader("Card.prefab").RefCount);
        // Instances already handed out belong to the taker and outlive the unload of their tag.
        Assert.All(taken.Take(3), o => Assert.True(o));
    }

    [Fact]
    public void A_change_of_scene_drops_untagged_preloads_and_keeps_tagged_ones_and_sprites_get_no_instances()
    {
        res.PreloadAsset(null!, "Icon.png", isAsync: false, instanceCount: 2);
        res.PreloadAsset("kept", "Kept.prefab", isAsync: false, instanceCount: 1);
        // The load asked for two instances, but a sprite only holds its reference, so the pool is
        // empty.
        Assert.Null(res.TryGetGameObjectFromPreloadPool(res.AllocResGUID("Icon.png")));
        Assert.Equal(1, module.Loader("Icon.png").RefCount);

        var scene = world.World.Runtime.Scenes.ActiveScene;
        // The handler is called directly with the same scene twice, so the drop cannot depend on
        // the two scenes differing.
        res.OnActiveSceneChanged(scene, scene);
        Assert.Equal(0, module.Loader("Icon.png").RefCount);
        Assert.Equal(1, module.Loader("Kept.prefab").RefCount);
        Assert.NotNull(res.TryGetGameObjectFromPreloadPool(res.AllocResGUID("Kept.prefab")));
    }

    [Fact]
    public void Only_templates_and_sprites_are_preloaded()
    {
        res.PreloadAsset("t", "Glow.mat", isAsync: true);
        Assert.Contains("[ResModuleInterface.PreloadAsset] not support this type! resNameWithExt=Glow.mat", world.Errors());
        // Ids count up from 1, so getting 1 here shows that the refused material took none.
        Assert.Equal(1, res.AllocResGUID("first.png"));

        res.PreloadAsset("t", "Photo.jpg", isAsync: false);
        res.PreloadAsset("t", "Banner.tga", isAsync: false);
        Assert.Equal((1, 1), (module.Loader("Photo.jpg").RefCount, module.Loader("Banner.tga").RefCount));
    }

    [Fact]
    public void A_copy_asked_for_by_name_comes_from_the_pool_without_a_load()
    {
        res.PreloadAsset("t", "Card.prefab", isAsync: false, instanceCount: 1);
        var starts = module.Starts.Count;
        SceneObject? got = null;
        // With returnGameObjectPrefab false the caller wants a copy, and the parked one is handed
        // over still inactive.
        res.SyncLoadGameObject("Card.prefab", o => got = o, returnGameObjectPrefab: false);
        Assert.Equal(starts, module.Starts.Count);
        Assert.False(got!.ActiveSelf);

        res.SyncLoadGameObject("Card.prefab", o => got = o, returnGameObjectPrefab: false);
        // The single parked copy is gone, so this call goes to the module and returns a new copy,
        // not the loaded template itself.
        Assert.Equal(starts + 1, module.Starts.Count);
        Assert.NotSame(module.Loader("Card.prefab").ResultObject, got);
    }
}
