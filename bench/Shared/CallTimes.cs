using System.Diagnostics;

namespace Bench;

/// <summary>
/// The time of each single call (a frame, a read), for its true percentiles: the summary's statistics are of
/// iteration means, in which one slow frame among fast ones disappears. The room for the calls is taken up front, so
/// recording allocates nothing while the benchmark is measured; past it the oldest calls give way.
/// </summary>
public sealed class CallTimes(int capacity = 1 << 18)
{
    readonly long[] ticks = new long[capacity];
    long count, started;

    public void Start() => started = Stopwatch.GetTimestamp();

    public void Stop() => ticks[count++ % ticks.Length] = Stopwatch.GetTimestamp() - started;

    /// <summary>A summary line of the calls so far: how many, the median, the 99th percentile and the slowest, in milliseconds.</summary>
    public string Report(string what)
    {
        var kept = (int)Math.Min(count, ticks.Length);
        if (kept == 0) return $"// {what}: no calls";
        var sorted = ticks[..kept];
        Array.Sort(sorted);
        double Ms(long t) => t * 1000.0 / Stopwatch.Frequency;
        // Nearest rank: the smallest time that at least p of the calls do not exceed.
        double At(double p) => Ms(sorted[Math.Clamp((int)Math.Ceiling(p * kept) - 1, 0, kept - 1)]);
        return $"// {what}: {count} calls; p50 {At(0.50):0.00} ms, p99 {At(0.99):0.00} ms, slowest {Ms(sorted[^1]):0.00} ms";
    }
}
