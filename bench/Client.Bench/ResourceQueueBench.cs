/*
 * Measures how a burst of mixed requests drains through the resource facade and how long the
 * facade's update takes in the worst frame. Setup writes the bundles directly, starts the engine
 * and places the facade between two probes that time its update. Each round queues the requests
 * and runs frames until the callbacks have counted them all; Unload then releases the ids it kept.
 * The names list ties the halves together: WriteContent fills it in an order whose kinds the
 * request loop relies on.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using ContentBuild;
using Engine;
using ZORizadizav;

namespace Client.Bench;

/// <summary>
/// 1,000 requests through the resource facade on a real clock: texts, templates and materials spread over the three
/// queues, loaded from 10 bundles by the real loaders. Reports the longest time one frame spent starting requests,
/// against the 0.06 s the facade allows itself per frame.
/// </summary>
[MemoryDiagnoser]
public class ResourceQueueBench
{
    const int Requests = 1000, Bundles = 10;
    const double FrameBudgetSeconds = 0.06;

    readonly BenchClock clock = new();
    /// <summary>
    /// Filled bundle by bundle, so names[i] is not asset i: names[1] is asset 10 and names[100] is
    /// asset 1. The kinds still match i % 3, because 10 bundles and 100 assets per bundle both
    /// leave 1 when divided by 3; names[101] is asset 11, and both numbers leave 2. Changing
    /// Requests or Bundles can break this match.
    /// </summary>
    readonly List<string> names = new();
    /// <summary>
    /// Text requests add no id, so a full round holds 666: 333 templates and 333 materials.
    /// </summary>
    readonly List<int> ids = new(Requests);
    EngineRuntime runtime = null!;
    ResModuleInterface res = null!;
    string folder = null!;
    int done;
    double worstPass;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.WriteToConsole = false;
        Application.IsDevelopmentBuild = false;
        folder = Directory.CreateTempSubdirectory("queue-bench-").FullName;
        AppFolders.PackageFolder = Path.Combine(folder, "package");
        AppFolders.PersistentFolder = Path.Combine(folder, "persistent");
        WriteContent(Path.Combine(AppFolders.PackageFolder, "assetbundles"));

        runtime = new EngineRuntime(clock);
        // Collection between rounds moves game time past the disposal delays in one frame.
        runtime.Clock.MaximumDeltaTime = 20f;
        ResModule.LogLevel = eLogLevel.Info;
        var host = new SceneObject("GameMain");
        var before = host.AddComponent<PassProbe>();
        res = host.AddComponent<ResModuleInterface>();
        var after = host.AddComponent<PassProbe>();
        after.Before = before;
        // Probing begins with the first start-up frame and the maximum is not reset, so start-up,
        // warm-up and unloading frames count too.
        after.Done = seconds => worstPass = Math.Max(worstPass, seconds);
        var ready = false;
        res.StartInit(() => ready = true);
        for (var i = 0; i < 30 && !ready; i++) runtime.RunFrame();
        if (!ready) throw new InvalidOperationException("the resource step did not finish");
    }

    void WriteContent(string bundles)
    {
        Directory.CreateDirectory(bundles);
        var index = new StringBuilder();
        var manifest = new ManifestDocument();
        for (var b = 0; b < Bundles; b++)
        {
            var bundle = $"content{b}.vantor3d";
            var writer = new BundleWriter(bundle);
            // Stepping by Bundles deals the assets out evenly: bundle 3 gets 3, 13, 23 and so on
            // up to 993.
            for (var a = b; a < Requests; a += Bundles)
            {
                var (name, kind, body) = (a % 3) switch
                {
                    0 => ($"t{a}.txt", AssetKinds.Text, $"row {a}"),
                    1 => ($"p{a}.prefab", AssetKinds.Template, $$"""{ "name": "P{{a}}" }"""),
                    _ => ($"m{a}.mat", AssetKinds.Material, """{ "shader": "Unlit/Color" }"""),
                };
                names.Add(name);
                writer.AddAsset($"{bundle}/{name}", kind, Encoding.UTF8.GetBytes(body));
                index.Append($"{bundle}/{name}|{bundle}\n");
            }
            writer.WriteTo(Path.Combine(bundles, bundle));
            manifest.Bundles.Add(new ManifestBundleRecord { Name = bundle, Direct = [], All = [] });
        }
        var list = new BundleWriter(ContentBuilder.IndexBundleName);
        list.AddAsset(ContentBuilder.IndexName, AssetKinds.Text, Encoding.UTF8.GetBytes(index.ToString()));
        list.WriteTo(Path.Combine(bundles, ContentBuilder.IndexBundleName));
        var deps = new BundleWriter(ContentBuilder.ManifestBundleName);
        deps.AddAsset(ManifestDocument.AssetName, AssetKinds.Manifest, JsonSerializer.SerializeToUtf8Bytes(manifest));
        deps.WriteTo(Path.Combine(bundles, ContentBuilder.ManifestBundleName));
    }

    [Benchmark(OperationsPerInvoke = Requests)]
    public int ThousandMixedRequests()
    {
        done = 0;
        ids.Clear();
        for (var i = 0; i < Requests; i++)
        {
            var name = names[i];
            // Three requests in a row share a queue number, so each queue gets both templates and
            // materials: i from 0 to 2 gives 0, 3 to 5 gives 1, and 9 gives 0 again. Texts are
            // loaded without it.
            var queue = i / 3 % 3;
            switch (i % 3)
            {
                case 0: res.AsyncLoadTextAction(name, _ => done++); break;
                // Both callbacks add to done, so whichever one runs counts the request as ended.
                case 1: ids.Add(res.AsyncLoadGameObject(name, (_, _, _) => done++, _ => done++, false, queue)); break;
                default: ids.Add(res.AsyncLoadMaterial(name, _ => done++, queue)); break;
            }
        }
        var frames = 0;
        while (done < Requests)
        {
            runtime.RunFrame();
            // Fails instead of spinning forever when a callback never comes.
            if (++frames > 100_000) throw new InvalidOperationException($"only {done} of {Requests} requests ended");
        }
        return frames;
    }

    /// <summary>Gives every reference back and lets the pool dispose everything, so each round loads from the files again.</summary>
    [IterationCleanup]
    public void Unload()
    {
        foreach (var id in ids) res.ReleaseRes(id);
        for (var i = 0; i < 3; i++)
        {
            // Eleven seconds stay under the 20 s MaximumDeltaTime, so the whole jump reaches game
            // time.
            clock.Jump(11);
            runtime.RunFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// worst frame spent {worstPass * 1000:F3} ms in the facade's pass; budget for starting {FrameBudgetSeconds * 1000:F0} ms");
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>Real time, plus jumps the collection rounds make.</summary>
    sealed class BenchClock : IClockSource
    {
        readonly Stopwatch watch = Stopwatch.StartNew();
        double offset;

        public double Now => watch.Elapsed.TotalSeconds + offset;

        public void Jump(double seconds) => offset += seconds;
    }

    /// <summary>Two of these bracket the facade on its object: components update in the order they were added.</summary>
    sealed class PassProbe : Component
    {
        public PassProbe? Before;
        public Action<double>? Done;
        long startedAt;

        protected override void Update()
        {
            // The opening probe has no partner and only stamps the time; the closing one reads
            // that stamp through Before, so it must update second.
            if (Before == null)
            {
                startedAt = Stopwatch.GetTimestamp();
                return;
            }
            Done?.Invoke(Stopwatch.GetElapsedTime(Before.startedAt).TotalSeconds);
        }
    }
}
