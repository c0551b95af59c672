using System.Numerics;
using Client.Tests.Input;
using Client.Tests.WorldMap.Core;
using Engine;
using Engine.Desktop;
using Engine.Desktop.Tests;

namespace Client.Tests.March.View;

/// <summary>
/// The world-map demo in a window with one march of its own across the fixed start view: its soldiers and its line
/// are seen where they stand, clicks on them reach the demo's listener with the march's tag, and nothing of it stays
/// once it has arrived.
/// </summary>
public sealed class MarchWindowTests
{
    const string Title = "march-window";
    const uint MarchId = 900;
    static readonly Vector3 From = new(552, 0, 563), To = new(580, 0, 563);

    /// <summary>The demo's own marches are stopped; ours walks 28 units in 9 s through the facade, with its line.</summary>
    const string OurMarch = """
        require('Demo.DemoMarches').Limit = 0
        for id = 1, 20 do Map.DeleteMarch(id) end
        TableDataCache.AddModelInfo(9201, 0, 'march_infantry_red.prefab', '', '', '', 1, 1, 0, '0.8|1.6|0.8')
        TableDataCache.SetModelAnimNames(9201, 'run', 'idle', '', '', '', '', 'run', '', '', 'idle')
        Map.InitArmyEntity(5, 900)
        Map.AddArmyModelRow(900, 9201, 6)
        Map.SetMarchStartTime(900, Time.realtimeSinceStartup)
        Map.AddMarchLineNode(900, 552, 563, true, 0, 0)
        Map.AddMarchLineNode(900, 580, 563, false, 0, 0)
        Map.AddMarchSection(900, 552, 563, 580, 563, 9)
        Map.InitMarchAfterDataSet(900)
        Map.InitMarchLineEntity(6, 900, TableDataCache.AddResName('march_line.prefab'))
        """;

    static Texture2D Shoot(ClientWorld world, WindowHost window, string name)
    {
        var path = Path.Combine(world.Folder, name);
        window.SaveScreenshot(path);
        window.Step();
        return Texture2D.LoadImage(File.ReadAllBytes(path))!;
    }

    static int? Shown(string root) => SceneObject.FindByName(root)?.Transform.Children.Count(c => c.SceneObject.ActiveSelf);

    static Vector2 OnScreen(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Whether a pixel within two of the point matches.</summary>
    static bool Near(Texture2D shot, Vector2 at, Func<Color32, bool> match)
    {
        for (var dy = -2; dy <= 2; dy++)
            for (var dx = -2; dx <= 2; dx++)
                if (match(shot.GetPixel((int)at.X + dx, (int)at.Y + dy))) return true;
        return false;
    }

    // The line's arrows are drawn unlit in its material's colour; the soldiers' coats are lit blue.
    static bool LineColour(Color32 c) => Math.Abs(c.R - 255) + Math.Abs(c.G - 217) + Math.Abs(c.B - 77) < 60;
    static bool SoldierColour(Color32 c) => c.B > c.R + 60 && c.B > c.G + 40;

    [Fact]
    public void A_march_across_the_view_is_seen_on_its_line_answers_clicks_with_its_tag_and_leaves_nothing_behind()
    {
        DemoMapWindow.Run(Title, (world, window) =>
        {
            world.Clock.FrameStep = 0.05;
            SampleDemo.RunUntil(world, "[Demo] world map drawn", () => window.Step(), frames: 1200);
            var lua = Core.Instance.LuaMgr!.luaState!;
            lua.DoString("Map = GameFramework.BigMapLuaInterface");
            lua.DoString(OurMarch);
            // Soldiers and line load through the map's queues, behind whatever else the map is loading.
            for (var i = 0; i < 200 && !(Shown("MarchArmy_900") == 6 && Shown("MarchLine_900") == 1); i++) window.Step();

            var army = SceneObject.FindByName("MarchArmy_900")!;
            // Ahead of the soldiers, where only the line is (a wandering monster may stand on some of it).
            var linePoints = Enumerable.Range(0, 9).Select(i => 0.55f + i * 0.05f).Select(t => OnScreen(Vector3.Lerp(From, To, t) + new Vector3(0, BigMapConst.MarchLineYPos, 0))).ToList();
            var marching = Shoot(world, window, "marching.png");
            // Where the soldiers stood in the frame the picture shows: the map's tick may have moved them in it.
            var soldiers = army.Transform.Children.Select(c => OnScreen(c.Position + new Vector3(0, 1.05f, 0))).ToList();
            var soldiersSeen = soldiers.Count(p => Near(marching, p, SoldierColour));
            var lineSeen = linePoints.Count(p => Near(marching, p, LineColour));

            var lines = SampleDemo.Lines(world).Count;
            var input = new XServerInput(Title);
            // Aimed at a soldier's middle in the next frame, which takes the click: the map's tick moves it there by
            // nothing or by a tick's step, so the aim is a frame's march ahead, inside its box either way.
            var speed = Vector3.Distance(From, To) / 9f;
            input.Click(window, OnScreen(army.Transform.Children[0].Position + new Vector3(speed * 0.05f, 0.95f, 0)));
            input.Click(window, linePoints.First(p => Near(marching, p, LineColour)));
            var clicks = SampleDemo.Lines(world).Skip(lines).Where(l => l.StartsWith("[Demo] click", StringComparison.Ordinal)).Select(l => l.Split(" hit")[0]).ToList();

            for (var i = 0; i < 400 && SceneObject.FindByName("MarchArmy_900") != null; i++) window.Step();
            window.Step(10);
            var after = Shoot(world, window, "after.png");

            Assert.True(soldiersSeen >= 5, $"{soldiersSeen} of 6 soldiers are seen where they stand");
            Assert.True(lineSeen >= 5, $"the line shows at {lineSeen} of 9 points ahead of the soldiers");
            Assert.Equal(["[Demo] click type=5 id=900", "[Demo] click type=6 id=900"], clicks);
            Assert.Null(SceneObject.FindByName("MarchArmy_900"));
            Assert.DoesNotContain(soldiers, p => Near(after, p, SoldierColour));
            Assert.DoesNotContain(linePoints, p => Near(after, p, LineColour));
            Assert.DoesNotContain(world.Logs, l => l.type == LogType.Error);
        });
    }
}
