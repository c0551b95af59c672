/*
 * Runs the worldmap sample and checks what its map regions do, once by stepping the host without a
 * window and once in a real window. The first test waits for the demo's printed line, compares its
 * other lines and then watches territory 101 change. The second takes a screenshot and samples
 * pixels where territory 103 should be drawn. BigMapSystem is shared static state, so the first
 * test resets it before the launch and again at the end.
 */
using System.Numerics;
using Client.Tests.Input;
using Client.Tests.WorldMap.Core;
using Engine;
using Engine.Desktop;

namespace Client.Tests.WorldMap.Regions;

/// <summary>The world-map demo's territories, free place and grid line, headless and in a window.</summary>
public sealed class DemoRegionsTests
{
    [Fact]
    public void The_demo_prints_its_territories_a_free_place_off_the_castle_and_the_blocked_grid_text_and_changes_a_territory()
    {
        BigMapSystem.Reset();
        using var world = SampleDemo.Launch("worldmap", SampleMapFiles.Files);
        try
        {
            SampleDemo.RunUntil(world, "[Demo] far terrain drawn", () => world.Host.Step(), frames: 600);
            var lines = SampleDemo.Lines(world);
            Assert.Equal(["[Demo] territory 101: 49 cells", "[Demo] territory 102: 49 cells", "[Demo] territory 103: 42 cells",
                "[Demo] territory 104: 40 cells", "[Demo] territory 105: 40 cells"], lines.Where(l => l.StartsWith("[Demo] territory ")));
            var free = Assert.Single(lines, l => l.StartsWith("[Demo] free place near (570,570): ("));
            // The castle blocks (570, 570), so the search must answer with some other cell.
            Assert.NotEqual("[Demo] free place near (570,570): (570,570)", free);
            Assert.Contains("[Demo] grid on blocked cell: [BigMapGridManager.ShowGrid]Error2! x=600, z=570", lines);

            var block = BigMapSystem.Get().GetBlockManager();
            Assert.True(block.IsGridDynamicBlocked(570, 570));
            var territory = BigMapSystem.Get().GetEntityManager().GetTerritoryEntity(101)!;
            // The version is remembered before stepping on, since the demo changes the territory
            // by itself some time later.
            var version = territory.RenderData.CellDataVersion;
            // Stops at the first change or after 200 steps, so a change that never comes fails the
            // next assertion and does not hang the test.
            for (var i = 0; i < 200 && territory.RenderData.CellDataVersion == version; i++) world.Host.Step();
            // The change is one cell added and one removed within a single step: two versions up,
            // with the count still at 49.
            Assert.Equal(version + 2, territory.RenderData.CellDataVersion);
            Assert.True(territory.RenderData.HasCell(567, 576) && !territory.RenderData.HasCell(560, 576));
            Assert.Equal(49, territory.RenderData.CellCount);
            Assert.Empty(world.Errors());
        }
        finally { BigMapSystem.Reset(); }
    }

    [Fact]
    public void In_a_window_a_territory_shows_its_colour_along_its_border_and_the_ground_inside()
    {
        DemoMapWindow.Run("demo-territories", (world, window) =>
        {
            SampleDemo.RunUntil(world, "[Demo] far terrain drawn", () => window.Step(), frames: 1200);
            // The castle avatar the demo places once drawn takes the map's drags and taps until it goes.
            SampleDemo.RunUntilStart(world, "[Demo] avatar at", () => window.Step(), frames: 600);
            window.Step(10);
            var path = Path.Combine(world.Folder, "territories.png");
            window.SaveScreenshot(path);
            window.Step();
            var shot = Texture2D.LoadImage(File.ReadAllBytes(path))!;
            var camera = Util.GetMainCamera()!;
            var y = BigMapConst.TerritoryLineYPos;
            // Colour of the screenshot where a map point at the height of the territory lines is
            // seen. The camera must not have moved since the shot.
            Color32 At(float x, float z)
            {
                var p = camera.WorldToScreenPoint(new Vector3(x, y, z));
                return shot.GetPixel((int)p.X, (int)p.Y);
            }
            // Territory 103 is yellow (1, 0.85, 0.1): cells x 553 to 558, z 560 to 566; its west strip is the first third of a cell.
            static bool Yellow(Color32 c) => c.R > 200 && c.G > 170 && c.B < 90;
            // Seven samples, one per row from z 560.5 to 566.5. An x of 553.12 lies inside the
            // strip, which ends near 553.33.
            var border = Enumerable.Range(560, 7).Select(z => At(553.12f, z + 0.5f)).ToList();
            // Six cell centres at least two cells from the region's edges in x and z, where only
            // the ground should show.
            var inside = new[] { 562, 563, 564 }.SelectMany(z => new[] { 555, 556 }.Select(x => At(x + 0.5f, z + 0.5f))).ToList();
            // One of the seven border samples may miss.
            Assert.True(border.Count(Yellow) >= 6, "the border: " + string.Join(" ", border));
            Assert.DoesNotContain(inside, Yellow);
        });
    }
}
