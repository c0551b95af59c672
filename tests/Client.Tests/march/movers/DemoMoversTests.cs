/*
 * Runs the movers sample from launch to its end without a window and judges it by its log lines
 * and by the objects left in the scene. One test starts it by name and waits for the cart's third
 * way, the other opens it with a key from the start screen. SampleDemo does the launching and the
 * waiting, and each wait has a frame limit, so a stalled demo cannot hang the run.
 */
using System.Numerics;
using Client.Tests.Input;
using Engine;
using GameFramework;

namespace Client.Tests.March.Movers;

/// <summary>The sample started with "--demo movers", or by its key on the start screen, headless.</summary>
public sealed class DemoMoversTests
{
    static readonly string[] Ways = ["[Demo] way 1 arrived", "[Demo] way 2 arrived", "[Demo] way 3 arrived"];

    [Fact]
    public void The_cart_runs_its_three_ways_in_order_the_soldier_wanders_and_each_ball_lands_once()
    {
        using var world = SampleDemo.Launch("movers");
        SampleDemo.RunUntil(world, Ways[2], () => world.Host.Step(), frames: 900);
        // The extra frames give a repeated arrival or landing time to reach the log before the
        // lines are counted.
        world.Host.Step(30);

        var lines = SampleDemo.Lines(world);
        Assert.Equal("[Demo] scene movers started", lines[0]);
        // Comparing the whole filtered list catches a missing, repeated or misplaced way.
        Assert.Equal(Ways, lines.Where(l => l.StartsWith("[Demo] way ", StringComparison.Ordinal)));
        Assert.All(new[] { 1, 2, 3 }, k => Assert.Single(lines, $"[Demo] arc {k} landed"));
        Assert.Empty(world.Errors());

        var cart = SceneObject.FindByName("Cart")!;
        Assert.Equal(new Vector3(-8, 0.7f, 4), cart.Transform.Position);
        // The cart has to be at rest, while the walker below must still be wandering within 3.5
        // units of the origin.
        Assert.False(cart.GetComponent<MoveObjectControl>()!.IsMoving);
        var walker = SceneObject.FindByName("Walker")!.GetComponent<NPCController>()!;
        Assert.True(walker.IsWandering);
        Assert.True(Vector3.Distance(Vector3.Zero, walker.Transform.Position) < 3.5f);

        // The scene was loaded from the content, whose scenes are numbered after the application's start scene.
        var scenes = world.Runtime.Scenes;
        var active = scenes.ActiveScene;
        Assert.Equal("DemoMovers", active.Name);
        Assert.True(active.BuildIndex > 0);
        Assert.Equal("DemoMovers", scenes.SceneNameByBuildIndex(active.BuildIndex));
        Assert.Equal("Start", scenes.SceneNameByBuildIndex(0));
    }

    [Fact]
    public void The_key_V_on_the_start_screen_opens_the_movers_in_its_place()
    {
        using var world = SampleDemo.LaunchOnStartScreen();
        // The key is held for exactly one frame: set before the step so that the frame sees it,
        // and released before the wait.
        Engine.Input.SetKey(KeyCode.V, true);
        world.Host.Step();
        Engine.Input.SetKey(KeyCode.V, false);
        SampleDemo.RunUntil(world, "[Demo] scene movers started", () => world.Host.Step(), frames: 120);
        SampleDemo.LeftTheStartScreenFor(world, "movers");
        Assert.Empty(world.Errors());
    }
}
