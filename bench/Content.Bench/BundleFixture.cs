/*
 * Writes the same 1,000 small texts twice into a fresh temporary folder, packed in one bundle and
 * as loose files, so that both ways of reading cover equal bytes. Create has to run before the
 * paths, the names or ReadPlainFiles are of use. Delete then removes the folder with everything in
 * it.
 */
using System.Text;
using Engine;

namespace Content.Bench;

/// <summary>A bundle of 1,000 small text assets and the same bytes as 1,000 plain files, in a temporary folder.</summary>
public sealed class BundleFixture
{
    public const int Count = 1000;

    string folder = "";

    public string BundlePath { get; private set; } = "";
    public string[] Names { get; } = new string[Count];
    public string[] Files { get; } = new string[Count];

    public void Create()
    {
        EngineLog.WriteToConsole = false;
        folder = Directory.CreateTempSubdirectory("content-bench-").FullName;
        var writer = new BundleWriter("bench.vantor3d");
        Directory.CreateDirectory(Path.Combine(folder, "bench"));
        for (var i = 0; i < Count; i++)
        {
            var path = $"bench/asset{i:D4}.txt";
            // Asset 27 holds "row 27", a tab and 200 times 'b' (27 % 26 = 1), 207 bytes in all.
            var bytes = Encoding.UTF8.GetBytes($"row {i}\t" + new string((char)('a' + i % 26), 200));
            writer.AddAsset(path, AssetKinds.Text, bytes);
            Names[i] = Path.GetFileName(path);
            Files[i] = Path.Combine(folder, path);
            File.WriteAllBytes(Files[i], bytes);
        }
        BundlePath = Path.Combine(folder, "bench.vantor3d");
        writer.WriteTo(BundlePath);
    }

    public long ReadPlainFiles()
    {
        long total = 0;
        foreach (var f in Files) total += File.ReadAllBytes(f).Length;
        return total;
    }

    public void Delete() => Directory.Delete(folder, true);
}
