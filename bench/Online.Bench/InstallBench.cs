using System.Diagnostics;
using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Online.Bench;

/// <summary>
/// Installing one update archive of 2,000 bundles the way the hot update does it (unpacked into the staging folder,
/// the journal written, every file moved into the bundle folder, the version recorded) against "unzip -o" of the same
/// archive into a folder. Entries are stored, as the dev server packs bundles. The bundle folder is empty (the first
/// update after installing, where the staged folder takes its place whole) or holds bundles of an earlier version that
/// the archive does not name (every file moves on its own). Each run starts afresh: on this machine's disk (ext4 mounted
/// with discard) freeing the blocks of files a run replaces costs more than the work itself and varies with when they
/// were last written back, so a run over the last one's files would measure the disk; the set-up's deletes are synced.
/// </summary>
public class InstallBench
{
    const int Files = 2000;
    const int FileBytes = 4096;

    [Params("empty", "earlier bundles")]
    public string BundleFolder = "";

    string folder = "";
    string archive = "";
    string unzipped = "";

    [GlobalSetup]
    public void SetUp()
    {
        folder = Directory.CreateTempSubdirectory("install-bench-").FullName;
        archive = Path.Combine(folder, "1.0.2.1.zip");
        var random = new Random(2000);
        var bytes = new byte[FileBytes];
        using (var zip = ZipFile.Open(archive, ZipArchiveMode.Create))
            for (var i = 0; i < Files; i++)
            {
                random.NextBytes(bytes);
                using var entry = zip.CreateEntry($"bundle{i:D4}.vantor3d", CompressionLevel.NoCompression).Open();
                entry.Write(bytes);
            }
        unzipped = Path.Combine(folder, "unzipped");
        EngineLog.WriteToConsole = false;
        EngineLog.MessageLogged += (message, _, type) =>
        {
            if (type is LogType.Error or LogType.Exception) Console.Error.WriteLine(message);
        };
        AppFolders.PersistentFolder = Path.Combine(folder, "persistent");
    }

    [IterationSetup]
    public void Prepare()
    {
        var bundles = Path.Combine(AppFolders.PersistentFolder, "hotres", "assetbundles");
        foreach (var made in new[] { unzipped, Path.GetDirectoryName(bundles)! })
        {
            if (Directory.Exists(made)) Directory.Delete(made, true);
            if (BundleFolder == "empty") continue;
            Directory.CreateDirectory(made == unzipped ? made : bundles);
            for (var i = 0; i < 10; i++) File.WriteAllText(Path.Combine(made == unzipped ? made : bundles, $"earlier{i}.vantor3d"), "earlier");
        }
        // The deletes' disk work is done before the run, not during it.
        using var sync = Process.Start("sync")!;
        sync.WaitForExit();
    }

    [Benchmark(Baseline = true)]
    public void Unzip()
    {
        using var process = Process.Start(new ProcessStartInfo("unzip", ["-o", "-q", archive, "-d", unzipped]))!;
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException("unzip failed: " + process.ExitCode);
    }

    [Benchmark]
    public void Install()
    {
        if (!HotfixLoader.InstallArchive(archive, "1.0.2.1", ownsArchive: false)) throw new InvalidOperationException("the install failed");
    }

    [GlobalCleanup]
    public void CleanUp() => Directory.Delete(folder, true);
}
