using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using ContentBuild;
using Engine;
using ResGroupSystem;
using ZORizadizav;

namespace Client.Bench;

/// <summary>
/// 50 groups of 20 templates each, 200 templates over 8 bundles, loaded through one context's queue and the real
/// facade and loaders on a real clock. Reports the worst frame's time spent starting loads against the queue's
/// 0.05 s budget, how many starts in one frame began past it, and whether every group reported completion once.
/// </summary>
[MemoryDiagnoser]
public class ResGroupLoadBench
{
    const int Groups = 50, ItemsPerGroup = 20, Bundles = 8, Templates = 200;
    const double StartBudgetSeconds = 0.05;

    readonly BenchClock clock = new();
    EngineRuntime runtime = null!;
    ResModuleInterface res = null!;
    TimedFacade facade = null!;
    string folder = null!;
    int[] reports = new int[Groups];
    bool everyGroupOnce = true;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.WriteToConsole = false;
        Application.IsDevelopmentBuild = false;
        folder = Directory.CreateTempSubdirectory("group-bench-").FullName;
        AppFolders.PackageFolder = Path.Combine(folder, "package");
        AppFolders.PersistentFolder = Path.Combine(folder, "persistent");
        var sources = Path.Combine(folder, "sources");
        for (var t = 0; t < Templates; t++)
        {
            var path = Path.Combine(sources, $"b{t % Bundles}", $"p{t}.prefab");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, $$"""{ "name": "P{{t}}", "children": [{ "name": "Part" }] }""");
        }
        Directory.CreateDirectory(Path.Combine(sources, "shaders"));
        File.WriteAllText(Path.Combine(sources, "shaders", "Start.shadervariants"), """{ "variants": [] }""");
        var builder = new ContentBuilder(sources, Path.Combine(AppFolders.PackageFolder, "assetbundles"));
        if (!builder.Build()) throw new InvalidOperationException(string.Join("\n", builder.Errors));

        runtime = new EngineRuntime(clock);
        runtime.Clock.MaximumDeltaTime = 20f;
        res = new SceneObject("GameMain").AddComponent<ResModuleInterface>();
        facade = new TimedFacade(res);
        var ready = false;
        res.StartInit(() => ready = true);
        for (var i = 0; i < 300 && !ready; i++) runtime.RunFrame();
        if (!ready) throw new InvalidOperationException("the resource step did not finish");
    }

    [Benchmark(OperationsPerInvoke = Groups)]
    public int FiftyGroupsOfTwenty()
    {
        var context = ResContextManager.Get().CreateContext("Bench", true, 5f)!;
        context.Facade = facade;
        Array.Clear(reports);
        for (var g = 0; g < Groups; g++)
        {
            var group = context.CreateResGroup(true, ResModuleInterface.QueueNormal);
            // Groups overlap: most templates are asked for by several groups, at the priority of the first asker or a more urgent one.
            for (var i = 0; i < ItemsPerGroup; i++) group.AddGameObject($"p{(g * 7 + i * 3) % Templates}.prefab", null, true, g % 3);
            group.AddLoadedCallback(id => reports[id]++, false);
            group.StartLoad();
        }
        var frames = 0;
        while (Array.IndexOf(reports, 0) >= 0)
        {
            runtime.RunFrame();
            if (++frames > 100_000) throw new InvalidOperationException("the groups never finished");
        }
        // A few frames more: a late second report would show here.
        for (var i = 0; i < 3; i++) runtime.RunFrame();
        everyGroupOnce &= Array.TrueForAll(reports, n => n == 1);
        return frames;
    }

    /// <summary>The context gives every reference back and the loader pool disposes everything, so each round loads from the files again.</summary>
    [IterationCleanup]
    public void Unload()
    {
        ResContextManager.Get().DestroyContext("Bench");
        for (var i = 0; i < 3; i++)
        {
            clock.Jump(11);
            runtime.RunFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// worst frame spent {facade.WorstFrameSeconds * 1000:F3} ms starting loads (budget {StartBudgetSeconds * 1000:F0} ms); "
            + $"most starts begun past the budget in one frame: {facade.WorstPastBudget}; most starts in one frame: {facade.WorstStarts}; "
            + $"every group reported completion exactly once: {everyGroupOnce}");
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>The real facade, timing each start the queue makes within its frame.</summary>
    sealed class TimedFacade(ResModuleInterface res) : IResFacade
    {
        int frame = -1, starts, pastBudget;
        double spent;

        public double WorstFrameSeconds { get; private set; }
        public int WorstPastBudget { get; private set; }
        public int WorstStarts { get; private set; }

        public int CommonLoad(string resName, eResLoadRequetType resType, Action<EngineObject?, int, string?> action, eResLoadMode mode, int queueIndex)
        {
            if (Time.FrameCount != frame) (frame, spent, starts, pastBudget) = (Time.FrameCount, 0, 0, 0);
            if (spent >= StartBudgetSeconds) WorstPastBudget = Math.Max(WorstPastBudget, ++pastBudget);
            WorstStarts = Math.Max(WorstStarts, ++starts);
            var t = Stopwatch.GetTimestamp();
            var id = res.CommonLoad(resName, resType, action, mode, queueIndex);
            spent += Stopwatch.GetElapsedTime(t).TotalSeconds;
            WorstFrameSeconds = Math.Max(WorstFrameSeconds, spent);
            return id;
        }

        public bool CheckResLoaded(string resName) => res.IsResLoaded(resName);

        public float QueryResLoadingProgress(int resGUID) => res.QueryResLoadingProgress(resGUID);

        public void ReleaseRes(int resGUID) => res.ReleaseRes(resGUID);

        public SceneObject? TryGetGameObjectFromPreloadPool(int resGUID) => res.TryGetGameObjectFromPreloadPool(resGUID);
    }

    /// <summary>Real time, plus jumps the collection rounds make.</summary>
    sealed class BenchClock : IClockSource
    {
        readonly Stopwatch watch = Stopwatch.StartNew();
        double offset;

        public double Now => watch.Elapsed.TotalSeconds + offset;

        public void Jump(double seconds) => offset += seconds;
    }
}
