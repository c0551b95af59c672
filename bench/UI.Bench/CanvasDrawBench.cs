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
public unsafe class CanvasDrawBench
{
    EngineRuntime runtime = null!;
    WindowHost host = null!;
    CanvasScene scene = null!;
    RL.Texture2D rawTexture;
    RL.Font rawFont;
    Vector2[] imagePositions = null!, textPositions = null!;
    string[] labels = null!;
    readonly Dictionary<int, float> advances = new();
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
        // The engine bakes each font at the pixel size it shows, sampled filtered, and advances the pen by the font's
        // own size's whole-pixel advances scaled down to it: the baseline's glyph quads come from the same bake and
        // stand where the engine puts them.
        var codepoints = string.Concat(Enumerable.Range(0, 500).Select(i => CanvasScene.Label(i, 0) + CanvasScene.Label(i, 1))).Distinct().Select(c => (int)c).Order().ToArray();
        rawFont = Raylib.LoadFontEx(CanvasScene.FontPath, CanvasScene.FontSize, codepoints, codepoints.Length);
        Raylib.SetTextureFilter(rawFont.Texture, TextureFilter.Bilinear);
        var ownSize = scene.Font.FontSize;
        var own = Raylib.LoadFontEx(CanvasScene.FontPath, ownSize, codepoints, codepoints.Length);
        for (var i = 0; i < own.GlyphCount; i++) advances[own.Glyphs[i].Value] = own.Glyphs[i].AdvanceX * (float)CanvasScene.FontSize / ownSize;
        Raylib.UnloadFont(own);
        // raylib counts y down from the top.
        imagePositions = CanvasScene.ImageRects().Select(p => new Vector2(640 + p.X - CanvasScene.ImageWidth / 2, 360 - p.Y - CanvasScene.ImageHeight / 2)).ToArray();
        textPositions = CanvasScene.TextRects().Select(p => new Vector2(640 + p.X - CanvasScene.TextWidth / 2, 360 - p.Y - CanvasScene.TextHeight / 2)).ToArray();
        labels = Enumerable.Range(0, 500).Select(i => CanvasScene.Label(i, 0)).ToArray();
        // Both must show the 2,000 images (rows overlap: about 363,000 pixels) and the texts; the two rasterisers
        // may round some glyph edges apart, a picture drawn elsewhere or not at all may not.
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
        {
            var x = textPositions[i].X;
            foreach (var c in labels[i])
            {
                var g = Raylib.GetGlyphIndex(rawFont, c);
                var (info, rec, pad) = (rawFont.Glyphs[g], rawFont.Recs[g], rawFont.GlyphPadding);
                Raylib.DrawTexturePro(rawFont.Texture, new RL.Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad),
                    new RL.Rectangle(x + info.OffsetX - pad, textPositions[i].Y + info.OffsetY - pad, rec.Width + 2 * pad, rec.Height + 2 * pad),
                    Vector2.Zero, 0, RL.Color.White);
                x += advances[c];
            }
        }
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
