/*
 * Checks how UIResManager loads sub-templates for panels, using a facade whose loads finish only
 * when the test says so. The constructor creates the UI context and then routes it to that facade;
 * requests start there as frames run and wait for Finish or FinishAll. Callbacks write to one
 * journal, and comparing it proves who was told, in which order and with which arguments. The
 * manager is obtained through a static Get, so Dispose destroys the context again.
 */
using CvUIFrameWork;
using Engine;
using ResGroupSystem;
using LoadType = UISubPrefabBehavior.SubLoadInfo.LoadType;

namespace Client.Tests.Resources;

public sealed class SubTemplateLoadTests : IDisposable
{
    readonly ContextWorld world = new();
    readonly UIResManager ui = UIResManager.Get();
    readonly List<string> journal = new();

    public SubTemplateLoadTests()
    {
        ui.CreateContext();
        // The context has to be created first, since it is looked up by name here.
        ResContextManager.Get().GetContext(UIResManager.STR_CONTEXT_NAME)!.Facade = world.Facade;
    }

    public void Dispose()
    {
        ui.DestroyContext();
        world.Dispose();
    }

    /// <summary>
    /// Reads the object's parent, so it also requires the template to be placed before the callback
    /// runs.
    /// </summary>
    UIResManager.OnSubPrefabLoadCall Heard(string who) => (prefab, flag, obj, silent, desc, param) =>
        journal.Add($"{who}: {prefab} {flag} {obj.Name} under {obj.Parent!.Name} active={obj.ActiveSelf} {silent} {desc} {param}");

    [Fact]
    public void Panels_asking_at_the_same_time_each_hear_their_own_sub_templates()
    {
        var bag = new SceneObject("Bag").AddComponent<UISubPrefabBehavior>();
        var shop = new SceneObject("Shop").AddComponent<UISubPrefabBehavior>();

        ui.AddSubPrefab(bag, "BagPanel", "Item", "slot", Heard("bag"), false, "first", 1, true);
        ui.AddSubPrefab(shop, "ShopPanel", "Item", "slot", Heard("shop"), true, "second", 2, true);
        // Asks again for a template this panel is already waiting for, with the extension added.
        // No "again" line appears, so both spellings count as one request and the first callback
        // is the one that answers.
        ui.AddSubPrefab(bag, "BagPanel", "Item.prefab", "slot", Heard("bag"), false, "again", 3, true);
        world.Frames(2);
        world.Facade.FinishAll();

        Assert.Equal(["bag: Item slot Item under Bag active=False False first 1", "shop: Item slot Item under Shop active=False True second 2"], journal);
        var item = bag.Transform.Find("Item")!.SceneObject;
        Assert.True(ui.IsMyRes("BagPanel", item));

        // The template is already in, so the callback runs inside the call, with no frame stepped.
        ui.AddSubPrefab(bag, "BagPanel", "Item", "slot", Heard("bag"), false, "loaded", 4, true);
        // A null panel is ignored: the journal's last line is still the one from the call before.
        ui.AddSubPrefab(null, "BagPanel", "Item", "slot", Heard("nobody"), false, "", null, true);
        Assert.Equal("bag: Item slot Item under Bag active=False False loaded 4", journal[^1]);
        // Five requests from two panels led to one load.
        Assert.Single(world.Facade.Starts);
    }

    [Fact]
    public void A_phase_reports_once_all_its_sub_templates_are_in_placed_hidden_and_given_back_on_clear()
    {
        var panel = new SceneObject("Bag");
        var top = new SceneObject("top");
        top.Transform.SetParent(panel.Transform, false);
        var loader = panel.AddComponent<UISubPrefabBehavior>();
        // Header sets its own object name and parent. List sets neither, so it appears as "List"
        // under the panel itself. Later belongs to another phase and must not be loaded.
        loader.subLoadInfos.AddRange([
            new() { strPrefabName = "Header", strFlagName = "h", loadType = LoadType.BeforOnShowLoadAdd, strObjName = "title", parent = top.Transform },
            new() { strPrefabName = "List.prefab", strFlagName = "l", loadType = LoadType.BeforOnShowLoadAdd },
            new() { strPrefabName = "Later", strFlagName = "x", loadType = LoadType.AfterOnShowLoadAdd },
        ]);
        ui.AddSubPrefab(loader, "BagPanel", "Other", "o", Heard("per template"), false, "", null, false);
        journal.Clear();

        // No entry has this phase, so it reports without loading anything. Its callback stays
        // registered and also hears the next phase, with that phase's parameter "Bag".
        ui.StartLoadByType(loader, "BagPanel", LoadType.LogicLoad, (type, param) => journal.Add($"first {type} {param}"), false, "none", true);
        ui.StartLoadByType(loader, "BagPanel", LoadType.BeforOnShowLoadAdd, (type, param) => journal.Add($"second {type} {param}"), false, "Bag", true);
        world.Frames(2);
        world.Facade.Finish("Header.prefab");
        // One of the phase's two templates is in, which is not enough for a report.
        Assert.Equal(["first LogicLoad none"], journal);
        world.Facade.Finish("List.prefab");

        Assert.Equal(["first LogicLoad none", "first BeforOnShowLoadAdd Bag", "second BeforOnShowLoadAdd Bag"], journal);
        Assert.DoesNotContain("Later.prefab", world.Facade.StartedNames);
        var title = top.Transform.Find("title")!.SceneObject;
        var list = panel.Transform.Find("List")!.SceneObject;
        Assert.False(title.ActiveSelf || list.ActiveSelf);

        // Shown by hand first, so that CheckInit has something to hide.
        title.SetActive(true);
        loader.CheckInit();
        Assert.False(title.ActiveSelf);
        loader.CheckClear("BagPanel");
        world.Frame();
        // Both variables still hold references; the comparison succeeds because a destroyed engine
        // object equals null.
        Assert.True(title == null && list == null);
    }
}
