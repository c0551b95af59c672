/*
 * Tests how UIResManager sorts loads made under a panel name into groups of its own context, and
 * what destroying those groups leaves behind. The constructor creates the context and replaces its
 * Facade before any load, so requests go to the fake one. Loads pass false as their last argument
 * where results are expected as soon as the call returns.
 */
using CvUIFrameWork;
using Engine;
using ResGroupSystem;

namespace Client.Tests.Resources;

public sealed class UIResManagerTests : IDisposable
{
    readonly ContextWorld world = new();
    readonly UIResManager ui = UIResManager.Get();
    readonly ResContext context;
    readonly List<string> journal = new();

    public UIResManagerTests()
    {
        ui.CreateContext();
        context = ResContextManager.Get().GetContext(UIResManager.STR_CONTEXT_NAME)!;
        context.Facade = world.Facade;
    }

    public void Dispose()
    {
        // The context goes first, while the world behind its facade still exists.
        ui.DestroyContext();
        world.Dispose();
    }

    ResInfo Record(string name) => context.GetResInfoDict().GetResInfoByName(name)!;

    [Fact]
    public void A_panel_its_templates_and_its_sprites_load_by_kind_and_priority_into_the_panel_groups()
    {
        SceneObject? panel = null;
        // The extra argument 7 travels through to the callback, and the panel arrives inactive.
        ui.LoadGameObjct("BagPanel", eResLoadRequetType._UI, "Bag", new ResUILoadedAction("Bag", [7], (go, name, args) =>
        {
            panel = go;
            journal.Add($"{name} {go.Name} {args![0]} {go.ActiveSelf}");
        }), false);
        ui.LoadRes<SceneObject>("BagPanel", eResLoadRequetType._GameObject, "fx_glow", new ResActionCallback((o, n) => journal.Add(n)), false);
        ui.LoadRes<Sprite>("BagPanel", eResLoadRequetType._Sprite, "icon", new ResActionCallback((o, n) => journal.Add(n)), false);

        // Names are given without extension and completed by kind, .prefab or .png. The panel's
        // callback gets the plain name back, the other two get the completed one.
        Assert.Equal(["Bag Bag(Clone) 7 False", "fx_glow.prefab", "icon.png"], journal);
        Assert.Equal((ResLoadQueue.PRIORITY_MONOPOLIZE, ResLoadQueue.PRIORITY_NORMAL, ResLoadQueue.PRIORITY_NORMAL),
            (Record("Bag.prefab").loadPriority, Record("fx_glow.prefab").loadPriority, Record("icon.png").loadPriority));
        // Three loads under one panel name end up in two context groups, two items in group 0 and
        // one in group 1.
        var main = context.GetResGroup(0)!;
        Assert.Equal(2, main.GetResCount());
        Assert.Equal(1, context.GetResGroup(1)!.GetResCount());
        Assert.All(world.Facade.Starts, s => Assert.Equal(ResModuleInterface.QueueHigh, s.queue));

        Assert.True(ui.IsMyRes("BagPanel", panel!));
        ui.DestroyGroup("BagPanel", true);
        // The panel instance is parked under the context's pool object, not destroyed, though its
        // group is gone.
        Assert.Equal("UIResManagerContext_GameObjectPool", panel!.Parent!.Name);
        Assert.Null(context.GetResGroup(0));
        Assert.False(ui.IsMyRes("BagPanel", panel));
    }

    [Fact]
    public void Forgotten_groups_stay_unloaded_in_the_context_and_a_new_load_makes_new_ones()
    {
        ui.LoadRes<Sprite>("Shop", eResLoadRequetType._Sprite, "coin", null, false);
        // With false the group is unloaded and forgotten by name but stays in the context as group
        // 0, still listing its item.
        ui.DestroyGroup("Shop", false);
        Assert.Equal(0, Record("coin.png").refCount);

        ui.LoadRes<Sprite>("Shop", eResLoadRequetType._Sprite, "coin", null, false);

        Assert.Equal(1, context.GetResGroup(0)!.GetResCount());
        Assert.False(context.GetResGroup(0)!.IsLoaded());
        Assert.True(context.GetResGroup(1)!.IsLoaded());
        // The second load finds the existing record, so the new group 1 takes a reference without
        // another facade start.
        Assert.Single(world.Facade.Starts);
        ui.DestroySubGroup("Shop", true);
        Assert.Null(context.GetResGroup(1));
    }

    [Fact]
    public void Unknown_groups_leave_objects_alone_and_an_unsupported_kind_still_starts_its_group()
    {
        var loose = new SceneObject("loose");
        ui.DestroyGameObjct("Nobody", loose, true);
        // A delayed destruction would show after this frame, so the check below proves the object
        // was left alone.
        world.Frame();
        Assert.True(loose);

        ui.LoadRes<EngineObject>("Atlas", eResLoadRequetType._Atlas, "atlas", null, true);
        Assert.Equal(["UIResManager:LoadGameObject: UnSupport Type, Type = _Atlas"], world.Errors());
        // The unsupported kind adds nothing to wait for, so the group completes without a frame
        // although the last argument is true.
        Assert.True(context.GetResGroup(0)!.IsLoaded());
    }
}
