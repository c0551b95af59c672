using System.Diagnostics;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using ContentBuild;
using Engine;
using Engine.Desktop;

namespace Render.Bench;

/// <summary>
/// A 10-s 1920 x 1080 clip at 30 pictures per second played through the video player on the ffmpeg backend, paced by
/// real time as the game plays it, decoded in process and, as the fallback does it, through the ffmpeg program,
/// against ffmpeg decoding the same file to nothing as the baseline. The time column is wall time (the player takes
/// the clip's 10 s by design); what counts is the CPU time each uses, printed at the end against the baseline's with
/// the pictures the player showed, how late the latest came and the longest game frame, which tells a late game from
/// a late decoder.
/// </summary>
public class VideoDecodeBench
{
    string clip = null!;
    readonly Dictionary<string, List<(double self, double children, long shown, long last, double late, double gap)>> playerRuns = new();
    readonly List<double> ffmpegRuns = new();

    [GlobalSetup]
    public void Setup()
    {
        EngineLog.WriteToConsole = false;
        clip = PatternMovie.Cached(Path.Combine(Path.GetTempPath(), "vantor-test-clips"), out var error, seconds: 10)
            ?? throw new InvalidOperationException(error);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct Rusage
    {
        public long UserSeconds, UserMicros, SystemSeconds, SystemMicros;
        [MarshalAs(UnmanagedType.ByValArray, SizeConst = 14)] public long[] Rest;
    }

    [DllImport("libc")]
    static extern int getrusage(int who, out Rusage usage);

    /// <summary>CPU seconds of this process and of its children that have ended, so far.</summary>
    static (double self, double children) Cpu()
    {
        getrusage(0, out var self);
        getrusage(-1, out var children);
        static double S(Rusage r) => r.UserSeconds + r.SystemSeconds + (r.UserMicros + r.SystemMicros) / 1e6;
        return (S(self), S(children));
    }

    [Benchmark(Baseline = true)]
    public void FfmpegToNull() => ffmpegRuns.Add(FfmpegCpu());

    /// <summary>CPU seconds ffmpeg takes to decode the clip to nothing.</summary>
    double FfmpegCpu()
    {
        var before = Cpu();
        var start = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "-nostdin", "-v", "error", "-i", "file:" + clip, "-f", "null", "-" }) start.ArgumentList.Add(a);
        using var ffmpeg = Process.Start(start)!;
        ffmpeg.StandardError.ReadToEnd();
        ffmpeg.WaitForExit();
        return Cpu().children - before.children;
    }

    [Benchmark]
    public void Player() => Play("player, in process", new FfmpegVideoBackend());

    [Benchmark]
    public void PlayerThroughProgram() => Play("player, through the program", new FfmpegVideoBackend(libraryFolder: "/no-such-libraries"));

    void Play(string name, FfmpegVideoBackend backend)
    {
        var runtime = new EngineRuntime(new SystemClock());
        VideoPlayer.SetBackend(runtime, backend);
        var player = new SceneObject("movie").AddComponent<VideoPlayer>();
        var done = false;
        long shown = 0, lastFrame = -1;
        double late = 0, gap = 0, lastStart = 0;
        player.Finished += _ => done = true;
        player.ErrorReceived += (_, reason) => throw new InvalidOperationException(reason);
        var before = Cpu();
        if (!player.Open(clip, autoStart: true)) throw new InvalidOperationException("the clip did not open");
        var watch = Stopwatch.StartNew();
        while (!done)
        {
            var frameStart = watch.Elapsed.TotalSeconds;
            if (lastStart > 0) gap = Math.Max(gap, frameStart - lastStart);
            lastStart = frameStart;
            runtime.RunFrame();
            if (player.Frame != lastFrame && player.IsOpen)
            {
                lastFrame = player.Frame;
                shown++;
                late = Math.Max(late, player.Time - lastFrame / 30.0);
            }
            var wait = 1.0 / 60 - (watch.Elapsed.TotalSeconds - frameStart);
            if (wait > 0.001) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
        var after = Cpu();
        if (!playerRuns.TryGetValue(name, out var runs)) playerRuns[name] = runs = new();
        runs.Add((after.self - before.self, after.children - before.children, shown, lastFrame, late, gap));
        runtime.Shutdown();
    }

    /// <summary>
    /// Each benchmark runs in a process of its own, so a player's ends by timing ffmpeg to null three times more right
    /// there, for a ratio taken side by side.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        if (ffmpegRuns.Count > 0) Console.WriteLine($"// ffmpeg to null: CPU {ffmpegRuns.Average():F2} s per clip over {ffmpegRuns.Count} runs");
        foreach (var (name, runs) in playerRuns)
        {
            var baseline = Enumerable.Range(0, 3).Select(_ => FfmpegCpu()).Average();
            var cpu = runs.Average(r => r.self + r.children);
            Console.WriteLine($"// {name}: CPU {cpu:F2} s per clip ({runs.Average(r => r.self):F2} s this process, {runs.Average(r => r.children):F2} s its decoders) over {runs.Count} runs, " +
                $"{cpu / baseline:F2} x ffmpeg to null's {baseline:F2} s beside it; pictures shown {runs.Min(r => r.shown)} to {runs.Max(r => r.shown)} of 300, " +
                $"last picture {runs.Min(r => r.last)}, the latest {runs.Max(r => r.late) * 1000:F0} ms after its time, the longest game frame {runs.Max(r => r.gap) * 1000:F0} ms");
        }
    }
}
