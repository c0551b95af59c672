using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.Desktop.Tests;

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
        PixelAssert.Near(LabelBackground, shot.GetPixel(10, Top(10)), "strip corner");
        PixelAssert.Near(LabelBackground, shot.GetPixel(320, Top(30)), "strip end");
        PixelAssert.Near(Backdrop, shot.GetPixel(200, Top(120)), "scene below");
        PixelAssert.Near(Backdrop, shot.GetPixel(340, Top(20)), "right of the strip");
        var text = PixelAssert.Count(shot, 8, Top(36), 328, Top(8), Black);
        Assert.True(text > 80, $"the line's black text is drawn ({text} pixels)");
        Assert.Equal(text, PixelAssert.Count(shot, 0, 0, Width - 1, Height - 1, Black));
    }
}
