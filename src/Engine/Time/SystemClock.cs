using System.Diagnostics;

namespace Engine;

public sealed class SystemClock : IClockSource
{
    readonly long start = Stopwatch.GetTimestamp();

    public double Now => (Stopwatch.GetTimestamp() - start) / (double)Stopwatch.Frequency;
}
