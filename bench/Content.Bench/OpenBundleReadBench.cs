using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;

namespace Content.Bench;

/// <summary>
/// Loading 1,000 small assets by name from a bundle opened before (as the game opens a bundle once and takes many
/// assets from it), against reading the same bytes as plain files. A loaded asset is kept by its bundle, so each
/// run gets a freshly opened one; opening it is not measured here (BundleReadBench measures open and read together).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 3, iterationCount: 40, invocationCount: 1)]
public class OpenBundleReadBench
{
    readonly BundleFixture fixture = new();
    AssetBundle? bundle;

    [GlobalSetup]
    public void Setup() => fixture.Create();

    [GlobalCleanup]
    public void Cleanup() => fixture.Delete();

    [IterationSetup(Target = nameof(OpenBundleByName))]
    public void Open() => bundle = AssetBundle.LoadFromFile(fixture.BundlePath);

    [IterationCleanup(Target = nameof(OpenBundleByName))]
    public void Close() => bundle?.Unload(true);

    [Benchmark(Baseline = true)]
    public long PlainFiles() => fixture.ReadPlainFiles();

    [Benchmark]
    public long OpenBundleByName()
    {
        long total = 0;
        foreach (var n in fixture.Names) total += bundle!.LoadAsset<TextAsset>(n)!.Bytes.Length;
        return total;
    }
}
