namespace Engine;

/// <summary>Where the frame clock reads real seconds from: the system, or a test that steps it.</summary>
public interface IClockSource
{
    double Now { get; }
}
