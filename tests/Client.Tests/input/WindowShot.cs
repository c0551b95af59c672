using System.Numerics;
using Engine;
using Engine.Desktop;

namespace Client.Tests.Input;

/// <summary>The window's next picture, and checks on its pixels with a small tolerance for rasteriser rounding.</summary>
public static class WindowShot
{
    public static Texture2D Take(ClientWorld world, WindowHost window, string name)
    {
        var path = Path.Combine(world.Folder, name);
        window.SaveScreenshot(path);
        window.Step();
        return Texture2D.LoadImage(File.ReadAllBytes(path))!;
    }

    /// <summary>
    /// Puts the main camera at each corner of the box a camera keeps inside, at the box's top and bottom heights, and
    /// asserts that no picture there shows the sky colour over more than a fifth of its pixels.
    /// </summary>
    public static void AssertGroundAtCorners(ClientWorld world, WindowHost window, Vector3 min, Vector3 max, Color32 sky, string what)
    {
        var camera = Engine.Camera.Main!.Transform;
        foreach (var y in new[] { min.Y, max.Y })
            foreach (var (x, z) in new[] { (min.X, min.Z), (min.X, max.Z), (max.X, min.Z), (max.X, max.Z) })
            {
                camera.Position = new Vector3(x, y, z);
                var shot = Take(world, window, "corner.png");
                var (skyPixels, all) = (0, 0);
                for (var py = 0; py < shot.Height; py += 8)
                    for (var px = 0; px < shot.Width; px += 8, all++)
                    {
                        var c = shot.GetPixel(px, py);
                        if (Math.Abs(c.R - sky.R) + Math.Abs(c.G - sky.G) + Math.Abs(c.B - sky.B) < 20) skyPixels++;
                    }
                Assert.True(skyPixels < all / 5, $"{what} at ({x}, {y}, {z}) shows {100 * skyPixels / all}% sky");
            }
    }

    public static void AssertPixel(Color32 expected, Texture2D shot, Vector2 at, string where)
    {
        var actual = shot.GetPixel((int)at.X, (int)at.Y);
        var ok = Math.Abs(expected.R - actual.R) <= 12 && Math.Abs(expected.G - actual.G) <= 12 && Math.Abs(expected.B - actual.B) <= 12;
        Assert.True(ok, $"{where} at {at}: expected {expected}, found {actual}");
    }
}
