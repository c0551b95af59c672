using System.Numerics;
using Engine;
using GameFramework;

namespace Client.Tests.Input;

/// <summary>The sample started with "--demo camera": its scene, its script's lines and the clicks it answers.</summary>
public sealed class DemoCameraTests
{
    const string Started = "[Demo] scene camera started";

    [Fact]
    public void The_demo_opens_its_scene_instead_of_the_bag_and_clicks_the_centre_castle_once_by_itself()
    {
        using var world = SampleDemo.Launch("camera");
        SampleDemo.RunUntil(world, Started, () => world.Host.Step());
        world.Host.Step(5);
        Assert.Equal(["[Demo] scene camera started", "[Demo] simulated click", "[Demo] click type=3 id=1 hit=(0.00, 0.00, 0.00)"], SampleDemo.Lines(world));
        Assert.Null(SceneObject.FindByName("Bag"));
        Assert.DoesNotContain(world.Errors(), e => e.StartsWith("[Demo]", StringComparison.Ordinal));

        Assert.Equal(Layers.NameToLayer(ConstDefine.Layer_Buildings), SceneObject.FindByName("CentreCastle")!.Layer);
        Assert.Equal(Layers.NameToLayer(ConstDefine.Layer_NPC), SceneObject.FindByName("Bandit1")!.Layer);
        Assert.Equal(SceneLayers.FirstOwnLayer, SceneObject.FindByName("Ground")!.Layer);
        var tags = SceneObject.FindByName("Buildings")!.GetComponentsInChildren<MapObjectBindData>()
            .Concat(SceneObject.FindByName("NPCs")!.GetComponentsInChildren<MapObjectBindData>());
        Assert.Equal(12, tags.Select(t => (t.objectType, t.id)).Distinct().Count());
    }

    [Fact]
    public void A_click_on_the_centre_reports_the_castle_a_click_on_open_ground_nothing_and_a_drag_its_beginning()
    {
        using var world = SampleDemo.Launch("camera");
        SampleDemo.RunUntil(world, Started, () => world.Host.Step());
        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        world.Host.Click(centre);
        world.Host.Step();
        world.Host.Click(new Vector2(centre.X, 30));
        world.Host.Step();
        world.Host.SetPointer(new Vector2(300, 300), true);
        world.Host.Step(2);
        world.Host.SetPointer(new Vector2(400, 300), true);
        world.Host.Step(3);
        world.Host.SetPointer(new Vector2(400, 300), false);
        world.Host.Step(2);
        Assert.Equal(["[Demo] click type=3 id=1 hit=(0.00, 1.50, -1.50)", "[Demo] click nothing", "[Demo] drag begin"], SampleDemo.Lines(world).Skip(3));
    }

    [Fact]
    public void A_demo_name_with_no_demo_is_an_error_and_opens_nothing()
    {
        using var world = SampleDemo.Launch("nowhere");
        world.Host.Step(30);
        Assert.Contains("[Demo] no demo is named 'nowhere'; the demos are camera, worldmap", world.Errors());
        Assert.Null(SceneObject.FindByName("Bag"));
        Assert.Null(InputBase.Current);
    }
}
