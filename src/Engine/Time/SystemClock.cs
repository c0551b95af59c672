using System.Diagnostics;

namespace Engine;

public sealed class SystemClock : IClockSource
{
    readonly long start = Stopwatch.GetTimestamp();

    public double Now => (Stopwatch.GetTimestamp() - start) / (double)Stopwatch.Frequency;

    /// <summary>The system's tick count: a few nanoseconds against tens for the precise counter.</summary>
    public double CoarseNow => Environment.TickCount64 / 1000.0;

    /// <summary>The tick count advances in steps of the system timer: up to 15.6 ms on Windows, 10 ms or less on Linux.</summary>
    public double CoarseLag => 0.02;
}
