using System.Diagnostics;
using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Engine;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Online.Bench;

/// <summary>
/// A large file served by Kestrel on loopback, fetched by the resumable download with frames stepped as fast as they
/// go, against curl fetching the same address. The download once without a digest (the transfer alone, as curl does
/// it) and once verifying its MD5 as the hot update does. The allocations count every thread of this process, the
/// server's included; the peak working set of each size is printed at the end of its run.
/// </summary>
[MemoryDiagnoser]
public class LargeFileDownloadBench
{
    [Params(50, 200)]
    public int Megabytes;

    string folder = "";
    string url = "";
    string hash = "";
    WebApplication? server;
    EngineRuntime? runtime;
    readonly LargeFileDownload download = new();

    [GlobalSetup]
    public void SetUp()
    {
        folder = Directory.CreateTempSubdirectory("online-bench-").FullName;
        var source = Path.Combine(folder, "archive.zip");
        WriteNoise(source, Megabytes * 1024 * 1024);
        using (var file = File.OpenRead(source)) hash = Convert.ToHexStringLower(MD5.HashData(file));

        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        server = builder.Build();
        server.MapGet("/archive.zip", () => Results.File(source, "application/zip", enableRangeProcessing: true));
        server.StartAsync().GetAwaiter().GetResult();
        url = server.Urls.First() + "/archive.zip";

        EngineLog.WriteToConsole = false;
        EngineLog.MessageLogged += (message, _, type) =>
        {
            if (type is LogType.Error or LogType.Exception) Console.Error.WriteLine(message);
        };
        AppFolders.PersistentFolder = Path.Combine(folder, "persistent");
        runtime = new EngineRuntime();
    }

    /// <summary>Written a megabyte at a time, so the set-up does not raise the peak the runs are judged by.</summary>
    static void WriteNoise(string path, int length)
    {
        var random = new Random(length);
        var chunk = new byte[1024 * 1024];
        using var file = File.Create(path);
        for (var left = length; left > 0; left -= chunk.Length)
        {
            random.NextBytes(chunk);
            file.Write(chunk, 0, Math.Min(left, chunk.Length));
        }
    }

    string Target(string name) => Path.Combine(folder, name);

    [Benchmark(Baseline = true)]
    public void Curl()
    {
        using var curl = Process.Start(new ProcessStartInfo("curl", ["-s", "-o", Target("curl.zip"), url]) { UseShellExecute = false })!;
        curl.WaitForExit();
        if (curl.ExitCode != 0) throw new InvalidOperationException("curl failed: " + curl.ExitCode);
    }

    [Benchmark]
    public void Download() => Fetch("");

    [Benchmark]
    public void DownloadVerified() => Fetch(hash);

    void Fetch(string expected)
    {
        FileDownloadState? end = null;
        download.Download(url, Target("download.zip"), "1.0.0.2", expected, DownloadType.Zip, (_, state, _, _) => end = state, null, false);
        while (end == null) runtime!.RunFrame();
        if (end != FileDownloadState.Finished) throw new InvalidOperationException("the download ended " + end);
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        Console.WriteLine($"// {Megabytes} MB: peak working set {Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024)} MB");
        server?.StopAsync().GetAwaiter().GetResult();
        Directory.Delete(folder, true);
    }
}
