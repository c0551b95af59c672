using BenchmarkDotNet.Attributes;
using Engine;

namespace UI.Bench;

/// <summary>
/// Laying out the canvas and building its draw list for one frame, headless: when nothing changed (nothing should be
/// rebuilt or allocated) and when one text changed.
/// </summary>
[MemoryDiagnoser]
public class CanvasBuildBench
{
    CanvasScene scene = null!;
    int round;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.WriteToConsole = false;
        _ = new EngineRuntime(new SteppedClock());
        scene = new CanvasScene();
        scene.Canvas.Refresh();
    }

    [Benchmark]
    public void NothingChanged() => scene.Canvas.Refresh();

    [Benchmark]
    public void OneTextChanged()
    {
        scene.Texts[7].Value = CanvasScene.Label(7, ++round & 1);
        scene.Canvas.Refresh();
    }
}
