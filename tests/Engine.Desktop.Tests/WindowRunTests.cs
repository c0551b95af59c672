/*
 * Runs the host for a set time and checks that the saved screenshot shows the last frame. The
 * camera starts blue and RedLater turns it red at 0.5 s, the same moment the run ends, so a
 * picture taken any earlier would be blue.
 */
using System.Numerics;

namespace Engine.Desktop.Tests;

/// <summary>Turns the camera's background red once half a second of real time has passed.</summary>
public sealed class RedLater : Component
{
    public int Frames;

    protected override void Update()
    {
        Frames++;
        if (Time.RealTimeSinceStartup >= 0.5f) GetComponent<Camera>()!.BackgroundColor = new Color(1, 0, 0, 1);
    }
}

public class WindowRunTests
{
    [Fact]
    public void A_run_for_some_seconds_with_a_screenshot_saves_the_picture_of_when_the_time_is_up()
    {
        using var w = new WindowWorld();
        var camera = WindowWorld.AddCamera(new Vector3(0, 0, -10), new Color(0, 0, 1, 1));
        var later = camera.SceneObject.AddComponent<RedLater>();
        var path = Path.Combine(Path.GetTempPath(), $"window-run-{Environment.ProcessId}.png");
        try
        {
            Assert.Equal(0, w.Host.Run(seconds: 0.5, screenshot: path));
            // 30 frames in 0.5 s is a sixtieth of a second each; up to two more are accepted.
            Assert.InRange(later.Frames, 30, 32);
            var shot = Texture2D.LoadImage(File.ReadAllBytes(path), "shot")!;
            PixelAssert.At(shot, new Vector3(WindowWorld.Width / 2f, WindowWorld.Height / 2f, 0), new Color32(255, 0, 0, 255), "the last frame's background");
        }
        finally { File.Delete(path); }
    }
}
