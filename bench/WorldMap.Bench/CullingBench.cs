using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace WorldMap.Bench;

/// <summary>
/// One search per camera step of a pan across a 1,200-unit world holding buildings and NPCs: through the quadtree
/// beside a plain scan of the same entities with the same tests (rectangle, then the culling distance along the
/// camera's 45-degree heading).
/// </summary>
[MemoryDiagnoser]
public class CullingBench
{
    const int Steps = 240;
    const float View = 90f;
    static readonly Vector3 Heading = Vector3.Normalize(new Vector3(1, 0, 1));

    [Params(1_000, 10_000, 100_000)]
    public int Entities;

    readonly BigMapQTree tree = new();
    readonly List<BigMapEntity> all = new();
    readonly HashSet<BigMapEntity> found = new();
    readonly BigMapQTreeSearchCondition condition = new();
    readonly Rect[] views = new Rect[Steps];
    readonly Vector3[] grounds = new Vector3[Steps];
    Vector3 ground;
    int step;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.WriteToConsole = false;
        tree.Init(new Rect(0, 0, 1200, 1200));
        var random = new Random(1);
        for (var i = 0; i < Entities; i++)
        {
            var pos = new Vector3((float)random.NextDouble() * 1200, 10, (float)random.NextDouble() * 1200);
            BigMapEntity e = i % 2 == 0 ? new BuildingsEntity { mPos = pos } : new NPCEntity { mPos = pos };
            tree.InsertEntity(e);
            all.Add(e);
        }
        // A pan round a loop through the world, one camera step per search.
        for (var s = 0; s < Steps; s++)
        {
            var angle = s * MathF.Tau / Steps;
            grounds[s] = new Vector3(600 + 450 * MathF.Cos(angle), 10, 600 + 450 * MathF.Sin(angle));
            views[s] = new Rect(grounds[s].X - View / 3, grounds[s].Z - View / 3, View, View);
        }
        condition.additionCheck = Check;
    }

    bool Check(BigMapEntity e)
    {
        var pos = e is BuildingsEntity b ? b.mPos : ((NPCEntity)e).mPos;
        var d = Vector3.Dot(pos - ground, Heading);
        return BigMapConst.CullingDistNear < d && d < BigMapConst.CullingDistFar;
    }

    void NextStep()
    {
        step = (step + 1) % Steps;
        ground = grounds[step];
        condition.rectRange = views[step];
        found.Clear();
    }

    [Benchmark]
    public int QuadTree()
    {
        NextStep();
        tree.Search(condition, found);
        return found.Count;
    }

    [Benchmark(Baseline = true)]
    public int PlainScan()
    {
        NextStep();
        var rect = condition.rectRange;
        foreach (var e in all)
            if ((e.GetMask() & condition.mask) != 0 && e.IsInRect(rect, false) && Check(e)) found.Add(e);
        return found.Count;
    }
}
