/*
 * Compares screenshot pixels with expected colours, either one at a time or by counting matches in
 * a rectangle. The single-pixel checks meet in one comparison that fails with the place and both
 * colours, while counting only returns a number for the caller to judge. Alpha plays no part in
 * either.
 */
using System.Numerics;

namespace Engine.Desktop.Tests;

/// <summary>Checks on screenshot pixels, with a small tolerance for rasteriser rounding.</summary>
public static class PixelAssert
{
    public static void Near(Color32 expected, Color32 actual, string where, int tolerance = 12)
    {
        // Each channel is judged alone and the limit is included: at 12, an expected 220 accepts
        // 208 to 232.
        var ok = Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance;
        Assert.True(ok, $"{where}: expected {expected}, found {actual}");
    }

    public static void At(Texture2D picture, Vector3 screen, Color32 expected, string where) =>
        Near(expected, picture.GetPixel((int)screen.X, (int)screen.Y), $"{where} at ({(int)screen.X}, {(int)screen.Y})");

    /// <summary>How many pixels of the rectangle are near the colour.</summary>
    public static int Count(Texture2D picture, int x0, int y0, int x1, int y1, Color32 colour, int tolerance = 40)
    {
        var n = 0;
        // Both ends are included, so 0 to 9 is ten pixels. The rectangle is cut to the picture,
        // and one wholly outside it counts 0.
        for (var y = Math.Max(0, y0); y <= Math.Min(picture.Height - 1, y1); y++)
        for (var x = Math.Max(0, x0); x <= Math.Min(picture.Width - 1, x1); x++)
        {
            var p = picture.GetPixel(x, y);
            if (Math.Abs(p.R - colour.R) <= tolerance && Math.Abs(p.G - colour.G) <= tolerance && Math.Abs(p.B - colour.B) <= tolerance) n++;
        }
        return n;
    }
}
