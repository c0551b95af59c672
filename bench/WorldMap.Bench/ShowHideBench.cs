using System.Numerics;
using Bench;
using BenchmarkDotNet.Attributes;
using Engine;
using GameFramework;

namespace WorldMap.Bench;

/// <summary>
/// One pan step of the world map: 100 trees and rocks leave the view (<see cref="BigMapRenderManager.RequestHide"/>)
/// and 100 others come in (<see cref="BigMapRenderManager.RequestShow"/>), the sets taking turns, through the real
/// resource context with the sample's scenery templates, its pools warm. The baseline copies the same templates fresh
/// for the incoming 100 and destroys the outgoing ones. Allocations are per entity handed over.
/// </summary>
[MemoryDiagnoser]
public class ShowHideBench
{
    const int PerStep = 100;
    static readonly string[] Templates = ["bigmap_tree_pine.prefab", "bigmap_tree_oak.prefab", "bigmap_rock_small.prefab", "bigmap_rock_big.prefab"];

    string folder = null!;
    EngineRuntime runtime = null!;
    BigMapRenderManager render = null!;
    readonly List<StaticObjEntity>[] sets = [new(), new()];
    readonly SceneObject[] templates = new SceneObject[Templates.Length];
    readonly List<SceneObject>[] fresh = [new(), new()];
    Transform freshRoot = null!;
    int step, objectsAfterWarmUp, wrappersMade;

    [GlobalSetup]
    public void Setup()
    {
        (runtime, _, folder) = SampleResources.Start("showhide", "worldmap", "field", "shaders", "fonts/DejaVuSans.ttf");
        var core = Core.Instance;

        var system = BigMapSystem.Get();
        system.Init(new BigMapEnvInfo { mWorldRect = new Rect(0, 0, 1200, 1200), mTerrainFlatHeight = 10 });
        system.Enter();
        render = system.GetRenderManager();
        var registry = system.GetEntityManager();
        for (var i = 0; i < 2 * PerStep; i++)
        {
            var info = new StaticObjInfo { mName = "scenery", mPrefabName = Templates[i % Templates.Length], mPos = new Vector3(i % 20 * 4, 10, i / 20 * 4), mScale = Vector3.One, mRadius = 1 };
            sets[i / PerStep].Add((StaticObjEntity)registry.CreateEntity(info));
        }
        // Both sets drawn once and hidden again: every model then waits in the context's instance pool.
        foreach (var set in sets)
            foreach (var e in set) render.RequestShow(e);
        for (var i = 0; i < 200 && sets.Any(s => s.Any(e => !render.IsEntityVisibleAndLoaded(e.EntityID))); i++) runtime.RunFrame();
        if (sets.Any(s => s.Any(e => !render.IsEntityVisibleAndLoaded(e.EntityID)))) throw new InvalidOperationException("the scenery did not load");
        foreach (var e in sets[1]) render.RequestHide(e);

        for (var t = 0; t < Templates.Length; t++)
            core.ResMgr!.SyncLoadGameObject(Templates[t], o => templates[t] = o!, null, true);
        freshRoot = new SceneObject("Fresh").Transform;
        foreach (var e in sets[0]) fresh[0].Add(Place(e));
        for (var i = 0; i < 4; i++)
        {
            PooledWrappers();
            FreshInstances();
        }
        objectsAfterWarmUp = new SceneObject("probe").InstanceId;
        // A pool that runs dry makes a wrapper and says so.
        EngineLog.MessageLogged += (message, _, _) => { if (message.StartsWith("[BigMapRenderManager] renderWrapPool init count all used!", StringComparison.Ordinal)) wrappersMade++; };
    }

    SceneObject Place(StaticObjEntity e)
    {
        var copy = SceneObject.Instantiate(templates[Array.IndexOf(Templates, e.mResName)])!;
        copy.Transform.SetParent(freshRoot, false);
        copy.Transform.Position = e.mPos;
        copy.SetActive(true);
        return copy;
    }

    [Benchmark(OperationsPerInvoke = 2 * PerStep)]
    public void PooledWrappers()
    {
        var (leaving, coming) = (sets[step % 2], sets[(step + 1) % 2]);
        step++;
        foreach (var e in leaving) render.RequestHide(e);
        foreach (var e in coming) render.RequestShow(e);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = 2 * PerStep)]
    public void FreshInstances()
    {
        var (leaving, coming) = (fresh[step % 2], fresh[(step + 1) % 2]);
        step++;
        foreach (var o in leaving) EngineObject.DestroyImmediate(o);
        leaving.Clear();
        foreach (var e in sets[step % 2]) coming.Add(Place(e));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Each benchmark runs in a process of its own, so these count the one that ran; a probe is an object and its transform.
        var made = new SceneObject("probe").InstanceId - objectsAfterWarmUp - 2;
        Console.WriteLine($"// static wrappers made once warm: {wrappersMade}; engine objects made once warm: {made}");
        SampleResources.Stop(runtime, folder);
    }
}
