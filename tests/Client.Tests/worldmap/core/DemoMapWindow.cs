using Client.Tests.Input;
using Engine.Desktop;

namespace Client.Tests.WorldMap.Core;

/// <summary>The sample's world-map demo in a 1280 x 720 window on the shipped map, the map system reset before and after.</summary>
public static class DemoMapWindow
{
    /// <summary>Opens the window, ships the sample asked to open the demo and hands both over; the caller steps the frames.</summary>
    public static void Run(string title, Action<ClientWorld, WindowHost> test)
    {
        BigMapSystem.Reset();
        using var world = new ClientWorld();
        using var window = new WindowHost(world.Runtime, new WindowSettings(1280, 720, title, Resizable: false));
        try
        {
            Assert.True(window.Open(), "the window opens (the tests run under xvfb-run)");
            SampleDemo.Prepare(world, "worldmap", SampleMapFiles.Files);
            test(world, window);
        }
        finally { BigMapSystem.Reset(); }
    }
}
