/*
 * Opens the bag from the sample game's start screen by a script call and checks a screenshot at
 * fixed pixels for the window, its slots and the close button. It needs a display, and the pixel
 * positions hold for a 1280 by 720 window.
 */
using Engine;
using Engine.Desktop;
using Engine.Desktop.Tests;

namespace Client.Tests;

public sealed class BagWindowTests
{
    const int Width = 1280, Height = 720;
    static readonly Color32 Window = new(168, 112, 56, 255), Slot = new(232, 212, 164, 255), Close = new(204, 40, 40, 255);

    [Fact]
    public void From_the_start_screen_the_sample_game_shows_the_bag_window_with_its_slots_and_close_button()
    {
        using var world = new ClientWorld();
        using var window = new WindowHost(world.Runtime, new WindowSettings(Width, Height, "bag", Resizable: false));
        Assert.True(window.Open(), "the window opens (the tests run under xvfb-run)");
        SamplePanels.Prepare(world);
        window.Step(40);
        // Asks for the bag through the script's own panel call, after 40 frames for the start
        // screen.
        Core.Instance.LuaMgr!.luaState!.DoString("StartPanel.Go({ kind = 'bag', name = 'Bag' })");

        var path = Path.Combine(world.Folder, "bag.png");
        window.Step(20);
        window.SaveScreenshot(path);
        window.Step();
        var shot = Texture2D.LoadImage(File.ReadAllBytes(path))!;

        // The window is 640 x 420 around the centre (pixels count from the bottom row); the close button sits in its top-right corner.
        var backdrop = shot.GetPixel(200, 360);
        // The window covers x 320 to 960 and y 150 to 570. The close button's pixel is 32 in from
        // the right and top edges; the backdrop's, at x = 200, is outside.
        PixelAssert.Near(Window, shot.GetPixel(400, 520), "window above the first slot");
        PixelAssert.Near(Window, shot.GetPixel(640, 520), "window above the middle");
        PixelAssert.Near(Slot, shot.GetPixel(424, 416), "first slot");
        PixelAssert.Near(Slot, shot.GetPixel(856, 272), "last slot");
        PixelAssert.Near(Close, shot.GetPixel(928, 538), "close button");
        Assert.True(Math.Abs(backdrop.R - Window.R) > 40, $"the world shows beside the window: {backdrop}");
    }
}
