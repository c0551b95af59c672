using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Desktop.Tests;

public sealed class WindowCreationTests
{
    const string Xlib = "libX11.so.6";
    [DllImport(Xlib)] static extern IntPtr XOpenDisplay(string? name);
    [DllImport(Xlib)] static extern int XGrabServer(IntPtr display);
    [DllImport(Xlib)] static extern int XSync(IntPtr display, int discard);
    [DllImport(Xlib)] static extern int XCloseDisplay(IntPtr display);

    [Fact]
    public void A_window_asked_for_while_the_displays_last_client_leaves_opens_and_draws()
    {
        // Another program holds the server, so the window's connection waits half made; then it leaves, and as the last
        // client to go it makes the server reset, which drops every connection still being made.
        var other = XOpenDisplay(null);
        Assert.NotEqual(IntPtr.Zero, other);
        XGrabServer(other);
        XSync(other, 0);
        var leaving = new Thread(() =>
        {
            Thread.Sleep(300);
            XCloseDisplay(other);
        });
        leaving.Start();
        using var w = new WindowWorld();
        leaving.Join();

        WindowWorld.AddCamera(new Vector3(0, 0, -10), new Color(0, 0, 1, 1));
        PixelAssert.At(w.Shoot(), new Vector3(WindowWorld.Width / 2f, WindowWorld.Height / 2f, 0), new Color32(0, 0, 255, 255), "the background");
    }
}
