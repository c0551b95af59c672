namespace ZORizadizav;

/// <summary>Stand-in for the resource module's settings until its own issue comes.</summary>
public static class ResModule
{
    /// <summary>Seconds an unused loader stays before it is disposed.</summary>
    public static float LoaderDisposeTime = 5f;

    /// <summary>Seconds between checks for loaders to dispose.</summary>
    public static float CheckResDisposeInterval = 5f;

    public static eLogLevel LogLevel = eLogLevel.Debug;
}
