using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace WorldMap.Bench;

/// <summary>
/// One culling pass over 1,000 marching armies and their 1,000 six-point march lines, beside the same tests (the
/// armies' rectangle and distance, the lines' polylines) in a plain loop. The camera stands still, so the pass
/// re-tests every army and line without measuring the view again.
/// </summary>
[MemoryDiagnoser]
public class ArmyCullingBench
{
    const int Armies = 1_000;

    BigMapCulling culling = null!;
    BigMapEntityManager registry = null!;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.WriteToConsole = false;
        _ = new EngineRuntime(new SteppedClock());
        Screen.Width = 1280;
        Screen.Height = 720;
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(600, 30, 600);
        camera.Transform.EulerAngles = new Vector3(60, 45, 0);

        var system = BigMapSystem.Get();
        var env = new BigMapEnvInfo { mWorldRect = new Rect(0, 0, 1200, 1200), mTerrainFlatHeight = 10 };
        system.Init(env);
        registry = system.GetEntityManager();
        culling = system.GetCullingManager();
        TableDataCache.AddModelInfo(1, TableDataCache.ModelType_Character, "soldier_red.prefab", "", "", "", 1, 1, 0, "1|1|1");
        var random = new Random(2);
        for (uint m = 1; m <= Armies; m++)
        {
            registry.CreateArmyEntity(1, m);
            registry.AddArmyModelRow(m, 1, 3);
            registry.SetMarchStartTime(m, 0);
            // Six points spread round the camera's view, so some lines cross it and some armies stand in it.
            var p = new Vector2(450 + (float)random.NextDouble() * 300, 450 + (float)random.NextDouble() * 300);
            for (var n = 0; n < 6; n++)
            {
                var next = p + new Vector2((float)random.NextDouble() * 60 - 30, (float)random.NextDouble() * 60 - 30);
                registry.AddMarchLineNode(m, p.X, p.Y, n < 5, 0, 0);
                if (n < 5) registry.AddMarchSection(m, p.X, p.Y, next.X, next.Y, 1000);
                p = next;
            }
            registry.GetArmyEntityByMarchId(m)!.InitAfterDataSet();
            registry.CreateMarchLineEntity(1, m, 0);
        }
        registry.Update(0);
        culling.Culling(out _, out _);
    }

    [Benchmark]
    public int CullingPass()
    {
        culling.Culling(out var show, out var hide);
        return show.Count + hide.Count;
    }

    [Benchmark(Baseline = true)]
    public int PlainTests()
    {
        var rect = culling.CurrectCullingRect;
        var count = 0;
        foreach (var line in registry.MarchLineList)
            if (line.IsInRect(rect, false)) count++;
        foreach (var army in registry.ArmyList)
            if (army.IsInRectEx(rect, out var pos))
            {
                army.CullingDist = culling.CameraDistanceClip(pos);
                if (BigMapConst.CullingDistNear < army.CullingDist && army.CullingDist < BigMapConst.CullingDistFar) count++;
            }
        return count;
    }
}
