namespace Engine;

/// <summary>The current runtime's clock, as game code reads it.</summary>
public static class Time
{
    static FrameClock Clock => EngineRuntime.Current.Clock;

    public static float GameTime => (float)Clock.GameTime;
    public static float UnscaledTime => (float)Clock.UnscaledTime;
    public static float RealTimeSinceStartup => (float)Clock.RealTimeSinceStartup;
    public static double RealTimeSinceStartupAsDouble => Clock.RealTimeSinceStartup;

    /// <summary>The scripts' spelling: they set march start times on this clock.</summary>
    public static float realtimeSinceStartup => RealTimeSinceStartup;
    public static double CoarseRealTime => Clock.CoarseRealTime;
    public static double CoarseRealTimeLag => Clock.CoarseRealTimeLag;
    public static float FixedTime => (float)Clock.FixedTime;
    public static float TimeSinceLevelLoad => (float)Clock.TimeSinceLevelLoad;

    /// <summary>Inside a fixed step this is the fixed step, as physics code expects.</summary>
    public static float DeltaTime => Clock.InFixedStep ? Clock.FixedDeltaTime : Clock.DeltaTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static int FrameCount => Clock.FrameCount;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    public static float FixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set => Clock.FixedDeltaTime = value;
    }

    public static float MaximumParticleDeltaTime
    {
        get => Clock.MaximumParticleDeltaTime;
        set => Clock.MaximumParticleDeltaTime = value;
    }

    public static float MaximumDeltaTime
    {
        get => Clock.MaximumDeltaTime;
        set => Clock.MaximumDeltaTime = value;
    }
}
