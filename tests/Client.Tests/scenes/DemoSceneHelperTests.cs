/*
 * Runs the dungeon and tutorial demos from start to end and judges them by their "[Demo]" log
 * lines and the scene objects they leave. SampleDemo launches a world, RunUntil steps its host
 * until a given line appears or the frames run out, and only then are lines and objects read. The
 * last test gets to the same demos by a key press on the start screen.
 */
using System.Globalization;
using Client.Tests.Input;
using Engine;

namespace Client.Tests.March.Scenes;

/// <summary>The sample started with "--demo dungeon" and "--demo tutorial", and the keys D and T on its start screen.</summary>
public sealed class DemoSceneHelperTests
{
    /// <summary>
    /// Takes the second word from the end: "[Demo] dungeon march started: 6.0 s" gives 6. The
    /// invariant culture keeps the point a decimal point on machines set to another language.
    /// </summary>
    static float Seconds(string line) => float.Parse(line.Split(' ')[^2], CultureInfo.InvariantCulture);

    [Fact]
    public void The_dungeon_marches_once_ending_within_a_second_of_its_time_then_stands_its_army_at_level_3()
    {
        using var world = SampleDemo.Launch("dungeon");
        SampleDemo.RunUntil(world, "[Demo] dungeon army standing at level 3", () => world.Host.Step(), frames: 900);
        // Runs on past the last expected line, so that a second march or a late error would still
        // be caught below.
        world.Host.Step(120);

        var lines = SampleDemo.Lines(world);
        Assert.Equal(["[Demo] scene dungeon started", "[Demo] dungeon table kept: level 2 model 9203",
            "[Demo] dungeon levels dressed", "[Demo] dungeon march started: 6.0 s"], lines.Take(4));
        var started = Assert.Single(lines, l => l.StartsWith("[Demo] dungeon march started: "));
        var ended = Assert.Single(lines, l => l.StartsWith("[Demo] dungeon march ended after "));
        // For a march announced as 6.0 s the reported end must lie between 6 and 7 s.
        Assert.InRange(Seconds(ended), Seconds(started), Seconds(started) + 1);
        Assert.Empty(world.Errors());

        var helper = SceneObject.FindByName("Dungeon")!.GetComponent<DungeonRenderHelper>()!;
        Assert.Equal(8, helper.GetArmyObject()!.Transform.Children.Count(c => c.SceneObject.ActiveSelf));
        // The route line exists only for the march and is gone once it has ended, whereas the
        // start and goal effects stay.
        Assert.Null(helper.MarchLine);
        Assert.Equal(["start", "goal"], helper.Effects.Select(e => e.tag));
        Assert.False(helper.GetLevelData(3)!.block!.ActiveSelf);
        Assert.False(SceneObject.FindByName("Statue"), "the idol shown on level 2 took the place of the scene's statue");
        // The level names turn to face the camera.
        var names = helper.SceneObject.GetComponentsInChildren<LookAtCamera>();
        Assert.Equal(5, names.Count);
        var eye = Camera.Main!.Transform.Position;
        // Both vectors have length 1, so the product is the cosine of the angle between them:
        // above 0.999 means less than about 2.6 degrees off the direction to the camera.
        Assert.All(names, n => Assert.True(System.Numerics.Vector3.Dot(n.Transform.Forward, System.Numerics.Vector3.Normalize(eye - n.Transform.Position)) > 0.999f));
    }

    [Fact]
    public void The_tutorial_inits_preloads_marches_and_counts_its_list_in_that_order()
    {
        using var world = SampleDemo.Launch("tutorial");
        SampleDemo.RunUntil(world, "[Demo] scene tutorial started", () => world.Host.Step(), frames: 300);
        // The scene comes up from black: its cover clears, then goes away.
        var fade = SceneObject.FindByName("Fade")!.GetComponent<CvUIFrameWork.SceneFadeInOut>()!;
        // Looks only two steps after the start, while the cover must still be more than half
        // opaque; by the last line of the demo it has to be switched off.
        world.Host.Step(2);
        var cover = fade.img!;
        Assert.True(cover.Enabled && cover.Color.A > 0.5f, $"the cover is dark as the scene opens ({cover.Color.A})");
        SampleDemo.RunUntil(world, "[Demo] list count 2", () => world.Host.Step(), frames: 900);
        Assert.False(cover.Enabled);
        Assert.False(fade.sceneStarting);
        // Compares the whole list, so an extra, missing or swapped line fails.
        Assert.Equal(["[Demo] scene tutorial started", "[Demo] tutorial init true", "[Demo] tutorial preloaded", "[Demo] tutorial march ended", "[Demo] list count 2"],
            SampleDemo.Lines(world));
        Assert.Empty(world.Errors());
    }

    [Theory]
    [InlineData(KeyCode.D, "dungeon")]
    [InlineData(KeyCode.T, "tutorial")]
    public void A_key_on_the_start_screen_opens_its_demo_in_place_of_the_start_screen(KeyCode key, string demo)
    {
        using var world = SampleDemo.LaunchOnStartScreen();
        // Written with its namespace because plain Input would mean the namespace
        // Client.Tests.Input here. The key is down for a single step and then released.
        Engine.Input.SetKey(key, true);
        world.Host.Step();
        Engine.Input.SetKey(key, false);
        SampleDemo.RunUntil(world, $"[Demo] scene {demo} started", () => world.Host.Step(), frames: 300);
        SampleDemo.LeftTheStartScreenFor(world, demo);
    }
}
