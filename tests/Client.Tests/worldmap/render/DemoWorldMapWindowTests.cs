using System.Numerics;
using Client.Tests.Input;
using Client.Tests.WorldMap.Core;
using Engine;
using Engine.Desktop;
using Engine.Desktop.Tests;

namespace Client.Tests.WorldMap.Render;

/// <summary>The world-map demo in a window, tried as a new user would: what fills the view, a click on the castle and a drag through the X server.</summary>
public sealed class DemoWorldMapWindowTests
{
    const string Title = "demo-worldmap";
    static readonly Color32 Sky = new(140, 179, 217, 255);

    static Texture2D Shoot(ClientWorld world, WindowHost window, string name)
    {
        var path = Path.Combine(world.Folder, name);
        window.SaveScreenshot(path);
        window.Step();
        return Texture2D.LoadImage(File.ReadAllBytes(path))!;
    }

    /// <summary>How many colours, cut to 16 levels a channel, cover at least a thousandth of the picture each; and the sky's share.</summary>
    static (int colours, float sky) Colours(Texture2D shot)
    {
        var counts = new Dictionary<int, int>();
        var sky = 0;
        for (var y = 0; y < shot.Height; y++)
            for (var x = 0; x < shot.Width; x++)
            {
                var p = shot.GetPixel(x, y);
                var key = (p.R >> 4) << 8 | (p.G >> 4) << 4 | (p.B >> 4);
                counts[key] = counts.GetValueOrDefault(key) + 1;
                if (Math.Abs(p.R - Sky.R) + Math.Abs(p.G - Sky.G) + Math.Abs(p.B - Sky.B) < 12) sky++;
            }
        var total = shot.Width * shot.Height;
        return (counts.Values.Count(c => c >= total / 1000), sky / (float)total);
    }

    static HashSet<int> DrawnTiles() =>
        BigMapSystem.Get().GetRenderManager().Shown.Values.Where(w => w.Entity is TerrainEntity && w.MainObject != null).Select(w => w.Entity!.EntityID).ToHashSet();

    [Fact]
    public void Terrain_and_scenery_fill_the_view_and_a_drag_pans_the_map_to_new_tiles()
    {
        BigMapSystem.Reset();
        using var world = new ClientWorld();
        using var window = new WindowHost(world.Runtime, new WindowSettings(1280, 720, Title, Resizable: false));
        try
        {
            Assert.True(window.Open(), "the window opens (the tests run under xvfb-run)");
            SampleDemo.Prepare(world, "worldmap", SampleMapFiles.Files);
            SampleDemo.RunUntil(world, "[Demo] far terrain drawn", () => window.Step(), frames: 1200);
            // The castle avatar the demo places once drawn takes the map's drags and taps until it goes.
            SampleDemo.RunUntilStart(world, "[Demo] avatar at", () => window.Step(), frames: 600);
            window.Step(10);

            var (colours, sky) = Colours(Shoot(world, window, "start.png"));
            Assert.True(colours >= 12, $"{colours} colours cover the view");
            Assert.True(sky < 0.01f, $"the sky shows through {sky:P1} of the view");
            var scenery = BigMapSystem.Get().GetRenderManager().Shown.Values.Count(w => w.Entity is StaticObjEntity && w.MainObject != null);
            Assert.True(scenery >= 20, $"{scenery} trees and rocks are drawn");

            // A click at the centre of the view, where the castle stands, after the script's own click on it.
            var clicks = SampleDemo.Lines(world).Count;
            var input = new XServerInput(Title);
            input.Click(window, new Vector2(640, 360));
            for (var i = 0; i < 60 && SampleDemo.Lines(world).Skip(clicks).All(l => !l.StartsWith("[Demo] click", StringComparison.Ordinal)); i++) window.Step();
            Assert.Equal(["[Demo] click type=3 id=1"], SampleDemo.Lines(world).Skip(clicks).Where(l => l.StartsWith("[Demo] click", StringComparison.Ordinal)));
            Assert.True(SampleDemo.Lines(world).IndexOf("[Demo] simulated click") < clicks, "the script clicked first");
            Assert.IsType<BuildingNameUI>(((BigMapEntityRenderWrap_Buildings)BigMapSystem.Get().GetRenderManager().Shown.Values.Single(w => w.Entity is BuildingsEntity { mObjectId: 1 })).Plate);

            var before = DrawnTiles();
            var lines = SampleDemo.Lines(world).Count;
            input.Drag(window, new Vector2(400, 200), new Vector2(1000, 600), 15);
            for (var i = 0; i < 300 && DrawnTiles().IsSubsetOf(before); i++) window.Step();

            Assert.True(DrawnTiles().Any(id => !before.Contains(id)), "no new tile after the drag; the view went " + string.Join(" / ", SampleDemo.Lines(world).Skip(lines)));
            Assert.Contains(SampleDemo.Lines(world).Skip(lines), l => l.StartsWith("[Demo] view ", StringComparison.Ordinal) && l != "[Demo] view 570.00 570.00");
            Assert.DoesNotContain(world.Logs, l => l.type == LogType.Error);
        }
        finally { BigMapSystem.Reset(); }
    }
}
