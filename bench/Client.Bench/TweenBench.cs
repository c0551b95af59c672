using System.Numerics;
using BenchmarkDotNet.Attributes;
using CvUIFrameWork;
using Engine;

namespace Client.Bench;

/// <summary>
/// One frame of 10,000 running position tweens (back and forth, so none ever stops) against a plain loop that moves the
/// same 10,000 transforms the same way: the cost of the tween machinery over the lerp it ends in.
/// </summary>
[MemoryDiagnoser]
public class TweenBench
{
    const int Count = 10_000;

    EngineRuntime? runtime;
    SteppedClock? clock;
    readonly Transform[] plain = new Transform[Count];
    readonly float[] factors = new float[Count];
    readonly float[] speeds = new float[Count];
    static readonly Vector3 From = Vector3.Zero, To = new(100, 50, 0);

    [GlobalSetup]
    public void SetUp()
    {
        EngineLog.WriteToConsole = false;
        clock = new SteppedClock();
        runtime = new EngineRuntime(clock);
        for (var i = 0; i < Count; i++)
        {
            var tween = new SceneObject("Tweened").AddComponent<TweenPosition>();
            (tween.worldSpace, tween.from, tween.to, tween.style) = (true, From, To, UITweener.Style.PingPong);
            tween.duration = 1f + i % 7 * 0.25f;
            plain[i] = new SceneObject("Plain").Transform;
            speeds[i] = 1f / tween.duration;
        }
        // Past the first frame, on which every tween starts.
        Frame();
    }

    [GlobalCleanup]
    public void CleanUp() => runtime!.Shutdown();

    void Frame()
    {
        clock!.Advance(clock.FrameStep);
        runtime!.RunFrame();
    }

    [Benchmark(Baseline = true)]
    public void PlainLerp()
    {
        var dt = (float)clock!.FrameStep;
        for (var i = 0; i < Count; i++)
        {
            var f = factors[i] + speeds[i] * dt;
            if (f > 1f)
            {
                f = 2f - f;
                speeds[i] = -speeds[i];
            }
            else if (f < 0f)
            {
                f = -f;
                speeds[i] = -speeds[i];
            }
            factors[i] = f;
            plain[i].LocalPosition = From * (1f - f) + To * f;
        }
    }

    [Benchmark]
    public void TweenFrame() => Frame();
}
