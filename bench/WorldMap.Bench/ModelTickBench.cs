using System.Numerics;
using Bench;
using BenchmarkDotNet.Attributes;
using Engine;

namespace WorldMap.Bench;

/// <summary>
/// One render tick of a world map showing 500 buildings and 200 wandering NPCs with their name plates, through the
/// real wrappers, plates and the sample's templates (<see cref="RenderTick"/>: the render manager's update, then the
/// engine frame in which the plates follow their NPCs and the animation manager samples). The baseline writes the same
/// NPC moves and plate placements as plain transform assignments on as many objects. Goal: no allocation in the steady state.
/// </summary>
[MemoryDiagnoser]
public class ModelTickBench
{
    const int Buildings = 500, Npcs = 200;
    const float Dt = 1f / 60;
    static readonly Vector3 PlateOffset = new(-0.4f, 0.15f, -0.6f);

    EngineRuntime runtime = null!;
    SteppedClock clock = null!;
    string folder = null!;
    BigMapRenderManager render = null!;
    readonly Transform[] models = new Transform[Npcs], plates = new Transform[Npcs];
    readonly Vector3[] from = new Vector3[Npcs], to = new Vector3[Npcs];
    readonly Quaternion[] facing = new Quaternion[Npcs];
    readonly List<NPCEntity> npcs = new();
    float walked;

    [GlobalSetup]
    public void Setup()
    {
        (runtime, clock, folder) = SampleResources.Start("modeltick", "worldmap", "shaders", "field", "common", "fonts/DejaVuSans.ttf");
        var core = Core.Instance;
        if (!core.CreateOtherModuleAndInit()) throw new InvalidOperationException("the managers did not start");
        core.ShareResPool!.OnResourceInit();
        TableDataCache.AddModelInfo(1, TableDataCache.ModelType_Build, "bigmap_city.prefab", "", "", "", 1, 3, 0, "5 3 5");
        TableDataCache.AddModelInfo(2, TableDataCache.ModelType_Build, "bigmap_resource.prefab", "", "", "", 1, 2, 0, "3 1.6 3");
        TableDataCache.AddModelInfo(10, TableDataCache.ModelType_MonsterGroup, "bigmap_monster.prefab", "", "", "", 1.5f, 1, 0, "1 1.6 1");
        TableDataCache.SetModelAnimNames(10, "walk", "idle", "", "", "", "", "", "", "walk", "idle");
        TableDataCache.AddUIControlInfo("bigmap_plate_building.prefab", "UIPoint", 0);
        TableDataCache.AddUIControlInfo("bigmap_plate_npc.prefab", "", 1);
        TableDataCache.MyTaskNPCID = -1;
        RandomSource.InitState(3);

        var system = BigMapSystem.Get();
        system.Init(new BigMapEnvInfo { mWorldRect = new Rect(0, 0, 1200, 1200), mTerrainFlatHeight = 10 });
        system.Enter();
        render = system.GetRenderManager();
        var registry = system.GetEntityManager();
        var entities = new List<BigMapEntity>();
        for (var i = 0; i < Buildings; i++)
        {
            var id = (uint)(1 + i);
            entities.Add(registry.CreateBuildingsEntity(3, id, 1 + i % 2, 100 + i % 25 * 8, 100 + i / 25 * 8)!);
            GameFramework.BigMapLuaInterface.SetObjectUIInfo(id, 0, "Town " + id, "Lv.3", -1);
        }
        for (var i = 0; i < Npcs; i++)
        {
            var id = (uint)(1000 + i);
            npcs.Add((NPCEntity)registry.CreateNPCEntity(4, id, 10, 104 + i % 20 * 8, 104 + i / 20 * 8)!);
            entities.Add(npcs[^1]);
            GameFramework.BigMapLuaInterface.SetObjectUIInfo(id, 1, "Goblin", "Lv.2", -1);
        }
        foreach (var e in entities) render.RequestShow(e);
        for (var i = 0; i < 3000 && entities.Any(e => !render.IsEntityVisibleAndLoaded(e.EntityID)); i++) RenderTick();
        if (entities.Any(e => !render.IsEntityVisibleAndLoaded(e.EntityID))) throw new InvalidOperationException("the models did not load");

        for (var i = 0; i < Npcs; i++)
        {
            models[i] = new SceneObject("Model").Transform;
            plates[i] = new SceneObject("Plate").Transform;
            (from[i], to[i]) = (new Vector3(i, 10, 0), new Vector3(i + 0.5f, 10, 0.5f));
            facing[i] = RotationMath.LookRotation(to[i] - from[i]);
        }
        // Long enough for every NPC to have walked and idled, and every pool and list to have grown.
        for (var i = 0; i < 4000; i++) RenderTick();
    }

    [Benchmark]
    public void RenderTick()
    {
        clock.Advance(Dt);
        render.Update();
        runtime.RunFrame();
    }

    [Benchmark(Baseline = true)]
    public void PlainTransforms()
    {
        walked = (walked + Dt / 3f) % 1f;
        for (var i = 0; i < Npcs; i++)
        {
            var model = models[i];
            model.Rotation = Quaternion.Slerp(model.Rotation, facing[i], 0.1f);
            model.Position = Vector3.Lerp(from[i], to[i], walked);
            plates[i].SetPositionAndRotation(model.Position + PlateOffset, BigMapConst.UIFixedRotation);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // An NPC that has walked holds a claim on one of the cells round it.
        var walked = npcs.Count(n => Enumerable.Range(-1, 3).Any(dx => Enumerable.Range(-1, 3).Any(dz => render.NPCWalkPosExist((int)n.mPos.X + dx, (int)n.mPos.Z + dz))));
        Console.WriteLine($"// NPCs that have walked: {walked} of {Npcs}");
        SampleResources.Stop(runtime, folder);
    }
}
