/*
 * Measures what the runtime's frame costs over calling the same updates directly. Setup makes
 * 10,000 Counter components and wraps each in a Plain, so both benchmarks end in the same
 * Counter.Update. PlainVirtualLoop gets there through an abstract call, RuntimeFrame by moving the
 * stepped clock on and running a frame.
 */
using BenchmarkDotNet.Attributes;
using Engine;

namespace Engine.Bench;

/// <summary>One frame of the runtime with 10,000 updating components, beside a plain loop of virtual calls over the same objects.</summary>
[MemoryDiagnoser]
public class FrameLoopBench
{
    const int ComponentCount = 10_000;
    EngineRuntime runtime = null!;
    SteppedClock clock = null!;
    Counter[] counters = null!;

    public sealed class Counter : Component
    {
        public int Ticks;
        protected override void Update() => Ticks++;
        /// <summary>
        /// Update is protected, so this public way in lets Plain run the same body without the
        /// runtime.
        /// </summary>
        public void Tick() => Update();
    }

    public abstract class PlainBase
    {
        public abstract void Tick();
    }

    sealed class Plain(Counter c) : PlainBase
    {
        public override void Tick() => c.Tick();
    }

    PlainBase[] plain = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.WriteToConsole = false;
        clock = new SteppedClock();
        runtime = new EngineRuntime(clock);
        counters = new Counter[ComponentCount];
        plain = new PlainBase[ComponentCount];
        for (var i = 0; i < ComponentCount; i++)
        {
            counters[i] = new SceneObject("c" + i).AddComponent<Counter>();
            plain[i] = new Plain(counters[i]);
        }
        // One frame runs untimed, so that first-frame work stays out of the figures.
        clock.Advance(0.016);
        runtime.RunFrame();
    }

    [Benchmark(Baseline = true)]
    public void PlainVirtualLoop()
    {
        var items = plain;
        for (var i = 0; i < items.Length; i++) items[i].Tick();
    }

    [Benchmark]
    public void RuntimeFrame()
    {
        clock.Advance(0.016);
        runtime.RunFrame();
    }
}
