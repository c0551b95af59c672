using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bench;
using Engine;
using Engine.Desktop;
using Raylib_cs;
using RL = Raylib_cs;

namespace UI.Bench;

/// <summary>
/// A whole frame in a window: the canvas through the engine (refresh, then the backend drawing its list) beside the
/// same 2,000 textured quads and 500 texts drawn straight through raylib. Needs a display: run under xvfb-run.
/// </summary>
[MemoryDiagnoser]
public class CanvasDrawBench
{
    EngineRuntime runtime = null!;
    WindowHost host = null!;
    CanvasScene scene = null!;
    RL.Texture2D rawTexture;
    RL.Font rawFont;
    Vector2[] imagePositions = null!, textPositions = null!;
    string[] labels = null!;
    int round;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.WriteToConsole = false;
        runtime = new EngineRuntime(new SteppedClock());
        host = new WindowHost(runtime, new WindowSettings(1280, 720, "ui bench", Resizable: false));
        if (!host.Open()) throw new InvalidOperationException("no window: run the benchmark under xvfb-run");
        Application.TargetFrameRate = 0;
        scene = new CanvasScene();
        host.Step(2);

        var image = Raylib.GenImageColor(32, 32, new RL.Color(240, 200, 40, 255));
        rawTexture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        // The engine bakes the characters in ascending order; the same order gives the same atlas, so both sample alike.
        var codepoints = string.Concat(Enumerable.Range(0, 500).Select(i => CanvasScene.Label(i, 0) + CanvasScene.Label(i, 1))).Distinct().Select(c => (int)c).Order().ToArray();
        rawFont = Raylib.LoadFontEx(CanvasScene.FontPath, 48, codepoints, codepoints.Length);
        // raylib counts y down from the top.
        imagePositions = CanvasScene.ImageRects().Select(p => new Vector2(640 + p.X - CanvasScene.ImageWidth / 2, 360 - p.Y - CanvasScene.ImageHeight / 2)).ToArray();
        textPositions = CanvasScene.TextRects().Select(p => new Vector2(640 + p.X - CanvasScene.TextWidth / 2, 360 - p.Y - CanvasScene.TextHeight / 2)).ToArray();
        labels = Enumerable.Range(0, 500).Select(i => CanvasScene.Label(i, 0)).ToArray();
        // Both must show the 2,000 images (rows overlap: about 363,000 pixels) and the texts. The glyphs are minified
        // four to one from a point-sampled atlas, so the two rasterisers pick neighbouring texels on some glyph edges:
        // those (about 15,000 pixels, all in the texts) may differ, a picture drawn elsewhere or not at all may not.
        PictureCheck.Same(nameof(CanvasDrawBench), DrawStraight, host, new RL.Color(0, 0, 0, 255), minLit: 400_000, maxDiffering: 20_000);
    }

    [Benchmark(Baseline = true)]
    public void StraightRaylib()
    {
        Raylib.BeginDrawing();
        DrawStraight();
        Raylib.EndDrawing();
    }

    void DrawStraight()
    {
        Raylib.ClearBackground(new RL.Color(0, 0, 0, 255));
        var source = new RL.Rectangle(0, 0, 32, 32);
        foreach (var p in imagePositions)
            Raylib.DrawTexturePro(rawTexture, source, new RL.Rectangle(p.X, p.Y, CanvasScene.ImageWidth, CanvasScene.ImageHeight), Vector2.Zero, 0, RL.Color.White);
        for (var i = 0; i < labels.Length; i++)
            Raylib.DrawTextEx(rawFont, labels[i], textPositions[i], CanvasScene.FontSize, 0, RL.Color.White);
    }

    [Benchmark]
    public void CanvasNothingChanged() => host.Step();

    [Benchmark]
    public void CanvasOneTextChanged()
    {
        scene.Texts[7].Value = CanvasScene.Label(7, ++round & 1);
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Raylib.UnloadTexture(rawTexture);
        Raylib.UnloadFont(rawFont);
        host.Dispose();
    }
}
