using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using GameFramework;
using Serilog;

namespace Client.Bench;

/// <summary>
/// What one log call costs the main thread, sustained over a million lines that must all reach the file:
/// our engine log into the log manager's queue and writer thread, against Serilog's file sink behind its
/// async sink (blocking when full, so it loses nothing), once with its default buffer and once with room
/// for a whole run.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
public class LogCallBench
{
    const int Lines = 1_000_000;

    readonly string[] messages = Enumerable.Range(0, 1024)
        .Select(i => $"[MarchSystem.Tick] march {i} reached cell ({i * 7 % 1200}, {i * 13 % 1200})").ToArray();

    string folder = "";
    string path = "";
    long logged;
    SceneObject? logOwner;
    Serilog.Core.Logger? serilog;

    [GlobalSetup(Target = nameof(OurLogCall))]
    public void SetUpOurs()
    {
        Prepare("ours");
        EngineLog.WriteToConsole = false;
        Application.IsDevelopmentBuild = true;
        AppFolders.PersistentFolder = folder;
        _ = new EngineRuntime();
        var core = Core.Instance;
        core.CoreObject = logOwner = new SceneObject("GameMain");
        logOwner.AddComponent<LogManager>();
        path = GameBaseConfig.LocalLogPathName;
    }

    [GlobalSetup(Target = nameof(SerilogDefaultBuffer))]
    public void SetUpSerilogDefault() => SetUpSerilog(10_000);

    [GlobalSetup(Target = nameof(SerilogRunSizedBuffer))]
    public void SetUpSerilogRunSized() => SetUpSerilog(Lines);

    void SetUpSerilog(int bufferSize)
    {
        Prepare("serilog");
        path = Path.Combine(folder, "game_serilog.log");
        serilog = new LoggerConfiguration()
            .MinimumLevel.Verbose()
            .WriteTo.Async(a => a.File(path, outputTemplate: "[{Timestamp:o}][{Level}]:{Message:lj}{NewLine}", buffered: true),
                bufferSize: bufferSize, blockWhenFull: true)
            .CreateLogger();
    }

    void Prepare(string name)
    {
        folder = Path.Combine(Path.GetTempPath(), $"logbench-{name}-{Environment.ProcessId}");
        Directory.CreateDirectory(folder);
    }

    [Benchmark(OperationsPerInvoke = Lines)]
    public void OurLogCall()
    {
        for (var i = 0; i < Lines; i++) EngineLog.Log(messages[i & 1023]);
        logged += Lines;
    }

    [Benchmark(OperationsPerInvoke = Lines, Baseline = true)]
    public void SerilogDefaultBuffer() => SerilogLines();

    [Benchmark(OperationsPerInvoke = Lines)]
    public void SerilogRunSizedBuffer() => SerilogLines();

    void SerilogLines()
    {
        for (var i = 0; i < Lines; i++) serilog!.Information("{Message:l}", messages[i & 1023]);
        logged += Lines;
    }

    /// <summary>Closes the log (which writes whatever is queued) and counts the lines that reached the file.</summary>
    [GlobalCleanup]
    public void CountLines()
    {
        if (logOwner != null) EngineObject.DestroyImmediate(logOwner);
        serilog?.Dispose();
        long inFile = 0;
        using (var reader = new StreamReader(path))
            while (reader.ReadLine() != null) inFile++;
        Console.WriteLine($"// lines logged {logged}, lines in the file {inFile}, lost {logged - inFile}");
        Directory.Delete(folder, true);
    }
}
