namespace Engine;

/// <summary>Where the frame clock reads real seconds from: the system, or a clock stepped by hand.</summary>
public interface IClockSource
{
    double Now { get; }

    /// <summary>
    /// Seconds on a reading that costs less than <see cref="Now"/>, for budgets checked after every small piece of
    /// work; it may run late by up to <see cref="CoarseLag"/>, and only differences of two readings mean anything.
    /// </summary>
    double CoarseNow => Now;

    double CoarseLag => 0;
}
