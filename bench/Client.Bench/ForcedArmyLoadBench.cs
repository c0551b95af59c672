using System.Numerics;
using Bench;
using BenchmarkDotNet.Attributes;
using Engine;
using MarchSystem;
using ResGroupSystem;

namespace Client.Bench;

/// <summary>
/// Forced loads of 60-soldier army views in the tutorial's "NewPlayerPlot" context, over the sample's soldier
/// template. <see cref="Warm"/> loads them after the tutorial helper's <c>PreLoadModel</c> has parked their soldiers in
/// the context's pool; <see cref="Cold"/>, the baseline, loads them with the pool empty, so every soldier is copied
/// from its template. The template's record stays loaded throughout, held by a group of its own.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class ForcedArmyLoadBench
{
    const int Views = 10, Soldiers = 60, Foot = 1;

    EngineRuntime runtime = null!;
    string folder = null!;
    NewPlayerPlotRenderHelper helper = null!;
    ResContext context = null!;
    MarchRenderSystem render = null!;
    MarchArmyModelData army = null!;
    readonly List<MarchArmyObject> loaded = new();
    bool warmCopiedNone = true;

    [GlobalSetup]
    public void Setup()
    {
        (runtime, _, folder) = SampleResources.Start("forcedarmy", "worldmap", "field", "common", "shaders", "fonts/DejaVuSans.ttf");
        TableDataCache.AddModelInfo(Foot, TableDataCache.ModelType_Character, "march_infantry_blue.prefab", "", "", "", 1, 1, 0, "0.8|1.6|0.8");
        new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        new SceneObject(NewPlayerPlotRenderHelper.StartCastleName);
        new SceneObject(NewPlayerPlotRenderHelper.EndCastleName).Transform.Position = new Vector3(20, 0, 0);
        helper = new SceneObject("Plot").AddComponent<NewPlayerPlotRenderHelper>();
        if (!helper.Init()) throw new InvalidOperationException("the tutorial helper did not start");
        context = ResContextManager.Get().GetContext(NewPlayerPlotRenderHelper.ContextName)!;
        var holder = context.CreateResGroup(true, ResModuleInterface.QueueNormal);
        holder.AddGameObject("march_infantry_blue.prefab", null, true, ResLoadQueue.PRIORITY_NORMAL);
        holder.StartLoad();
        RunUntil(holder.IsLoaded, "the soldier template did not load");
        render = new MarchRenderSystem(false);
        render.SetResContext(context);
        army = new MarchArmyModelData();
        army.AddRow(Foot, Soldiers, 1);
    }

    void RunUntil(Func<bool> done, string what)
    {
        for (var i = 0; i < 600 && !done(); i++) runtime.RunFrame();
        if (!done()) throw new InvalidOperationException(what);
    }

    Transform Pool => context.GetResObjectPool().PoolRoot.Transform;

    [IterationSetup(Target = nameof(Warm))]
    public void Preload()
    {
        if (!helper.PreLoadModel([Foot], [Views * Soldiers], ResLoadQueue.PRIORITY_NORMAL, null))
            throw new InvalidOperationException("the preload was refused");
        RunUntil(() => Pool.ChildCount == Views * Soldiers, "the preload did not park its soldiers");
    }

    [Benchmark]
    public int Warm()
    {
        var parked = Pool.ChildCount;
        var made = Load();
        warmCopiedNone &= parked - Pool.ChildCount == made;
        return made;
    }

    [Benchmark(Baseline = true)]
    public int Cold() => Load();

    int Load()
    {
        var made = 0;
        for (var i = 0; i < Views; i++)
        {
            var view = render.CreateMarchArmyObject(null, Vector3.Zero, false, null);
            view.SetModelData(army);
            view.ForceLoad();
            loaded.Add(view);
            made += view.GetRoot()!.Transform.ChildCount;
        }
        if (made != Views * Soldiers) throw new InvalidOperationException($"the forced loads made {made} soldiers");
        return made;
    }

    /// <summary>The views go, and the soldiers they gave back to the pool with them: every round starts from an empty pool.</summary>
    [IterationCleanup]
    public void Release()
    {
        foreach (var view in loaded) render.Release(view, true);
        loaded.Clear();
        context.GetResObjectPool().DestroyAll();
        runtime.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// the warm loads took every soldier from the pool, copying no template: {warmCopiedNone}");
        SampleResources.Stop(runtime, folder);
    }
}
