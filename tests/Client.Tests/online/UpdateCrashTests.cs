using System.Diagnostics;
using System.IO.Compression;
using DevServer;

namespace Client.Tests.Online;

/// <summary>
/// A killed process must never stop the game from starting. UpdateRunner (the game's start, pressing Update) is killed
/// at one point of the update, then started again: the second run completes the update, and at each start the
/// hot-update bundle folder held one version's files. The kill points inside the install are the system calls that
/// begin each of its steps, killed from outside by strace, so they are exact.
/// </summary>
public sealed class UpdateCrashTests : IDisposable
{
    const string Version = "1.0.2.1";
    const int Bundles = 30;

    readonly string folder = Directory.CreateTempSubdirectory("update-crash-").FullName;
    readonly string content, updates, package, data;

    public UpdateCrashTests()
    {
        content = Path.Combine(folder, "content");
        updates = Path.Combine(folder, "updates");
        package = Path.Combine(folder, "package");
        data = Path.Combine(folder, "data");
        UpdatePackage.WriteContent(content);
        // Many bundles, so the unpack and the move have a middle; one of them large enough to watch a download.
        for (var i = 0; i < Bundles; i++) UpdatePackage.Write(Path.Combine(updates, Version, $"part{i:D2}", "text.txt"), $"part {i} of {Version}");
        var noise = new byte[96 * 1024];
        new Random(3).NextBytes(noise);
        Directory.CreateDirectory(Path.Combine(updates, Version, "noise"));
        File.WriteAllBytes(Path.Combine(updates, Version, "noise", "noise.bytes"), noise);
        UpdatePackage.Build(package, content);
    }

    string Hot => Path.Combine(data, "hotres");
    string Staging => Path.Combine(Hot, HotfixLoader.StagingFolderName);

    /// <summary>Where the first run dies: an strace fault (path, system calls) or, for the download, a kill from here.</summary>
    public static TheoryData<string> KillPoints => new(["mid-download", "after the digest check", "mid-unpack", "mid-move", "before the version is recorded"]);

    [SkippableTheory]
    [MemberData(nameof(KillPoints))]
    public void A_run_killed_during_the_update_leaves_one_version_and_the_next_run_completes_it(string killPoint)
    {
        Skip.IfNot(CanTrace(), "strace cannot trace child processes here");
        using var server = UpdateServer.Start(new UpdateServerOptions
        {
            Port = 0, Content = content, Updates = updates, Package = null, Rate = killPoint == "mid-download" ? 120_000 : 0,
        });
        var archive = server.Archives.Single();
        var files = archive.Files;
        var installed = "UpdateRunner: bundles " + string.Join(" ", Entries(archive.Bytes).Select(e => $"{e.name}={e.md5}"));

        var (fault, calls) = killPoint switch
        {
            "after the digest check" => (Staging, "mkdir"),
            "mid-unpack" => (Path.Combine(Staging, files[Bundles / 2]), "openat"),
            // A move is matched by the file it takes: strace's path filter reads the first path of a rename.
            "mid-move" => (Path.Combine(Staging, files[Bundles / 2]), "rename,renameat,renameat2"),
            "before the version is recorded" => (Path.Combine(Hot, HotfixLoader.LocalResVersionFileName + ".tmp"), "rename,renameat,renameat2"),
            _ => (null, null),
        };
        var killed = Run(server, fault, calls, killWhen: fault == null ? () => server.Sent > archive.Bytes.Length / 3 : null);
        Assert.True(killed.code == 137, $"the first run was not killed: exit {killed.code}\n{killed.output}");
        Assert.Contains("UpdateRunner: bundles -", killed.output);

        // The kill came where it was meant to.
        var journal = File.Exists(Path.Combine(Hot, HotfixLoader.JournalFileName));
        switch (killPoint)
        {
            case "mid-download":
                Assert.False(Directory.Exists(Staging));
                break;
            case "after the digest check":
                Assert.Equal(archive.Bytes.Length, new FileInfo(Directory.GetFiles(Hot, "*.zip").Single()).Length);
                Assert.False(Directory.Exists(Staging));
                break;
            case "mid-unpack":
                Assert.Equal(Bundles / 2, Directory.GetFiles(Staging).Length);
                Assert.False(journal);
                break;
            case "mid-move":
                Assert.True(journal);
                Assert.Equal(Bundles / 2, Directory.GetFiles(Path.Combine(Hot, "assetbundles")).Length);
                break;
            case "before the version is recorded":
                Assert.True(journal);
                Assert.Equal(files.Count, Directory.GetFiles(Path.Combine(Hot, "assetbundles")).Length);
                Assert.False(File.Exists(Path.Combine(Hot, HotfixLoader.LocalResVersionFileName)));
                break;
        }

        var again = Run(server, null, null, null);
        Assert.True(again.code == 0, $"the second run did not complete: exit {again.code}\n{again.output}");
        var start = again.output.Split('\n').Single(l => l.StartsWith("UpdateRunner: bundles ", StringComparison.Ordinal)).TrimEnd();
        // A committed install is rolled forward before anything reads the folder; an uncommitted one leaves it empty.
        Assert.Equal(journal ? installed : "UpdateRunner: bundles -", start);
        Assert.Equal(Version, File.ReadAllText(Path.Combine(Hot, HotfixLoader.LocalResVersionFileName)));
        Assert.Equal(installed["UpdateRunner: bundles ".Length..], string.Join(" ", Directory.GetFiles(Path.Combine(Hot, "assetbundles")).Order(StringComparer.Ordinal)
            .Select(f => $"{Path.GetFileName(f)}={ContentServer.Md5(File.ReadAllBytes(f))}")));
        Assert.Equal(["assetbundles", HotfixLoader.LocalResVersionFileName], Directory.GetFileSystemEntries(Hot).Select(Path.GetFileName).Order());
    }

    /// <summary>One run of UpdateRunner, under strace when a fault is given; its exit code and output.</summary>
    (int code, string output) Run(UpdateServer server, string? fault, string? calls, Func<bool>? killWhen)
    {
        var runner = Path.Combine(AppContext.BaseDirectory, "UpdateRunner.dll");
        string[] game = ["dotnet", runner, "--update-url", server.ManifestUrl, "--data", data, "--package", package];
        string[] line = fault == null ? game : ["strace", "-f", "-qq", "-o", "/dev/null", "-P", fault, "-e", "trace=" + calls, "-e", $"inject={calls}:signal=KILL", .. game];
        var start = new ProcessStartInfo(line[0], line[1..]) { RedirectStandardOutput = true, RedirectStandardError = true };
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        var watch = Stopwatch.StartNew();
        while (!process.WaitForExit(5))
        {
            if (killWhen?.Invoke() == true) process.Kill(entireProcessTree: true);
            if (watch.Elapsed > TimeSpan.FromSeconds(60))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException("UpdateRunner did not end: " + output.Result);
            }
        }
        return (process.ExitCode, output.Result + errors.Result);
    }

    static IEnumerable<(string name, string md5)> Entries(byte[] archive)
    {
        using var zip = new ZipArchive(new MemoryStream(archive));
        foreach (var entry in zip.Entries.OrderBy(e => e.Name, StringComparer.Ordinal))
        {
            using var stream = entry.Open();
            using var bytes = new MemoryStream();
            stream.CopyTo(bytes);
            yield return (entry.Name, ContentServer.Md5(bytes.ToArray()));
        }
    }

    static bool CanTrace()
    {
        try
        {
            using var probe = Process.Start(new ProcessStartInfo("strace", ["-f", "-qq", "-o", "/dev/null", "true"]) { RedirectStandardError = true })!;
            probe.WaitForExit();
            return probe.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    public void Dispose() => Directory.Delete(folder, true);
}
