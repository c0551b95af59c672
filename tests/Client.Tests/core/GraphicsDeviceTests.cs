/*
 * Compares a launch in a real window with a headless one. Both read the device summary that the
 * launch logs and the short name that the game manager derives from it. The window test also
 * resizes, to show that the drag threshold is worked out from the current screen size.
 */
using Engine;
using Engine.Desktop;
using Raylib_cs;

namespace Client.Tests;

/// <summary>What the game learns of the graphics device and the screen from the host it runs in.</summary>
public sealed class GraphicsDeviceTests
{
    [Fact]
    public void In_the_window_the_summary_names_the_real_renderer_and_the_drag_threshold_follows_a_resize()
    {
        using var world = new ClientWorld();
        using var window = new WindowHost(world.Runtime, new WindowSettings(1280, 720, "device", Resizable: true));
        Assert.True(window.Open(), "the window opens (the tests run under xvfb-run)");
        // Comes after Open, so the launch finds the window's renderer when it logs the summary.
        SamplePanels.Prepare(world);
        window.Step(10);

        var renderer = Assert.Single(world.Messages(), m => m.StartsWith("SystemInfo.graphicsDeviceName="))["SystemInfo.graphicsDeviceName=".Length..];
        Assert.NotEqual("Null Device", renderer);
        Assert.NotEmpty(renderer);
        Assert.Contains(world.Messages(), m => m.StartsWith("SystemInfo.graphicsDeviceVersion=") && m.Length > "SystemInfo.graphicsDeviceVersion=".Length);
        Assert.Contains("SystemInfo.graphicsDeviceType=OpenGLCore", world.Messages());
        Assert.Equal("OC", Core.Instance.GameMgr!.GetGraphicsDeviceTypeShort());
        Assert.Equal(13.333333f, CommonUtil.CalcDragThreshold(), 4);

        Raylib.SetWindowSize(1200, 675);
        window.Step(3);
        Assert.Equal((1200, 675), (Screen.Width, Screen.Height));
        // Both sides shrink to 0.9375 of their length and the threshold to 0.9375 squared: 13.3333
        // * 0.8789 = 11.71875. It follows the screen's area, not one side.
        Assert.Equal(11.71875f, CommonUtil.CalcDragThreshold(), 4);
    }

    [Fact]
    public void Headless_the_summary_reports_no_graphics_device_whatever_a_window_left()
    {
        DeviceInfo.SetGraphicsDevice("a window's renderer", "vendor", "4.5", "OpenGLCore");
        using var world = SamplePanels.Launch();

        Assert.Contains("SystemInfo.graphicsDeviceName=Null Device", world.Messages());
        Assert.Contains("SystemInfo.graphicsDeviceType=Null", world.Messages());
        Assert.Equal("", Core.Instance.GameMgr!.GetGraphicsDeviceTypeShort());
    }
}
