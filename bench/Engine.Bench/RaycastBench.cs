using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Engine.Bench;

/// <summary>
/// One ray cast, as a click casts it from a camera above the map, among box colliders spread over a 400 x 400 area
/// on a ground plane: through the grid, beside testing every collider. Each world holds the same boxes.
/// </summary>
[MemoryDiagnoser]
public class RaycastBench
{
    const int RayCount = 256;

    [Params(4, 16, 100, 1_000, 10_000)]
    public int Colliders;

    PhysicsWorld everyCollider = null!, broadPhase = null!;
    readonly Ray[] rays = new Ray[RayCount];
    int next;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.WriteToConsole = false;
        everyCollider = Build(int.MaxValue);
        broadPhase = Build(0);
        var random = new Random(7);
        for (var i = 0; i < RayCount; i++)
        {
            var from = new Vector3(random.NextSingle() * 400 - 200, 60, random.NextSingle() * 400 - 260);
            var to = new Vector3(random.NextSingle() * 400 - 200, 0, random.NextSingle() * 400 - 200);
            rays[i] = new Ray(from, to - from);
        }
        // Both answer alike, and each collider's world shape is worked out once before timing.
        for (var i = 0; i < RayCount; i++)
        {
            everyCollider.Raycast(rays[i], out var a, 500f);
            broadPhase.Raycast(rays[i], out var b, 500f);
            if (a.Distance != b.Distance) throw new InvalidOperationException($"ray {i}: {a.Distance} against {b.Distance}");
        }
    }

    PhysicsWorld Build(int broadPhaseMinColliders)
    {
        var runtime = new EngineRuntime(new SteppedClock());
        var random = new Random(31);
        new SceneObject("Ground").AddComponent<BoxCollider>().Size = new Vector3(1000, 0, 1000);
        for (var i = 0; i < Colliders; i++)
        {
            var o = new SceneObject("Box") { Layer = 9 };
            o.Transform.Position = new Vector3(random.NextSingle() * 400 - 200, 1, random.NextSingle() * 400 - 200);
            o.Transform.EulerAngles = new Vector3(0, random.NextSingle() * 360, 0);
            o.AddComponent<BoxCollider>().Size = new Vector3(1 + random.NextSingle() * 3, 2, 1 + random.NextSingle() * 3);
        }
        var world = PhysicsWorld.Of(runtime);
        world.BroadPhaseMinColliders = broadPhaseMinColliders;
        return world;
    }

    Ray NextRay() => rays[next++ & (RayCount - 1)];

    [Benchmark(Baseline = true)]
    public float EveryCollider() => everyCollider.Raycast(NextRay(), out var hit, 500f) ? hit.Distance : -1f;

    [Benchmark]
    public float BroadPhase() => broadPhase.Raycast(NextRay(), out var hit, 500f) ? hit.Distance : -1f;
}
