using System.Numerics;
using Engine;
using Engine.Desktop;

namespace Client.Tests;

public sealed class StatsOverlayWindowTests
{
    const int Width = 400, Height = 240;
    static readonly Color32 Backdrop = new(20, 60, 120, 255);
    static readonly Color32 LabelBackground = new(235, 235, 235, 255);
    static readonly Color32 Black = new(0, 0, 0, 255);

    [Fact]
    public void The_window_shows_the_frame_rate_line_in_black_on_its_light_strip_at_the_top_left()
    {
        using var world = new ClientWorld();
        using var window = new WindowHost(world.Runtime, new WindowSettings(Width, Height, "stats", Resizable: false));
        Assert.True(window.Open(), "the window opens (the tests run under xvfb-run)");
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.BackgroundColor = Backdrop.ToColor();
        new SceneObject("GameManager").AddComponent<StatsGUI>();

        var path = Path.Combine(world.Folder, "stats.png");
        window.Step(40);
        window.SaveScreenshot(path);
        window.Step();
        var shot = Texture2D.LoadImage(File.ReadAllBytes(path))!;

        // Pixels count from the bottom row; the strip is 8 to 36 pixels below the top edge and 8 to 328 across.
        int Top(int y) => Height - 1 - y;
        PixelAssert(LabelBackground, shot.GetPixel(10, Top(10)), "strip corner");
        PixelAssert(LabelBackground, shot.GetPixel(320, Top(30)), "strip end");
        PixelAssert(Backdrop, shot.GetPixel(200, Top(120)), "scene below");
        PixelAssert(Backdrop, shot.GetPixel(340, Top(20)), "right of the strip");
        var text = Count(shot, 8, Top(36), 328, Top(8), Black);
        Assert.True(text > 80, $"the line's black text is drawn ({text} pixels)");
        Assert.Equal(text, Count(shot, 0, 0, Width - 1, Height - 1, Black));
    }

    static void PixelAssert(Color32 expected, Color32 actual, string where)
    {
        var ok = Math.Abs(expected.R - actual.R) <= 12 && Math.Abs(expected.G - actual.G) <= 12 && Math.Abs(expected.B - actual.B) <= 12;
        Assert.True(ok, $"{where}: expected {expected}, found {actual}");
    }

    static int Count(Texture2D picture, int x0, int y0, int x1, int y1, Color32 colour)
    {
        var n = 0;
        for (var y = Math.Min(y0, y1); y <= Math.Max(y0, y1); y++)
        for (var x = x0; x <= x1; x++)
        {
            var p = picture.GetPixel(x, y);
            if (Math.Abs(p.R - colour.R) <= 40 && Math.Abs(p.G - colour.G) <= 40 && Math.Abs(p.B - colour.B) <= 40) n++;
        }
        return n;
    }
}
