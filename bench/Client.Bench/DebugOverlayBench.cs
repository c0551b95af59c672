using BenchmarkDotNet.Attributes;
using Engine;

namespace Client.Bench;

/// <summary>
/// What the development overlay adds to a frame: a headless frame of an otherwise empty scene with the
/// frame-rate line against the same frame without it.
/// </summary>
[MemoryDiagnoser]
public class DebugOverlayBench
{
    EngineRuntime? runtime;
    SteppedClock? clock;
    StatsGUI? stats;

    [Params(false, true)]
    public bool WithOverlay;

    [GlobalSetup]
    public void SetUp()
    {
        EngineLog.WriteToConsole = false;
        clock = new SteppedClock();
        runtime = new EngineRuntime(clock);
        if (WithOverlay) stats = new SceneObject("GameManager").AddComponent<StatsGUI>();
    }

    [GlobalCleanup]
    public void CleanUp() => runtime!.Shutdown();

    [Benchmark]
    public void Frame()
    {
        clock!.Advance(clock.FrameStep);
        runtime!.RunFrame();
    }
}
