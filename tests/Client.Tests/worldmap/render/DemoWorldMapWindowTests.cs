/*
 * Runs the world-map demo in a real window and judges it by screenshots, by the "[Demo]" lines it
 * logs and by the entities its render manager shows. Each test passes a body to DemoMapWindow.Run,
 * steps the window until an expected line appears, and only then measures. One test puts a red
 * block in front of the castle's name plate and counts pixels; the other checks the filled view,
 * then sends a click and a drag through XServerInput. Waiting loops have a frame limit, so a
 * missing event ends in a failed assertion and not in a hang.
 */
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
    /// <summary>
    /// Names the demo to run and also the window that XServerInput sends its events to.
    /// </summary>
    const string Title = "demo-worldmap";
    static readonly Color32 Sky = new(140, 179, 217, 255);

    static Texture2D Shoot(ClientWorld world, WindowHost window, string name)
    {
        var path = Path.Combine(world.Folder, name);
        // The request comes first, then one frame, and only then is the file read; keep this
        // order.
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
                // Packs the top four bits of each channel into 12 bits: the sky's (140, 179, 217)
                // becomes 8, 11, 13, which is 0x8BD. Slight shading differences thus mostly fall
                // together.
                var key = (p.R >> 4) << 8 | (p.G >> 4) << 4 | (p.B >> 4);
                counts[key] = counts.GetValueOrDefault(key) + 1;
                // The three channel differences are summed, so (143, 182, 220) with 9 is still sky
                // and (144, 183, 221) with 12 is not.
                if (Math.Abs(p.R - Sky.R) + Math.Abs(p.G - Sky.G) + Math.Abs(p.B - Sky.B) < 12) sky++;
            }
        var total = shot.Width * shot.Height;
        // The threshold is an integer division: a picture of 1280 × 720 has 921600 pixels, so a
        // colour needs 921 of them.
        return (counts.Values.Count(c => c >= total / 1000), sky / (float)total);
    }

    /// <summary>
    /// A tile counts once its main object exists, not when it is merely listed as shown. Each call
    /// makes a new set, so an earlier result stays as a snapshot.
    /// </summary>
    static HashSet<int> DrawnTiles() =>
        BigMapSystem.Get().GetRenderManager().Shown.Values.Where(w => w.Entity is TerrainEntity && w.MainObject != null).Select(w => w.Entity!.EntityID).ToHashSet();

    [Fact]
    public void The_castle_s_name_plate_shows_whole_over_a_model_that_stands_between_it_and_the_camera()
    {
        DemoMapWindow.Run(Title, (world, window) =>
        {
            SampleDemo.RunUntil(world, "[Demo] castle drawn", () => window.Step(), frames: 1200);
            window.Step(30);
            // Single also asserts that exactly one shown building has object id 1.
            var castle = (BigMapEntityRenderWrap_Buildings)BigMapSystem.Get().GetRenderManager().Shown.Values.Single(w => w.Entity is BuildingsEntity { mObjectId: 1 });
            var plate = castle.Plate!.GetRes()!;
            var background = Util.FindInAllChild(plate, "New Sprite")!.GetComponent<SpriteRenderer>()!;
            var camera = Camera.Main!;

            // A red block halfway between the camera and the plate, much larger than the plate looks from there.
            var block = new SceneObject("Block");
            block.Transform.Position = Vector3.Lerp(background.Bounds!.Value.Center, camera.Transform.Position, 0.5f);
            // Turned like the camera, the cube shows it a flat face.
            block.Transform.Rotation = camera.Transform.Rotation;
            block.AddComponent<MeshFilter>().Mesh = Mesh.CreateCube(8);
            // An unlit material keeps the red independent of the scene's light, so the pixel test
            // below can recognise it.
            block.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.UnlitColorName) { Color = new Color(1, 0, 0, 1) };
            var shot = Shoot(world, window, "plate.png");

            // Takes the sprite's four local corners, half its size to each side, through world
            // space to the screen; their extremes give the pixel rectangle to examine.
            var corners = new[] { -0.5f, 0.5f }.SelectMany(x => new[] { -0.5f, 0.5f }.Select(y => camera.WorldToScreenPoint(
                Vector3.Transform(new Vector3(x * background.Size.X, y * background.Size.Y, 0), background.Transform.LocalToWorld)))).ToList();
            var (left, right) = ((int)corners.Min(c => c.X), (int)corners.Max(c => c.X));
            var (bottom, top) = ((int)corners.Min(c => c.Y), (int)corners.Max(c => c.Y));
            // Guards the counts below: on an empty rectangle no red pixel would be found, and that
            // would look like success.
            Assert.True(right - left > 40 && top - bottom > 15, $"the plate covers ({left}, {bottom})-({right}, {top}) of the picture");
            int blockRed = 0, shown = 0, total = 0;
            // The middle of the plate, clear of its rounded edge.
            for (var y = bottom + (top - bottom) / 4; y <= top - (top - bottom) / 4; y++)
                for (var x = left + (right - left) / 8; x <= right - (right - left) / 8; x++, total++)
                {
                    var p = shot.GetPixel(x, y);
                    // Pixels that are neither block red nor low in red, such as bright text, count
                    // only towards the total.
                    if (p.R > 200 && p.G < 40 && p.B < 40) blockRed++;
                    else if (p.R < 140) shown++;
                }
            Assert.True(blockRed == 0, $"{blockRed} of {total} pixels show the block through the plate");
            Assert.True(shown > total / 2, $"{shown} of {total} pixels show the plate's background or text");
            Assert.DoesNotContain(world.Logs, l => l.type == LogType.Error);
        });
    }

    [Fact]
    public void Terrain_and_scenery_fill_the_view_and_a_drag_pans_the_map_to_new_tiles()
    {
        DemoMapWindow.Run(Title, (world, window) =>
        {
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
            // Stops at the first new click line, or after 60 frames if none comes.
            for (var i = 0; i < 60 && SampleDemo.Lines(world).Skip(clicks).All(l => !l.StartsWith("[Demo] click", StringComparison.Ordinal)); i++) window.Step();
            // Comparing the whole list also fails if one click is reported twice.
            Assert.Equal(["[Demo] click type=3 id=1"], SampleDemo.Lines(world).Skip(clicks).Where(l => l.StartsWith("[Demo] click", StringComparison.Ordinal)));
            Assert.True(SampleDemo.Lines(world).IndexOf("[Demo] simulated click") < clicks, "the script clicked first");
            Assert.IsType<BuildingNameUI>(((BigMapEntityRenderWrap_Buildings)BigMapSystem.Get().GetRenderManager().Shown.Values.Single(w => w.Entity is BuildingsEntity { mObjectId: 1 })).Plate);

            var before = DrawnTiles();
            var lines = SampleDemo.Lines(world).Count;
            input.Drag(window, new Vector2(400, 200), new Vector2(1000, 600), 15);
            // Steps until a drawn tile is missing from the earlier set; tiles that merely vanish
            // do not end the wait.
            for (var i = 0; i < 300 && DrawnTiles().IsSubsetOf(before); i++) window.Step();

            Assert.True(DrawnTiles().Any(id => !before.Contains(id)), "no new tile after the drag; the view went " + string.Join(" / ", SampleDemo.Lines(world).Skip(lines)));
            // A view line that still names 570, 570 is not accepted as proof of a pan.
            Assert.Contains(SampleDemo.Lines(world).Skip(lines), l => l.StartsWith("[Demo] view ", StringComparison.Ordinal) && l != "[Demo] view 570.00 570.00");
            Assert.DoesNotContain(world.Logs, l => l.type == LogType.Error);
        });
    }
}
