using System.Diagnostics;
using System.Numerics;
using Engine;
using Engine.Desktop;

namespace Client.Tests.Input;

/// <summary>The camera demo in a window: what it draws, and clicks that come through the X server as a player's would.</summary>
public sealed class DemoCameraWindowTests
{
    const string Title = "demo-camera";
    static readonly Color32 Ground = new(84, 140, 69, 255), Building = new(230, 148, 64, 255), Npc = new(77, 115, 230, 255), Sky = new(140, 179, 217, 255);

    /// <summary>Runs xdotool against the test's window: positions are in the window's pixels, y down from the top.</summary>
    static string XDo(string arguments)
    {
        var info = new ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(info) ?? throw new InvalidOperationException("xdotool did not start (scripts/setup.sh installs it)");
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        Assert.True(p.ExitCode == 0, $"xdotool {arguments}: {p.StandardError.ReadToEnd()}");
        return output;
    }

    static string MoveTo(Vector2 screen) => $"mousemove --window {Window} {screen.X:0} {Screen.Height - screen.Y:0}";

    static string Window = "";

    /// <summary>A press and a release through the X server, two frames apart, as a quick tap of a real mouse.</summary>
    static void XClick(WindowHost window, Vector2 screen)
    {
        XDo($"{MoveTo(screen)} mousedown 1");
        window.Step(2);
        XDo("mouseup 1");
        window.Step(2);
    }

    /// <summary>A drag through the X server: pressed, moved a step per frame, let go.</summary>
    static void XDrag(WindowHost window, Vector2 from, Vector2 to, int steps)
    {
        XDo($"{MoveTo(from)} mousedown 1");
        window.Step(2);
        for (var i = 1; i <= steps; i++)
        {
            XDo(MoveTo(Vector2.Lerp(from, to, (float)i / steps)));
            window.Step();
        }
        XDo("mouseup 1");
        window.Step(2);
    }

    [Fact]
    public void The_window_shows_ground_buildings_and_NPCs_and_real_clicks_reach_the_demo_after_its_own()
    {
        using var world = new ClientWorld();
        using var window = new WindowHost(world.Runtime, new WindowSettings(1280, 720, Title, Resizable: false));
        Assert.True(window.Open(), "the window opens (the tests run under xvfb-run)");
        SampleDemo.Prepare(world, "camera");
        SampleDemo.RunUntil(world, "[Demo] transition end", () => window.Step(), frames: 2000);
        Window = XDo($"search --name ^{Title}$").Trim();

        var path = Path.Combine(world.Folder, "demo.png");
        window.Step(5);
        window.SaveScreenshot(path);
        window.Step();
        var shot = Texture2D.LoadImage(File.ReadAllBytes(path))!;
        var camera = Engine.Camera.Main!;
        // The middle of a box's face towards the camera: its centre lies on the rim between two faces.
        Vector2 FrontOf(string name)
        {
            var t = SceneObject.FindByName(name)!.Transform;
            var s = camera.WorldToScreenPoint(t.Position - new Vector3(0, 0, t.LocalScale.Z / 2));
            return new Vector2(s.X, s.Y);
        }
        PixelAssert(Building, shot, FrontOf("CentreCastle"), "the castle in the middle");
        PixelAssert(Npc, shot, FrontOf("Bandit1"), "an NPC");
        PixelAssert(Ground, shot, new Vector2(640, 60), "open ground near the camera");
        PixelAssert(Sky, shot, new Vector2(640, 710), "the sky beyond the ground");

        var before = SampleDemo.Lines(world).Count;
        XClick(window, new Vector2(640, 360));
        XClick(window, new Vector2(640, 60));
        Assert.Equal(["[Demo] click type=3 id=1 hit=(0.00, 1.50, -1.50)", "[Demo] click nothing"], SampleDemo.Lines(world).Skip(before));

        before = SampleDemo.Lines(world).Count;
        XDrag(window, new Vector2(300, 300), new Vector2(700, 300), 12);
        for (var i = 0; i < 2000 && !SampleDemo.Lines(world).Skip(before).Any(l => l.StartsWith("[Demo] glide end ", StringComparison.Ordinal)); i++) window.Step();
        var drag = SampleDemo.Lines(world).Skip(before).ToList();
        Assert.Equal("[Demo] drag begin", drag[0]);
        var view = drag.FindIndex(l => l.StartsWith("[Demo] view ", StringComparison.Ordinal) && l != "[Demo] view 0.00 0.00");
        var end = drag.FindIndex(l => l.StartsWith("[Demo] glide end ", StringComparison.Ordinal));
        Assert.True(view > 0 && end > view, "a view in a new cell, then the glide's end: " + string.Join(" / ", drag));
    }

    static void PixelAssert(Color32 expected, Texture2D shot, Vector2 at, string where)
    {
        var actual = shot.GetPixel((int)at.X, (int)at.Y);
        var ok = Math.Abs(expected.R - actual.R) <= 12 && Math.Abs(expected.G - actual.G) <= 12 && Math.Abs(expected.B - actual.B) <= 12;
        Assert.True(ok, $"{where} at {at}: expected {expected}, found {actual}");
    }
}
