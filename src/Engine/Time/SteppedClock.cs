namespace Engine;

/// <summary>A clock that moves only when told: tests step frames and time, never sleep.</summary>
public sealed class SteppedClock : IClockSource
{
    public double Now { get; private set; }

    /// <summary>How far each frame moves the clock when the host steps it.</summary>
    public double FrameStep { get; set; } = 1.0 / 60.0;

    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds));
        Now += seconds;
    }
}
