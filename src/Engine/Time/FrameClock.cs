namespace Engine;

/// <summary>
/// One clock drives game (scaled), unscaled and real time. Read once per frame so every caller
/// in a frame sees the same values.
/// </summary>
public sealed class FrameClock
{
    readonly IClockSource source;
    readonly double startedAt;
    double lastFrameAt;
    float timeScale = 1f;
    double levelLoadedAt;

    public FrameClock(IClockSource source)
    {
        this.source = source;
        startedAt = lastFrameAt = source.Now;
    }

    public IClockSource Source => source;

    /// <summary>A long hitch is not replayed whole: game and unscaled deltas are capped here.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The longest step a particle system simulates in one go; a longer frame is split.</summary>
    public float MaximumParticleDeltaTime { get; set; } = 0.03f;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    public double GameTime { get; private set; }
    public double UnscaledTime { get; private set; }
    public double FixedTime { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public int FrameCount { get; private set; }
    internal bool InFixedStep { get; set; }

    /// <summary>Game time since the last scene loaded in place of the others.</summary>
    public double TimeSinceLevelLoad => GameTime - levelLoadedAt;

    /// <summary>Seconds since start-up on the real clock, read fresh on every call.</summary>
    public double RealTimeSinceStartup => source.Now - startedAt;

    /// <summary>A cheap fresh reading of the real clock, late by up to <see cref="CoarseRealTimeLag"/>; compare it only with itself.</summary>
    public double CoarseRealTime => source.CoarseNow;

    public double CoarseRealTimeLag => source.CoarseLag;

    internal void BeginFrame()
    {
        var now = source.Now;
        var raw = (float)(now - lastFrameAt);
        lastFrameAt = now;
        UnscaledDeltaTime = Math.Min(raw, MaximumDeltaTime);
        DeltaTime = UnscaledDeltaTime * timeScale;
        UnscaledTime += UnscaledDeltaTime;
        GameTime += DeltaTime;
        FrameCount++;
    }

    /// <summary>How many fixed steps the game time elapsed since the last one asks for.</summary>
    internal int FixedStepsDue()
    {
        if (FixedDeltaTime <= 0) return 0;
        var steps = (int)((GameTime - FixedTime) / FixedDeltaTime + 1e-9);
        return Math.Max(steps, 0);
    }

    internal void AdvanceFixed() => FixedTime += FixedDeltaTime;

    internal void MarkLevelLoaded() => levelLoadedAt = GameTime;
}
