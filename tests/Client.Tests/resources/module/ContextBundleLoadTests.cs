/*
 * Runs a resource group end to end in a launched client, on shipped bundles instead of a fake
 * facade. The world steps through its launch frames first, because the resource manager is taken
 * from the running Core. A group then queues a template, a text and a missing name, and frames run
 * until it reports itself loaded. Destroying the context must unload what the group brought in.
 */
using Engine;
using ResGroupSystem;

namespace Client.Tests.Resources;

public sealed class ContextBundleLoadTests
{
    [Fact]
    public void A_launched_game_loads_a_group_from_the_shipped_bundles_and_a_missing_name_completes_as_failed()
    {
        var content = new Dictionary<string, string>(ShippedContent.Minimal)
        {
            ["ui/Tower.prefab"] = """{ "name": "Tower", "children": [{ "name": "Roof" }] }""",
            ["tables/Names.txt"] = "north\tsouth",
        };
        using var world = new ClientWorld(content: content);
        world.BuildStartScene();
        world.Host.Step(ClientWorld.LaunchFrames);
        var res = Core.Instance.ResMgr!;
        var context = ResContextManager.Get().CreateContext("Bundles", true, 5f)!;
        var group = context.CreateResGroup(true, ResModuleInterface.QueueNormal);
        var heard = new List<string>();
        group.AddGameObject("Tower.prefab", new ResActionCallback((o, n) => heard.Add($"{n} {o.Name} {((SceneObject)o).Find("Roof") != null}")), true, 2);
        group.AddText("Names.txt", new ResActionCallback((o, n) => heard.Add($"{n} {((TextAsset)o).Text}")), true, 2);
        group.AddText("missing.txt", new ResActionCallback((_, n) => heard.Add(n)), true, 2);
        group.AddLoadedCallback(id => heard.Add("group " + id), false);
        group.StartLoad();

        for (var i = 0; i < 30 && !group.IsLoaded(); i++) world.Frame();

        // The missing name never calls its own callback, yet it counts as finished, or the group
        // callback would not be heard.
        Assert.Equal(["Tower.prefab Tower(Clone) True", "Names.txt north\tsouth", "group 0"], heard);
        Assert.True(res.IsResLoaded("Tower.prefab"));
        ResContextManager.Get().DestroyContext("Bundles");
        Assert.False(res.IsResLoaded("Tower.prefab"));
    }
}
