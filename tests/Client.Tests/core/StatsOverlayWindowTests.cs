/*
 * Draws the StatsGUI line in a real window and checks the pixels of a saved screenshot. A camera
 * fills the 400 by 240 window with a backdrop colour, so a probed pixel tells backdrop, strip and
 * text apart. The right end of the strip is read from the component, since it depends on the text,
 * and the later probes are placed relative to it.
 */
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
    public void The_window_shows_the_frame_rate_line_in_black_on_a_light_strip_as_wide_as_the_line_at_the_bottom_left()
    {
        using var world = new ClientWorld();
        using var window = new WindowHost(world.Runtime, new WindowSettings(Width, Height, "stats", Resizable: false));
        Assert.True(window.Open(), "the window opens (the tests run under xvfb-run)");
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.BackgroundColor = Backdrop.ToColor();
        var stats = new SceneObject("GameManager").AddComponent<StatsGUI>();

        var path = Path.Combine(world.Folder, "stats.png");
        window.Step(40);
        window.SaveScreenshot(path);
        window.Step();
        var shot = Texture2D.LoadImage(File.ReadAllBytes(path))!;

        // Pixels count from the bottom row, as the strip's area does: 4 to 32 pixels up from the bottom edge.
        var end = (int)stats.Area.XMax;
        // Bottom 4 plus height 28 puts the top edge at 32, the upper limit of the counts below.
        // The width is left out because it varies with the line.
        Assert.Equal((4f, 4f, 28f), (stats.Area.X, stats.Area.Y, stats.Area.Height));
        PixelAssert.Near(LabelBackground, shot.GetPixel(6, 6), "strip corner");
        // Two pixels inside the right and top edges, as the probe before is two pixels inside the
        // left and bottom ones.
        PixelAssert.Near(LabelBackground, shot.GetPixel(end - 2, 30), "strip end");
        PixelAssert.Near(Backdrop, shot.GetPixel(end + 4, 20), "right of the strip");
        PixelAssert.Near(Backdrop, shot.GetPixel(10, Height - 10), "the top left corner");
        var text = PixelAssert.Count(shot, 4, 4, end, 32, Black);
        Assert.True(text > 80, $"the line's black text is drawn ({text} pixels)");
        // The count over the whole picture equals the count within the strip, so no black pixel
        // lies outside it.
        Assert.Equal(text, PixelAssert.Count(shot, 0, 0, Width - 1, Height - 1, Black));
        // The last character ends within the strip's indent of its right end.
        Assert.True(PixelAssert.Count(shot, end - 12, 4, end, 32, Black) > 0, "the strip ends with the line");
    }
}
