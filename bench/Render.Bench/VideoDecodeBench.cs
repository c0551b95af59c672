using System.Diagnostics;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using ContentBuild;
using Engine;
using Engine.Desktop;

namespace Render.Bench;

/// <summary>
/// A 10-s 1920 x 1080 clip at 30 pictures per second played through the video player on the ffmpeg backend, paced by
/// real time as the game plays it, against ffmpeg decoding the same file to nothing as the baseline. The time column
/// is wall time (the player takes the clip's 10 s by design); what counts is the CPU time each uses, printed at the
/// end with the pictures the player showed.
/// </summary>
public class VideoDecodeBench
{
    string clip = null!;
    readonly List<(double self, double children, long shown, long last)> playerRuns = new();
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
    public void FfmpegToNull()
    {
        var before = Cpu();
        var start = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "-nostdin", "-v", "error", "-i", "file:" + clip, "-f", "null", "-" }) start.ArgumentList.Add(a);
        using var ffmpeg = Process.Start(start)!;
        ffmpeg.StandardError.ReadToEnd();
        ffmpeg.WaitForExit();
        var after = Cpu();
        ffmpegRuns.Add(after.children - before.children);
    }

    [Benchmark]
    public void Player()
    {
        var runtime = new EngineRuntime(new SystemClock());
        VideoPlayer.SetBackend(runtime, new FfmpegVideoBackend());
        var player = new SceneObject("movie").AddComponent<VideoPlayer>();
        var done = false;
        long shown = 0, lastFrame = -1;
        player.Finished += _ => done = true;
        player.ErrorReceived += (_, reason) => throw new InvalidOperationException(reason);
        var before = Cpu();
        if (!player.Open(clip, autoStart: true)) throw new InvalidOperationException("the clip did not open");
        var watch = Stopwatch.StartNew();
        while (!done)
        {
            var frameStart = watch.Elapsed.TotalSeconds;
            runtime.RunFrame();
            if (player.Frame != lastFrame)
            {
                lastFrame = player.Frame;
                shown++;
            }
            var wait = 1.0 / 60 - (watch.Elapsed.TotalSeconds - frameStart);
            if (wait > 0.001) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
        var after = Cpu();
        playerRuns.Add((after.self - before.self, after.children - before.children, shown, lastFrame));
        runtime.Shutdown();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (ffmpegRuns.Count > 0) Console.WriteLine($"// ffmpeg to null: CPU {ffmpegRuns.Average():F2} s per clip over {ffmpegRuns.Count} runs");
        if (playerRuns.Count > 0)
            Console.WriteLine($"// player: CPU {playerRuns.Average(r => r.self + r.children):F2} s per clip ({playerRuns.Average(r => r.self):F2} s this process, {playerRuns.Average(r => r.children):F2} s its decoders) over {playerRuns.Count} runs; " +
                $"pictures shown {playerRuns.Min(r => r.shown)} to {playerRuns.Max(r => r.shown)} of 300, last picture {playerRuns.Min(r => r.last)}");
    }
}
