using Engine.Desktop;
using Raylib_cs;

namespace Bench;

/// <summary>
/// Before a drawing benchmark runs, its baseline and its subject each draw one frame and the two pictures must agree,
/// pixel for pixel within a small tolerance: a baseline that draws nothing, or something else, makes every ratio a lie.
/// </summary>
public static unsafe class PictureCheck
{
    /// <summary>Channels further apart than this make a pixel differ (rounding in blends and in glyph edges stays below it).</summary>
    const int Tolerance = 24;

    /// <param name="drawBaseline">The baseline's drawing, without BeginDrawing and EndDrawing.</param>
    /// <param name="subject">The window that draws the subject's frame.</param>
    /// <param name="minLit">Pixels that must differ from the background in both pictures.</param>
    /// <param name="maxDiffering">Pixels that may differ between the two (edges the two rasterise apart).</param>
    public static void Same(string name, Action drawBaseline, WindowHost subject, Color background, int minLit, int maxDiffering)
    {
        Raylib.BeginDrawing();
        drawBaseline();
        Rlgl.DrawRenderBatchActive();
        var baseline = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();

        var path = Path.Combine(Path.GetTempPath(), $"picture-check-{Environment.ProcessId}.png");
        subject.SaveScreenshot(path);
        subject.Step();
        var shot = Raylib.LoadImage(path);
        File.Delete(path);
        try
        {
            if (baseline.Width != shot.Width || baseline.Height != shot.Height)
                throw new InvalidOperationException($"[{name}] the pictures differ in size: {baseline.Width}x{baseline.Height} and {shot.Width}x{shot.Height}");
            var a = Raylib.LoadImageColors(baseline);
            var b = Raylib.LoadImageColors(shot);
            int litA = 0, litB = 0, differing = 0, worst = 0;
            for (var i = 0; i < baseline.Width * baseline.Height; i++)
            {
                if (Distance(a[i], background) > Tolerance) litA++;
                if (Distance(b[i], background) > Tolerance) litB++;
                var d = Distance(a[i], b[i]);
                worst = Math.Max(worst, d);
                if (d > Tolerance) differing++;
            }
            Raylib.UnloadImageColors(a);
            Raylib.UnloadImageColors(b);
            Console.WriteLine($"// [{name}] lit pixels: baseline {litA}, subject {litB}; differing {differing} (worst channel step {worst})");
            if (litA < minLit || litB < minLit)
                throw new InvalidOperationException($"[{name}] a picture is nearly empty: {litA} and {litB} lit pixels, {minLit} expected");
            if (differing > maxDiffering)
                throw new InvalidOperationException($"[{name}] the pictures differ in {differing} pixels, at most {maxDiffering} may");
        }
        finally
        {
            Raylib.UnloadImage(baseline);
            Raylib.UnloadImage(shot);
        }
    }

    static int Distance(Color a, Color b) => Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
}
