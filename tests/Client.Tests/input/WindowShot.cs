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

    public static void AssertPixel(Color32 expected, Texture2D shot, Vector2 at, string where)
    {
        var actual = shot.GetPixel((int)at.X, (int)at.Y);
        var ok = Math.Abs(expected.R - actual.R) <= 12 && Math.Abs(expected.G - actual.G) <= 12 && Math.Abs(expected.B - actual.B) <= 12;
        Assert.True(ok, $"{where} at {at}: expected {expected}, found {actual}");
    }
}
