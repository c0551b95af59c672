/*
 * Draws the demos in a real window and checks the pixels at places worked out from the 3D scene.
 * Open, or a test itself, steps the window to the wanted moment; WindowShot then takes a picture,
 * and Screen turns a world position into the pixel at which to look. Colours are compared by the
 * sum of their channel differences, so slightly shaded pixels still match. A display is needed,
 * which xvfb-run supplies.
 */
using System.Numerics;
using Client.Tests.Input;
using Engine;
using Engine.Desktop;

namespace Client.Tests.March.Scenes;

/// <summary>The dungeon and tutorial demos in a window, mid-march.</summary>
public sealed class DemoSceneHelperWindowTests
{
    static readonly Color32 DungeonFloor = new(61, 56, 69, 255), NameText = new(255, 242, 204, 255), Meadow = new(84, 140, 69, 255),
        Castle = new(230, 148, 64, 255);

    /// <summary>Runs the demo in a window on stepped frames of a twentieth of a second until this much real time has passed.</summary>
    static (ClientWorld world, WindowHost window) Open(string demo, double seconds)
    {
        var world = new ClientWorld();
        var window = new WindowHost(world.Runtime, new WindowSettings(1280, 720, "demo-" + demo, Resizable: false));
        // Opened before the demo is prepared, so a missing display fails here with a clear
        // message. The caller owns both returned objects and must dispose of them.
        Assert.True(window.Open(), "the window opens (the tests run under xvfb-run)");
        SampleDemo.Prepare(world, demo);
        world.Clock.FrameStep = 0.05;
        while (world.Runtime.Clock.RealTimeSinceStartup < seconds) window.Step();
        return (world, window);
    }

    /// <summary>
    /// Projects through the main camera as it stands now, so it has to be called before the camera
    /// moves on from the picture.
    /// </summary>
    static Vector2 Screen(Vector3 world)
    {
        var p = Engine.Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Pixels of the shot within the radius of the point that are not the background colour.</summary>
    static int Marked(Texture2D shot, Vector2 at, int radius, Color32 background)
    {
        var count = 0;
        for (var y = -radius; y <= radius; y++)
            for (var x = -radius; x <= radius; x++)
            {
                var c = shot.GetPixel((int)at.X + x, (int)at.Y + y);
                // The radius is half the side of a square, so 2 covers 25 pixels and 12 covers
                // 625. A pixel off by 10 in each channel sums to 30 and still counts as
                // background.
                if (Math.Abs(c.R - background.R) + Math.Abs(c.G - background.G) + Math.Abs(c.B - background.B) > 30) count++;
            }
        return count;
    }

    /// <summary>
    /// Looks at every fourth pixel both ways and keeps the top four bits of each channel, so near
    /// shades fall together: (230, 148, 64) becomes 14, 9, 4, packed as 3732. A blank picture gives
    /// 1.
    /// </summary>
    static int Colours(Texture2D shot)
    {
        var seen = new HashSet<int>();
        for (var y = 0; y < shot.Height; y += 4)
            for (var x = 0; x < shot.Width; x += 4)
            {
                var c = shot.GetPixel(x, y);
                seen.Add((c.R >> 4 << 8) | (c.G >> 4 << 4) | (c.B >> 4));
            }
        return seen.Count;
    }

    [Fact]
    public void Mid_march_the_dungeon_draws_its_route_line_and_level_names_where_they_project()
    {
        var (world, window) = Open("dungeon", 4);
        // The nested using blocks close the window before the world whose runtime it draws.
        using (world)
        using (window)
        {
            Assert.Contains("[Demo] dungeon march started: 6.0 s", SampleDemo.Lines(world));
            // Started but not ended: the picture is only worth checking while the army is on its
            // way and the route line exists.
            Assert.DoesNotContain(SampleDemo.Lines(world), l => l.StartsWith("[Demo] dungeon march ended"));
            var shot = WindowShot.Take(world, window, "dungeon.png");
            Assert.True(Colours(shot) >= 8, $"the picture is not blank: {Colours(shot)} colours");

            var helper = SceneObject.FindByName("Dungeon")!.GetComponent<DungeonRenderHelper>()!;
            var line = helper.MarchLine!.LineRenderers.Single();
            // Between the last two nodes, a quarter short of level 3: clear of the army, which walks the first section.
            var onLine = Vector3.Lerp(line.GetPosition(1), line.GetPosition(2), 0.75f);
            Assert.True(Marked(shot, Screen(onLine), 2, DungeonFloor) >= 10, $"the route line at {Screen(onLine)}");
            // The same spot moved by 3 units must show bare floor, which proves that the marked
            // pixels belong to a narrow line.
            WindowShot.AssertPixel(DungeonFloor, shot, Screen(onLine + new Vector3(0, 0, 3)), "the floor beside the line");

            // Level 4 carries the tallest model, the tower; its name stands clear above it like the others.
            foreach (var level in new[] { 4, 5 })
            {
                // The name is looked for 6 units above the level's node, in a box of 81 by 17
                // pixels. Of these 1377 at least 40 must be near the text colour, as letters fill
                // only part of the box.
                var name = helper.GetLevelNode(level)!.Transform.Position + new Vector3(0, 6, 0);
                var near = 0;
                var at = Screen(name);
                for (var y = -8; y <= 8; y++)
                    for (var x = -40; x <= 40; x++)
                    {
                        var c = shot.GetPixel((int)at.X + x, (int)at.Y + y);
                        if (Math.Abs(c.R - NameText.R) + Math.Abs(c.G - NameText.G) + Math.Abs(c.B - NameText.B) < 40) near++;
                    }
                Assert.True(near >= 40, $"the name of level {level} at {at}: {near} text pixels");
            }
        }
    }

    [Fact]
    public void Mid_march_the_tutorial_draws_the_army_where_the_camera_follows_it()
    {
        var (world, window) = Open("tutorial", 5);
        using (world)
        using (window)
        {
            Assert.Contains("[Demo] tutorial preloaded", SampleDemo.Lines(world));
            // The army is sought while it marches, so that the check covers the camera following
            // it and not its resting place.
            Assert.DoesNotContain("[Demo] tutorial march ended", SampleDemo.Lines(world));
            var shot = WindowShot.Take(world, window, "tutorial.png");
            Assert.True(Colours(shot) >= 8, $"the picture is not blank: {Colours(shot)} colours");
            var plot = SceneObject.FindByName("Plot")!.GetComponent<NewPlayerPlotRenderHelper>()!;
            var army = plot.ArmyControl!.GetMainObject()!.Transform.Position;
            Assert.True(Marked(shot, Screen(army), 12, Meadow) >= 20, $"soldiers around the army's head at {Screen(army)}");
        }
    }

    [Fact]
    public void As_the_tutorial_march_sets_out_and_where_it_ends_its_soldiers_stand_clear_of_the_castles()
    {
        using var world = new ClientWorld();
        using var window = new WindowHost(world.Runtime, new WindowSettings(1280, 720, "demo-tutorial-ends", Resizable: false));
        Assert.True(window.Open(), "the window opens (the tests run under xvfb-run)");
        SampleDemo.Prepare(world, "tutorial");
        world.Clock.FrameStep = 0.05;
        // Waits for log lines instead of a fixed time, because the two pictures must fall at set
        // points of the march. The ten steps after it add half a second at 0.05 s each.
        SampleDemo.RunUntil(world, "[Demo] tutorial preloaded", () => window.Step(), frames: 200);
        window.Step(10);
        AssertArmyInSight(world, window, "setting out");
        SampleDemo.RunUntil(world, "[Demo] tutorial march ended", () => window.Step(), frames: 400);
        AssertArmyInSight(world, window, "at the end");
    }

    /// <summary>Soldiers, and no castle, on the screen round the army's main object.</summary>
    static void AssertArmyInSight(ClientWorld world, WindowHost window, string when)
    {
        var shot = WindowShot.Take(world, window, "tutorial-army.png");
        var plot = SceneObject.FindByName("Plot")!.GetComponent<NewPlayerPlotRenderHelper>()!;
        var army = Screen(plot.ArmyControl!.GetMainObject()!.Transform.Position);
        // Counts pixels near the castle colour in a square of 33 by 33 round the army, wider than
        // the 25 by 25 searched for soldiers.
        var castle = 0;
        for (var y = -16; y <= 16; y++)
            for (var x = -16; x <= 16; x++)
            {
                var c = shot.GetPixel((int)army.X + x, (int)army.Y + y);
                if (Math.Abs(c.R - Castle.R) + Math.Abs(c.G - Castle.G) + Math.Abs(c.B - Castle.B) < 60) castle++;
            }
        Assert.True(castle < 20, $"{when}: {castle} castle pixels over the army at {army}");
        // A castle pixel also differs from the meadow, by 159 for the plain colours, and would
        // count as marked. The check above leaves at most 19 of them, so reaching 20 takes
        // soldiers as well.
        Assert.True(Marked(shot, army, 12, Meadow) >= 20, $"{when}: soldiers at the army at {army}");
    }
}
