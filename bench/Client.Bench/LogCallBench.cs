using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using GameFramework;
using Serilog;

namespace Client.Bench;

/// <summary>
/// Ten million log lines from the main thread until every one is in the file: the log manager from its creation
/// until it is destroyed (its writer has then closed the file), against Serilog's file sink behind its async sink,
/// which blocks when its buffer is full and so loses nothing, until the logger is disposed. Each operation is
/// one line. After each run the lines in the file are counted; the process's peak working set shows the memory.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
public class LogCallBench
{
    const int Lines = 10_000_000;

    readonly string[] messages = Enumerable.Range(0, 1024)
        .Select(i => $"[MarchSystem.Tick] march {i} reached cell ({i * 7 % 1200}, {i * 13 % 1200})").ToArray();

    string folder = "";
    string path = "";
    long logged, lost;

    [GlobalSetup(Target = nameof(LogManagerToFile))]
    public void SetUpOurs()
    {
        Prepare("ours");
        EngineLog.WriteToConsole = false;
        Application.IsDevelopmentBuild = true;
        AppFolders.PersistentFolder = folder;
        _ = new EngineRuntime();
        path = GameBaseConfig.LocalLogPathName;
    }

    [GlobalSetup(Target = nameof(SerilogToFile))]
    public void SetUpSerilog()
    {
        Prepare("serilog");
        path = Path.Combine(folder, "game_serilog.log");
    }

    void Prepare(string name)
    {
        folder = Path.Combine(Path.GetTempPath(), $"logbench-{name}-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
    }

    [Benchmark(OperationsPerInvoke = Lines)]
    public void LogManagerToFile()
    {
        var owner = new SceneObject("GameMain");
        Core.Instance.CoreObject = owner;
        owner.AddComponent<LogManager>();
        for (var i = 0; i < Lines; i++) EngineLog.Log(messages[i & 1023]);
        EngineObject.DestroyImmediate(owner);
    }

    [Benchmark(OperationsPerInvoke = Lines, Baseline = true)]
    public void SerilogToFile()
    {
        File.Delete(path);
        using var serilog = new LoggerConfiguration()
            .MinimumLevel.Verbose()
            .WriteTo.Async(a => a.File(path, outputTemplate: "[{Timestamp:o}][{Level}]:{Message:lj}{NewLine}", buffered: true),
                blockWhenFull: true)
            .CreateLogger();
        for (var i = 0; i < Lines; i++) serilog.Information("{Message:l}", messages[i & 1023]);
    }

    [IterationCleanup]
    public void CountLines()
    {
        long inFile = 0;
        using (var reader = new StreamReader(path))
            for (var l = reader.ReadLine(); l != null; l = reader.ReadLine())
                if (l.Contains("[MarchSystem.Tick]", StringComparison.Ordinal)) inFile++;
        logged += Lines;
        lost += Math.Max(0, Lines - inFile);
    }

    [GlobalCleanup]
    public void Report()
    {
        Console.WriteLine($"// lines logged {logged}, lines lost {lost}, peak working set {Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024)} MB");
        Directory.Delete(folder, true);
    }
}
