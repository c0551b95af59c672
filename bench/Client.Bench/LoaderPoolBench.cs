/*
 * Generates a package of small text bundles on disk, then measures loading its assets through
 * ResModule and having the loader pool dispose of them. Setup points the app folders at a
 * temporary directory, writes the content and shared bundles, an index and a dependency manifest,
 * and only then starts the resource module. Each benchmark run requests, runs frames until all is
 * answered, releases and collects, and throws if a loader is left, so the next run starts from an
 * empty pool. Open counts and the loader peak gather in fields, which Cleanup prints.
 */
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using ContentBuild;
using Engine;
using ZORizadizav;

namespace Client.Bench;

/// <summary>
/// 2,000 assets in 50 bundles, each bundle needing two of five shared bundles; every asset is asked for three times,
/// then every reference is given back and the pool collected. Counts bundle opens and the most loaders alive at once.
/// </summary>
[MemoryDiagnoser]
public class LoaderPoolBench
{
    const int Bundles = 50, AssetsPerBundle = 40, Shared = 5, Requests = 3;

    readonly SteppedClock clock = new();
    readonly List<string> names = new();
    readonly Dictionary<string, int> opens = new();
    EngineRuntime runtime = null!;
    string folder = null!;
    int peakLoaders;
    double worstOpensPerBundle;

    [Params(eResLoadMode.Sync, eResLoadMode.Async)]
    public eResLoadMode Mode;

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.WriteToConsole = false;
        Application.IsDevelopmentBuild = false;
        folder = Directory.CreateTempSubdirectory("loader-bench-").FullName;
        AppFolders.PackageFolder = Path.Combine(folder, "package");
        AppFolders.PersistentFolder = Path.Combine(folder, "persistent");
        var bundles = Path.Combine(AppFolders.PackageFolder, "assetbundles");
        Directory.CreateDirectory(bundles);
        var index = new StringBuilder();
        var manifest = new ManifestDocument();
        // Writes one bundle and records it in two places: each file gets an index line such as
        // content0.vantor3d/b0_a0.txt|content0.vantor3d, and the bundle gets a manifest record.
        // Direct and full dependencies are the same list because the shared bundles depend on
        // nothing themselves.
        void Write(string bundle, IEnumerable<string> files, List<string> depends)
        {
            var writer = new BundleWriter(bundle);
            foreach (var f in files)
            {
                writer.AddAsset($"{bundle}/{f}", AssetKinds.Text, Encoding.UTF8.GetBytes(f));
                index.Append($"{bundle}/{f}|{bundle}\n");
            }
            writer.WriteTo(Path.Combine(bundles, bundle));
            manifest.Bundles.Add(new ManifestBundleRecord { Name = bundle, Direct = depends, All = depends });
        }
        for (var s = 0; s < Shared; s++) Write($"shared{s}.vantor3d", [$"s{s}.txt"], []);
        for (var b = 0; b < Bundles; b++)
        {
            var files = Enumerable.Range(0, AssetsPerBundle).Select(a => $"b{b}_a{a}.txt").ToList();
            names.AddRange(files);
            // Neighbouring pairs with wrap-around: bundle 3 needs shared3 and shared4, bundle 4
            // needs shared4 and shared0, so each shared bundle serves 20 of the 50.
            Write($"content{b}.vantor3d", files, [$"shared{b % Shared}.vantor3d", $"shared{(b + 1) % Shared}.vantor3d"]);
        }
        var list = new BundleWriter(ContentBuilder.IndexBundleName);
        list.AddAsset(ContentBuilder.IndexName, AssetKinds.Text, Encoding.UTF8.GetBytes(index.ToString()));
        list.WriteTo(Path.Combine(bundles, ContentBuilder.IndexBundleName));
        var deps = new BundleWriter(ContentBuilder.ManifestBundleName);
        deps.AddAsset(ManifestDocument.AssetName, AssetKinds.Manifest, JsonSerializer.SerializeToUtf8Bytes(manifest));
        deps.WriteTo(Path.Combine(bundles, ContentBuilder.ManifestBundleName));

        runtime = new EngineRuntime(clock);
        // The collection rounds move game time by whole disposal delays in one frame.
        runtime.Clock.MaximumDeltaTime = 10f;
        ResModule.LogLevel = eLogLevel.Info;
        ResModule.CheckResDisposeInterval = 5f;
        ResModule.LoaderDisposeTime = 5f;
        // Keyed by file name without its folder; a bundle not seen before starts from the default
        // of 0.
        AssetBundleLoader.s_NewAssetBundleLoaderEvent = p => opens[Path.GetFileName(p)] = opens.GetValueOrDefault(Path.GetFileName(p)) + 1;
        var ready = false;
        ResModule.Instance.Init(eResSourceType.AssetBundle, null, () => ready = true);
        for (var i = 0; i < 10 && !ready; i++) Frame();
        if (!ready) throw new InvalidOperationException("the resource module did not start");
    }

    void Frame()
    {
        clock.Advance(1.0 / 60.0);
        runtime.RunFrame();
    }

    static int LoadersAlive(ResLoaderMgr pool) => pool.GetCount<BundleFileLoader>() + pool.GetCount<AssetBundleLoader>();

    /// <summary>One round: every asset asked for three times, every callback heard, every reference given back, all disposed.</summary>
    [Benchmark]
    public int RequestThreeTimesAndRelease()
    {
        opens.Clear();
        var pool = ResLoaderMgr.Instance;
        var loaders = new List<ResLoaderBase>(names.Count * Requests);
        var answered = 0;
        // Only successful loads count, so the wait below ends once all 2,000 x 3 = 6,000 have
        // succeeded.
        LoaderDelgate done = (ok, _) => { if (ok) answered++; };
        foreach (var name in names)
            for (var r = 0; r < Requests; r++) loaders.Add(ResModule.Instance.Load<TextAsset>(name, done, Mode)!);
        while (answered < loaders.Count) Frame();
        // Sampled once per round, while every reference is still held, and not during the loading
        // itself.
        peakLoaders = Math.Max(peakLoaders, LoadersAlive(pool));
        foreach (var l in loaders) l.Release();
        // Asset loaders go first, then the bundles they held, then the shared bundles.
        for (var round = 0; round < 3; round++)
        {
            // Steps 5.1 seconds, just past the 5-second disposal delay, so that loaders released
            // before this pass are due when the pool collects; the step stays below the 10-second
            // delta cap from Setup.
            clock.Advance(ResModule.LoaderDisposeTime + 0.1);
            Frame();
            pool.DoGarbageCollect();
        }
        if (LoadersAlive(pool) != 0) throw new InvalidOperationException($"{LoadersAlive(pool)} loaders left");
        // The counts are cleared at the start of each round, so a worst value of 1 means no bundle
        // was opened twice within a round.
        worstOpensPerBundle = Math.Max(worstOpensPerBundle, opens.Values.Max());
        return answered;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// {Mode}: bundle opens per distinct bundle (worst) = {worstOpensPerBundle}, distinct bundles opened = {opens.Count}, peak loaders alive = {peakLoaders}");
        AssetBundle.UnloadAllAssetBundles(true);
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
