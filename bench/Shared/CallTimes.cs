using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;

namespace Bench;

/// <summary>
/// The time of each single call (a frame, a read), for its true percentiles: the summary's statistics are of
/// iteration means, in which one slow frame among fast ones disappears. Beside the wall-clock time it keeps the
/// calling thread's own CPU time, which a machine busy with other work does not stretch: the two apart show what
/// the call did and what it waited for. Only the calls of the measured iterations count: the pilot's and the
/// warm-up's, some of them in code not yet fully compiled, would fill the slow end. The room for the calls is taken
/// up front, so recording allocates nothing while the benchmark is measured; past it the oldest calls give way.
/// </summary>
public sealed class CallTimes(int capacity = 1 << 16)
{
    readonly long[] wall = new long[capacity];
    readonly long[] cpu = new long[capacity];
    long count, startedWall, startedCpu;

    public long Count => count;

    public void Start()
    {
        startedCpu = ThreadCpuNanoseconds();
        startedWall = Stopwatch.GetTimestamp();
    }

    public void Stop()
    {
        if (!MeasuredIterations.Now) return;
        var at = count++ % wall.Length;
        wall[at] = (long)Stopwatch.GetElapsedTime(startedWall).TotalNanoseconds;
        cpu[at] = ThreadCpuNanoseconds() - startedCpu;
    }

    /// <summary>A summary line: how many calls, and of each clock the median, the 99th percentile and the slowest, in milliseconds.</summary>
    public string Report(string what)
    {
        var kept = (int)Math.Min(count, wall.Length);
        if (kept == 0) return $"// {what}: no calls";
        return $"// {what}: {count} calls; wall {Percentiles(wall, kept)}; thread CPU {Percentiles(cpu, kept)}";
    }

    static string Percentiles(long[] nanoseconds, int kept)
    {
        var sorted = nanoseconds[..kept];
        Array.Sort(sorted);
        // Nearest rank: the smallest time that at least p of the calls do not exceed.
        double At(double p) => sorted[Math.Clamp((int)Math.Ceiling(p * kept) - 1, 0, kept - 1)] / 1e6;
        return $"p50 {At(0.50):0.00} ms, p99 {At(0.99):0.00} ms, slowest {sorted[^1] / 1e6:0.00} ms";
    }

    /// <summary>Whether a measured iteration runs: the benchmark engine tells listeners in its process when each starts and stops.</summary>
    sealed class MeasuredIterations : EventListener
    {
        public static volatile bool Now;

        // Listeners stay registered until disposed: the one made here hears the engine for the whole run.
        static MeasuredIterations() => _ = new MeasuredIterations();

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "BenchmarkDotNet.EngineEventSource") EnableEvents(source, EventLevel.Verbose);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName == "WorkloadActualStart") Now = true;
            else if (e.EventName == "WorkloadActualStop") Now = false;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    const int ThreadCpuClock = 3;

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    static long ThreadCpuNanoseconds() => ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1_000_000_000 + t.Nanoseconds : 0;
}
