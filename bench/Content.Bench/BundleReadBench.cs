using BenchmarkDotNet.Attributes;
using Engine;

namespace Content.Bench;

/// <summary>Opening a bundle and loading 1,000 small assets by name, against reading the same bytes as plain files.</summary>
[MemoryDiagnoser]
public class BundleReadBench
{
    readonly BundleFixture fixture = new();

    [GlobalSetup]
    public void Setup() => fixture.Create();

    [GlobalCleanup]
    public void Cleanup() => fixture.Delete();

    [Benchmark(Baseline = true)]
    public long PlainFiles() => fixture.ReadPlainFiles();

    [Benchmark]
    public long BundleByName()
    {
        long total = 0;
        var bundle = AssetBundle.LoadFromFile(fixture.BundlePath)!;
        foreach (var n in fixture.Names) total += bundle.LoadAsset<TextAsset>(n)!.Bytes.Length;
        bundle.Unload(true);
        return total;
    }
}
