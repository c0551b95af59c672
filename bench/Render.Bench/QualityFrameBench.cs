using BenchmarkDotNet.Attributes;
using ContentBuild;
using Engine;
using Engine.Desktop;

namespace Render.Bench;

/// <summary>
/// One frame of the sample Field scene in a 1280 x 720 window at the lowest quality level (down-scaled to half, no post
/// effects) against the high one (full size, bloom and edge smoothing) as the baseline; both draw the projector shadow.
/// The shell's own shaders and scene are built from the repository's content. Needs a display: run under xvfb-run.
/// </summary>
[MemoryDiagnoser]
public class QualityFrameBench
{
    EngineRuntime runtime = null!;
    WindowHost host = null!;
    string folder = null!;
    int createdWhenWarm;

    [GlobalSetup(Target = nameof(High))]
    public void SetupHigh() => Open(GameQuality.CustomQualityLevel.High);

    [GlobalSetup(Target = nameof(Lowest))]
    public void SetupLowest() => Open(GameQuality.CustomQualityLevel.Lowest);

    void Open(GameQuality.CustomQualityLevel level)
    {
        EngineLog.WriteToConsole = false;
        folder = Directory.CreateTempSubdirectory("quality-bench-").FullName;
        AppFolders.PersistentFolder = Path.Combine(folder, "persistent");
        var bundles = Path.Combine(folder, "assetbundles");
        var builder = new ContentBuilder(Sources(), bundles);
        if (!builder.Build()) throw new InvalidOperationException(string.Join("\n", builder.Errors));

        runtime = new EngineRuntime(new SteppedClock());
        host = new WindowHost(runtime, new WindowSettings(1280, 720, "quality bench", Resizable: false));
        if (!host.Open()) throw new InvalidOperationException("no window: run the benchmark under xvfb-run");
        ComponentTypes.RegisterAssembly(typeof(GameQuality).Assembly);
        GameFramework.SceneLayers.Define();
        foreach (var file in Directory.GetFiles(bundles, "*" + ContentBuilder.BundleExtension))
            if (AssetBundle.LoadFromFile(file) is { IsStreamedSceneAssetBundle: false } bundle) bundle.LoadAllAssets(typeof(EngineObject));
        Preferences.SetInt("CustomQualityLevel", (int)level);
        if (!runtime.Scenes.LoadScene("Field")) throw new InvalidOperationException("no Field scene");
        host.Step();
        GameQuality.InitSceneSettings(null);
        host.Step(10);
        createdWhenWarm = RenderWorld.Of(runtime).Pool.CreatedCount;
    }

    /// <summary>The repository's shaders and scenes with their assets, copied apart so the build sees nothing else.</summary>
    string Sources()
    {
        var root = Directory.GetCurrentDirectory();
        while (!File.Exists(Path.Combine(root, "Shell.slnx"))) root = Path.GetDirectoryName(root) ?? throw new DirectoryNotFoundException("Shell.slnx");
        var sources = Path.Combine(folder, "sources");
        foreach (var part in new[] { "shaders", "scenes", "field", "demo", "battle" })
            foreach (var file in Directory.GetFiles(Path.Combine(root, "content", part)))
            {
                var target = Path.Combine(sources, part, Path.GetFileName(file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
        return sources;
    }

    [Benchmark(Baseline = true)]
    public void High() => host.Step();

    [Benchmark]
    public void Lowest() => host.Step();

    [GlobalCleanup]
    public void Cleanup()
    {
        var made = RenderWorld.Of(runtime).Pool.CreatedCount - createdWhenWarm;
        Console.WriteLine($"// render textures made by the pool once warm: {made}");
        host.Dispose();
        AssetBundle.UnloadAllAssetBundles(true);
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
