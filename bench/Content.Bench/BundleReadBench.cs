using System.Text;
using BenchmarkDotNet.Attributes;
using ContentBuild;
using Engine;

namespace Content.Bench;

/// <summary>Opening a bundle and loading 1,000 small assets by name, against reading the same bytes as plain files.</summary>
[MemoryDiagnoser]
public class BundleReadBench
{
    const int Count = 1000;

    string folder = "";
    string bundlePath = "";
    string[] names = [];
    string[] files = [];

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.WriteToConsole = false;
        folder = Directory.CreateTempSubdirectory("content-bench-").FullName;
        var writer = new BundleWriter("bench.vantor3d");
        names = new string[Count];
        files = new string[Count];
        Directory.CreateDirectory(Path.Combine(folder, "bench"));
        for (var i = 0; i < Count; i++)
        {
            var path = $"bench/asset{i:D4}.txt";
            var bytes = Encoding.UTF8.GetBytes($"row {i}\t" + new string((char)('a' + i % 26), 200));
            writer.AddAsset(path, AssetKinds.Text, bytes);
            names[i] = Path.GetFileName(path);
            files[i] = Path.Combine(folder, path);
            File.WriteAllBytes(files[i], bytes);
        }
        bundlePath = Path.Combine(folder, "bench.vantor3d");
        writer.WriteTo(bundlePath);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, true);

    [Benchmark(Baseline = true)]
    public long PlainFiles()
    {
        long total = 0;
        foreach (var f in files) total += File.ReadAllBytes(f).Length;
        return total;
    }

    [Benchmark]
    public long BundleByName()
    {
        long total = 0;
        var bundle = AssetBundle.LoadFromFile(bundlePath)!;
        foreach (var n in names) total += bundle.LoadAsset<TextAsset>(n)!.Bytes.Length;
        bundle.Unload(true);
        return total;
    }
}
