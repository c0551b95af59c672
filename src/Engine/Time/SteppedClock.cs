namespace Engine;

/// <summary>A clock that moves only when told, so frames and time step without waiting.</summary>
public sealed class SteppedClock : IClockSource
{
    public double Now { get; private set; }

    /// <summary>How far each frame moves the clock when the host steps it.</summary>
    public double FrameStep { get; set; } = 1.0 / 60.0;

    /// <summary>0: the cheap reading is exact. Otherwise it moves in steps of this many seconds, as a system timer does.</summary>
    public double CoarseStep { get; set; }

    public double CoarseNow => CoarseStep > 0 ? Math.Floor(Now / CoarseStep) * CoarseStep : Now;

    public double CoarseLag => CoarseStep;

    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds));
        Now += seconds;
    }
}
