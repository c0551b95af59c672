using System.Numerics;
using System.Text.RegularExpressions;
using Client.Tests.Input;
using Client.Tests.WorldMap.Core;
using Engine;
using Engine.Desktop;
using Engine.Desktop.Tests;

namespace Client.Tests.WorldMap.Placement;

/// <summary>Castle placement in the world-map demo's window, with the key and the drag coming through the X server.</summary>
public sealed class DemoPlacementWindowTests
{
    const string Title = "demo-placement";

    static Texture2D Shoot(ClientWorld world, WindowHost window, string name)
    {
        var path = Path.Combine(world.Folder, name);
        window.SaveScreenshot(path);
        window.Step();
        return Texture2D.LoadImage(File.ReadAllBytes(path))!;
    }

    /// <summary>The pixels of a small square round the avatar's root on the screen.</summary>
    static List<Color32> Around(Texture2D shot, DragableCastle avatar)
    {
        var p = DemoPlacementTests.ScreenOf(avatar.Root!.Transform.Position + new Vector3(0, 0.01f, 0));
        var found = new List<Color32>();
        for (var dy = -3; dy <= 3; dy++)
            for (var dx = -3; dx <= 3; dx++) found.Add(shot.GetPixel((int)p.X + dx, (int)p.Y + dy));
        return found;
    }

    static bool Green(Color32 c) => c.G > 190 && c.R < 90 && c.B < 90;

    static bool Red(Color32 c) => c.R > 190 && c.G < 90 && c.B < 90;

    /// <summary>A root position over ground whose range is free and that the script does not veto, near the given point.</summary>
    static Vector3 FreeSpotNear(float x, float z)
    {
        var block = BigMapSystem.Get().GetBlockManager();
        for (var r = 0; r < 12; r++)
            for (var dx = -r; dx <= r; dx++)
                for (var dz = -r; dz <= r; dz++)
                {
                    // The root stands 1.5 from the footprint's lowest cell, which starts the range of 4.
                    int cx = (int)x + dx, cz = (int)z + dz;
                    if (cx % 10 != 0 && !block.IsRangeBlocked(cx, cz, 4)) return new Vector3(cx + 1.6f, 10, cz + 1.6f);
                }
        throw new InvalidOperationException("no free ground near the view");
    }

    [Fact]
    public void The_key_C_places_an_avatar_that_a_drag_shows_red_over_blocked_cells_and_green_over_free_ones()
    {
        DemoMapWindow.Run(Title, (world, window) =>
        {
            SampleDemo.RunUntilStart(world, "[Demo] avatar at", () => window.Step(), frames: 1500);
            var input = new XServerInput(Title);
            var before = DemoPlacementTests.StateLines(world).Count;
            input.Key(window, "c");
            Assert.True(DemoPlacementTests.StateLines(world).Count > before, "the key C placed an avatar");
            var avatar = DemoPlacementTests.Avatar();
            var model = avatar.GetMainObject()!;
            var camera = Camera.Main!.Transform.Position;

            // Held over the gutter between two regions, every cell of the range is blocked; then over free ground.
            var from = DemoPlacementTests.ScreenOf(model.Transform.Position);
            var blocked = DemoPlacementTests.ScreenOf(new Vector3(600.6f, 10, 566.6f));
            var free = DemoPlacementTests.ScreenOf(FreeSpotNear(563, 560));
            input.Press(window, from);
            input.Move(window, from, blocked, 12);
            window.Step(3);
            // The castle's model stands over most of its platform: the pictures are taken without it.
            model.SetActive(false);
            var overBlocked = Around(Shoot(world, window, "blocked.png"), avatar);
            model.SetActive(true);
            input.Move(window, blocked, free, 12);
            window.Step(3);
            model.SetActive(false);
            var overFree = Around(Shoot(world, window, "free.png"), avatar);
            model.SetActive(true);
            input.Release(window);

            Assert.True(overBlocked.Count(Red) >= 25, "over the gutter: " + string.Join(" ", overBlocked));
            Assert.True(overFree.Count(Green) >= 25, "over free ground: " + string.Join(" ", overFree));
            var cells = DemoPlacementTests.StateLines(world).Skip(before).Select(l => Regex.Match(l, @"x=(-?\d+) z=(-?\d+)").Value).Distinct().ToList();
            Assert.True(cells.Count >= 2, string.Join(", ", cells));
            Assert.Equal(camera, Camera.Main!.Transform.Position);
            Assert.DoesNotContain(world.Logs, l => l.type == LogType.Error);
        });
    }
}
