using System.Diagnostics;
using DevServer;
using UpdateRunner;

namespace Client.Tests.Online;

/// <summary>
/// A killed process must never stop the game from starting. UpdateRunner (the game's start, pressing Update) is killed
/// at one point of the update, then started again: the second run completes the update, and at each start the
/// hot-update bundle folder held one version's files. Version 1.0.2.1 brings 33 bundles into the empty folder (the
/// staging folder takes its place whole); 1.0.2.2 changes five of them (they move in one by one). The kill points inside
/// the install are the system calls that begin each step, killed from outside by strace, so they are exact.
/// </summary>
public sealed class UpdateCrashTests : IDisposable
{
    const int Parts = 30;

    readonly string folder = Directory.CreateTempSubdirectory("update-crash-").FullName;
    readonly string content, updates, package, data;

    public UpdateCrashTests()
    {
        content = Path.Combine(folder, "content");
        updates = Path.Combine(folder, "updates");
        package = Path.Combine(folder, "package");
        data = Path.Combine(folder, "data");
        UpdatePackage.WriteContent(content);
        for (var i = 0; i < Parts; i++) UpdatePackage.Write(Path.Combine(updates, "1.0.2.1", $"part{i:D2}", "text.txt"), $"part {i}");
        // Large enough to watch the download.
        var noise = new byte[96 * 1024];
        new Random(3).NextBytes(noise);
        Directory.CreateDirectory(Path.Combine(updates, "1.0.2.1", "noise"));
        File.WriteAllBytes(Path.Combine(updates, "1.0.2.1", "noise", "noise.bytes"), noise);
        for (var i = 0; i < 3; i++) UpdatePackage.Write(Path.Combine(updates, "1.0.2.2", $"part{i:D2}", "text.txt"), $"part {i}, changed");
        UpdatePackage.Build(package, content);
    }

    string Hot => Path.Combine(data, "hotres");
    string Bundles => Path.Combine(Hot, "assetbundles");
    string Staging => Path.Combine(Hot, HotfixLoader.StagingFolderName);
    bool Journal => File.Exists(Path.Combine(Hot, HotfixLoader.JournalFileName));
    static int Count(string folder) => Directory.Exists(folder) ? Directory.GetFiles(folder).Length : 0;

    /// <summary>Where the first run dies, and which version's files the next start must find: none, the first or both.</summary>
    public static TheoryData<string, int> KillPoints => new()
    {
        { "mid-download", 0 },
        { "after the digest check", 0 },
        { "mid-unpack", 0 },
        { "as the staging folder takes the bundle folder's place", 1 },
        { "before the version is recorded", 1 },
        { "mid-move", 2 },
    };

    [SkippableTheory]
    [MemberData(nameof(KillPoints))]
    public void A_run_killed_during_the_update_leaves_one_version_and_the_next_run_completes_it(string killPoint, int versionsAtRestart)
    {
        Skip.IfNot(CanTrace(), "strace cannot trace child processes here");
        using var server = UpdateServer.Start(new UpdateServerOptions
        {
            Port = 0, Content = content, Updates = updates, Package = null, Built = null, Rate = killPoint == "mid-download" ? 120_000 : 0,
        });
        var (first, second) = (server.Archives[0], server.Archives[1]);
        var states = new[] { "-", UpdatePackage.Installed(first), UpdatePackage.Installed(first, second) };

        var (fault, calls) = killPoint switch
        {
            "after the digest check" => (Staging, "mkdir"),
            "mid-unpack" => (Path.Combine(Staging, first.Files[16]), "openat"),
            // Renames are matched by the path they take: strace's path filter reads the first path of a rename.
            "as the staging folder takes the bundle folder's place" => (Staging, "rename,renameat,renameat2"),
            "before the version is recorded" => (Path.Combine(Hot, HotfixLoader.LocalResVersionFileName + ".tmp"), "rename,renameat,renameat2"),
            "mid-move" => (Path.Combine(Staging, second.Files[2]), "rename,renameat,renameat2"),
            _ => (null, null),
        };
        var killed = Run(server, fault, calls, killWhen: fault == null ? () => server.Sent > first.Bytes.Length / 3 : null);
        Assert.True(killed.code == 137, $"the first run was not killed: exit {killed.code}\n{killed.output}");
        Assert.Equal(["-"], StartStates(killed.output));

        // The kill came where it was meant to.
        switch (killPoint)
        {
            case "mid-download":
                Assert.False(Directory.Exists(Staging));
                break;
            case "after the digest check":
                Assert.Equal(first.Bytes.Length, new FileInfo(Directory.GetFiles(Hot, "*.zip").Single()).Length);
                Assert.False(Directory.Exists(Staging));
                break;
            case "mid-unpack":
                Assert.Equal((16, false), (Count(Staging), Journal));
                break;
            case "as the staging folder takes the bundle folder's place":
                Assert.Equal((first.Files.Count, true, false), (Count(Staging), Journal, Directory.Exists(Bundles)));
                break;
            case "before the version is recorded":
                Assert.Equal((first.Files.Count, true), (Count(Bundles), Journal));
                Assert.False(File.Exists(Path.Combine(Hot, HotfixLoader.LocalResVersionFileName)));
                break;
            case "mid-move":
                Assert.Equal((second.Files.Count - 2, true), (Count(Staging), Journal));
                break;
        }

        var again = Run(server, null, null, null);
        Assert.True(again.code == 0, $"the second run did not complete: exit {again.code}\n{again.output}");
        // A committed install is finished before anything reads the folder; an uncommitted one is dropped.
        Assert.Equal([states[versionsAtRestart]], StartStates(again.output));
        Assert.Equal("1.0.2.2", File.ReadAllText(Path.Combine(Hot, HotfixLoader.LocalResVersionFileName)));
        Assert.Equal(states[2], UpdatePlayer.Listing(Bundles));
        Assert.Equal(["assetbundles", HotfixLoader.LocalResVersionFileName], Directory.GetFileSystemEntries(Hot).Select(Path.GetFileName).Order());
    }

    /// <summary>What the runs printed of the bundle folder at their start.</summary>
    static List<string> StartStates(string output) =>
        output.Split('\n').Where(l => l.StartsWith("UpdateRunner: bundles ", StringComparison.Ordinal)).Select(l => l["UpdateRunner: bundles ".Length..].TrimEnd()).ToList();

    /// <summary>One run of UpdateRunner, under strace when a fault is given; its exit code and output.</summary>
    (int code, string output) Run(UpdateServer server, string? fault, string? calls, Func<bool>? killWhen)
    {
        var runner = Path.Combine(AppContext.BaseDirectory, "UpdateRunner.dll");
        string[] game = ["dotnet", runner, "--update-url", server.ManifestUrl, "--data", data, "--package", package];
        string[] line = fault == null ? game : ["strace", "-f", "-qq", "-o", "/dev/null", "-P", fault, "-e", "trace=" + calls, "-e", $"inject={calls}:signal=KILL", .. game];
        using var process = Process.Start(new ProcessStartInfo(line[0], line[1..]) { RedirectStandardOutput = true, RedirectStandardError = true })!;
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
