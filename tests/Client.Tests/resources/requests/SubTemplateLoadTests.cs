/*
 * Checks that pieces asked for by name and flag are loaded once, placed under their configured
 * parent, reported to each caller and counted towards their load type. The constructor must create
 * the UI context first, because the test's facade is then set on it and serves the loads. A test
 * asks through AddSubPrefab or StartLoadByType, ends the loads with Finish and compares the
 * journal, which gets one line for each callback. The loader's LoadList shows the state in which
 * each record was left.
 */
using System.Numerics;
using CvUIFrameWork;
using Engine;
using Engine.UI;
using ResGroupSystem;
using static UISubPrefabBehavior;

namespace Client.Tests.Resources;

/// <summary>Sub-templates loaded through the UI resource manager into panel groups, on a facade the test finishes by hand.</summary>
public sealed class SubTemplateLoadTests : IDisposable
{
    readonly ContextWorld world = new();
    readonly UIResManager ui = UIResManager.Get();
    readonly List<string> journal = new();

    public SubTemplateLoadTests()
    {
        ui.CreateContext();
        ResContextManager.Get().GetContext(UIResManager.STR_CONTEXT_NAME)!.Facade = world.Facade;
    }

    public void Dispose()
    {
        // The context goes first, while the world whose facade it uses still exists.
        ui.DestroyContext();
        world.Dispose();
    }

    /// <summary>
    /// Writes the arguments of a piece callback into one line, with "top" for an object without a
    /// parent. A null param prints as nothing, so such a line ends in a space.
    /// </summary>
    UIResManager.OnSubPrefabLoadCall Heard(string who) => (prefab, flag, obj, silent, desc, param) =>
        journal.Add($"{who}: {prefab} {flag} {obj.Name} under {obj.Parent?.Name ?? "top"} active={obj.ActiveSelf} {silent} {desc} {param}");

    OnTypeLoadEvent Typed(string who) => (type, param) => journal.Add($"{who} {type} {param}");

    /// <summary>
    /// Gives requests two frames to reach the facade before their loads are ended by name. The
    /// names need the extension, even when the piece was asked for without it.
    /// </summary>
    void Finish(params string[] names)
    {
        world.Frames(2);
        foreach (var name in names) world.Facade.Finish(name);
    }

    [Fact]
    public void Panels_asking_at_the_same_time_each_hear_their_own_and_a_piece_loading_is_not_asked_again()
    {
        var bag = new SceneObject("Bag").AddComponent<UISubPrefabBehavior>();
        var shop = new SceneObject("Shop").AddComponent<UISubPrefabBehavior>();

        ui.AddSubPrefab(bag, "BagPanel", "Item", "slot", Heard("bag"), false, "first", 1, true);
        ui.AddSubPrefab(shop, "ShopPanel", "Item", "slot", Heard("shop"), true, "second", 2, true);
        // Item and Item.prefab with the same flag are one piece. Since it is still loading for
        // this panel, the call adds neither a record nor a callback, and "again" does not appear
        // in the journal.
        ui.AddSubPrefab(bag, "BagPanel", "Item.prefab", "slot", Heard("bag"), false, "again", 3, true);
        Finish("Item.prefab");

        // The pieces keep the names they came with, and without a configured parent go to the top of the scene.
        Assert.Equal(["bag: Item.prefab slot Item(Clone) under top active=False False first 1", "shop: Item.prefab slot Item(Clone) under top active=False True second 2"], journal);
        // One load serves both panels, while each panel keeps its own record and receives its own
        // copy.
        Assert.Single(world.Facade.Starts);
        Assert.Single(bag.LoadList);
    }

    [Fact]
    public void A_loaded_piece_is_reported_again_with_the_request_that_made_it_and_counted_for_its_type()
    {
        var panel = new SceneObject("Bag");
        var slot = RectTransform.Ensure(new SceneObject("slot"));
        slot.SetParent(panel.Transform, false);
        var loader = panel.AddComponent<UISubPrefabBehavior>();
        // The configured entry decides the name of the loaded object and where it goes: it becomes
        // "title" under slot.
        loader.mPrefabList.Add(new SubLoadInfo { uiPrefabName = "Header.prefab", uiFlagName = "h", uiGameObjectName = "title", uiLoadType = LoadType.BeforOnShowLoadAdd, uiParent = slot });
        // Gives the loaded object a size of 50 by 50, so the zero offsets checked below must come
        // from placing the piece in its parent.
        world.Facade.Dress = o => RectTransform.Ensure(o).SizeDelta = new Vector2(50, 50);
        ui.StartLoadByType(loader, "BagPanel", LoadType.BeforOnShowLoadAdd, Typed("in"), false, "Bag", true);
        Finish("Header.prefab");
        Assert.Equal(["in BeforOnShowLoadAdd Bag"], journal);
        var title = slot.Find("title")!;
        Assert.False(title.SceneObject.ActiveSelf);
        Assert.Equal((Vector2.Zero, Vector2.Zero), (((RectTransform)title).OffsetMin, ((RectTransform)title).OffsetMax));

        // Asked again by hand: reported as the type's load reported it, and counted once more.
        title.SceneObject.SetActive(true);
        ui.AddSubPrefab(loader, "BagPanel", "Header", "h", Heard("again"), true, "later", 9, true);
        // The silent flag, description and param are those of the type's load (False, start_load,
        // Bag), not the True, later and 9 passed here; only the callback is new.
        Assert.Equal("again: Header.prefab h title under slot active=False False start_load Bag", journal[^1]);
        Assert.Single(world.Facade.Starts);
        title.SceneObject.SetActive(true);
        loader.CheckInit();
        Assert.False(title.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_type_without_pieces_is_in_at_once_and_a_configured_name_without_extension_matches_either_way()
    {
        var loader = new SceneObject("Bag").AddComponent<UISubPrefabBehavior>();
        var place = new SceneObject("place");
        loader.mPrefabList.Add(new SubLoadInfo { uiPrefabName = "Bare", uiFlagName = "b", uiLoadType = LoadType.AfterOnShowLoadAdd, uiParent = place.Transform });
        // No entry is configured for LogicLoad, so there is nothing to wait for and the event
        // fires inside the call.
        ui.StartLoadByType(loader, "BagPanel", LoadType.LogicLoad, Typed("none"), false, 7, true);
        Assert.Equal(["none LogicLoad 7"], journal);

        ui.AddSubPrefab(loader, "BagPanel", "Bare.prefab", "b", Heard("bare"), false, "", null, true);
        Finish("Bare.prefab");
        var record = loader.LoadList.Single();
        // Bare in the configuration and Bare.prefab in the call are matched, so the record points
        // to the configured entry and takes its parent from there.
        Assert.Same(loader.mPrefabList[0], record.mLoadInfo);
        Assert.Equal("bare: Bare.prefab b Bare(Clone) under place active=False False  ", journal[^1]);

        // Asked for by its type, the piece already in is reported again and completes the type.
        ui.StartLoadByType(loader, "BagPanel", LoadType.AfterOnShowLoadAdd, Typed("after"), false, 8, true);
        Assert.StartsWith("after AfterOnShowLoadAdd", journal[^1]);
        Assert.Empty(world.Errors());
    }

    [Fact]
    public void A_type_whose_piece_cannot_be_found_completes_with_an_error_line()
    {
        var loader = new SceneObject("Bag").AddComponent<UISubPrefabBehavior>();
        loader.mPrefabList.Add(new SubLoadInfo { uiPrefabName = "Header", uiFlagName = "h", uiLoadType = LoadType.BeforOnShowLoadAdd });
        // A second entry for the same piece shares the first one's record, so it never arrives as itself.
        loader.mPrefabList.Add(new SubLoadInfo { uiPrefabName = "Header.prefab", uiFlagName = "h", uiLoadType = LoadType.BeforOnShowLoadAdd });
        ui.StartLoadByType(loader, "BagPanel", LoadType.BeforOnShowLoadAdd, Typed("in"), false, "Bag", true);
        Finish("Header.prefab");

        // The type expects two pieces and only one can arrive; the missing one is written off with
        // an error line, and the event still comes exactly once.
        Assert.Equal(["in BeforOnShowLoadAdd Bag"], journal);
        Assert.Equal(["[UISubPrefabBehavior.StartLoadByType] BeforOnShowLoadAdd piece 'Header.prefab' flag 'h' of group 'BagPanel' cannot be found; the type completes without it"], world.Errors());
    }

    [Fact]
    public void A_piece_arriving_after_a_clear_is_given_back_and_not_reported()
    {
        var loader = new SceneObject("Bag").AddComponent<UISubPrefabBehavior>();
        ui.AddSubPrefab(loader, "BagPanel", "Late", "l", Heard("late"), false, "", null, true);
        // Clears while the load is still running, so the record can only be marked; the object is
        // given back when it arrives.
        loader.CheckClear("BagPanel");
        Finish("Late.prefab");
        // One more frame, so that a removal put off to the next frame has been carried out before
        // the scene is searched.
        world.Frame();

        Assert.Empty(journal);
        Assert.Equal(LoadingState.LoadDel, loader.LoadList.Single().mLoadState);
        Assert.Null(SceneObject.FindByName("Late(Clone)"));
    }

    [Fact]
    public void A_piece_that_fails_is_logged_can_be_asked_again_and_still_completes_its_type()
    {
        var loader = new SceneObject("Bag").AddComponent<UISubPrefabBehavior>();
        loader.mPrefabList.Add(new SubLoadInfo { uiPrefabName = "Broken.prefab", uiFlagName = "x", uiLoadType = LoadType.BeforOnShowLoadAdd });
        world.Facade.Missing.Add("Broken.prefab");
        ui.StartLoadByType(loader, "BagPanel", LoadType.BeforOnShowLoadAdd, Typed("in"), false, "Bag", true);
        Finish("Broken.prefab");

        // A failed piece counts as done for its type, so whoever waits for the type is not held up
        // by it.
        Assert.Equal(["in BeforOnShowLoadAdd Bag"], journal);
        Assert.Contains("SubPrefabLoad:OnResLoad Obj Load Is Null, ResGroup=BagPanel PrefabName=Broken.prefab FlagName=x", world.Errors());
        // A failure puts the record back to UnLoad, from where a new request starts a second load,
        // as the count of two starts below shows.
        Assert.Equal(LoadingState.UnLoad, loader.LoadList.Single().mLoadState);
        ui.AddSubPrefab(loader, "BagPanel", "Broken", "x", Heard("retry"), false, "", null, true);
        world.Frames(2);
        Assert.Equal(2, world.Facade.Starts.Count(s => s.name == "Broken.prefab"));
    }
}
