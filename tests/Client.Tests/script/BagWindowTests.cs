using Engine;
using Engine.Desktop;

namespace Client.Tests;

public sealed class BagWindowTests
{
    [Fact]
    public void The_bag_panel_shows_its_window_slots_and_close_button_over_the_world()
    {
        using var world = new ClientWorld();
        using var window = new WindowHost(world.Runtime, new WindowSettings(1280, 720, "bag", Resizable: false));
        Assert.True(window.Open(), "the window opens (the tests run under xvfb-run)");
        SamplePanels.Prepare(world);
        window.Step(40);
        var path = Path.Combine(world.Folder, "bag.png");
        window.SaveScreenshot(path);
        window.Step();
        var shot = Texture2D.LoadImage(File.ReadAllBytes(path))!;
        Assert.Equal("", $"{shot.GetPixel(400, 360)}");
    }
}
