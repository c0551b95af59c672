using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using GameFramework;

namespace Client.Bench;

/// <summary>
/// One physics step of 1,000 route movers, each on a way of ten points, against moving the same transforms towards
/// the same points in a plain loop. The ways are long enough that no mover reaches its end while the benchmark runs.
/// </summary>
[MemoryDiagnoser]
public class MoverStepBench
{
    const int Count = 1000, Points = 10;
    const float Segment = 100000f, Speed = 5f;

    EngineRuntime? runtime;
    SteppedClock? clock;
    readonly Transform[] transforms = new Transform[Count];
    readonly Vector3[][] ways = new Vector3[Count][];
    readonly int[] next = new int[Count];

    [GlobalSetup]
    public void SetUp()
    {
        EngineLog.WriteToConsole = false;
        clock = new SteppedClock { FrameStep = 0.02 };
        runtime = new EngineRuntime(clock);
        for (var i = 0; i < Count; i++)
        {
            var way = new Vector3[Points];
            for (var p = 0; p < Points; p++) way[p] = new Vector3(i, 0, 0) + new Vector3(p % 2, 0, p) * Segment;
            ways[i] = way;
            next[i] = 1;
            var mover = new SceneObject("Mover" + i).AddComponent<MoveObjectControl>();
            mover.Begin(true);
            foreach (var point in way) mover.AddPos(point.X, point.Y, point.Z);
            mover.End(null);
            mover.GoSpeedMode(Speed);
            transforms[i] = mover.Transform;
        }
        // Past the start: every mover is on its way.
        for (var i = 0; i < 10; i++) Step();
    }

    [GlobalCleanup]
    public void CleanUp() => runtime!.Shutdown();

    void Step()
    {
        clock!.Advance(clock.FrameStep);
        runtime!.RunFrame();
    }

    [Benchmark(Baseline = true)]
    public void PlainStep()
    {
        var step = Speed * 0.02f;
        for (var i = 0; i < Count; i++)
        {
            var t = transforms[i];
            var target = ways[i][next[i]];
            var position = t.Position;
            var distance = Vector3.Distance(position, target);
            if (step < distance) t.Position = position + (target - position) * (step / distance);
            else
            {
                t.Position = target;
                if (next[i] + 1 < Points) next[i]++;
            }
        }
    }

    [Benchmark]
    public void MoverStep() => Step();
}
