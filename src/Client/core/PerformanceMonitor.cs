/*
 * Counts frames in Update and turns them into whole-number rates over unscaled time. Begin resets
 * all results and End merely stops the counting, so the last figures stay readable after it.
 */
using Engine;

/// <summary>Average, lowest and highest frame rates between Begin and End, measured in windows of just over half a second.</summary>
public sealed class PerformanceMonitor : Component
{
    const float Window = 0.5f;

    public int maxFps;
    public int minFps;
    public int averageFps;
    public float duration;
    bool isBegin;
    int totalFrameAccumulator;
    int frameAccumulator;
    float deltaTime;

    protected override void OnEnable() => Begin();

    protected override void OnDisable() => End();

    public void Begin()
    {
        duration = 0;
        deltaTime = 0;
        averageFps = 0;
        maxFps = 0;
        // Starts at the top so that the first closed window lowers it; until then it reads
        // int.MaxValue.
        minFps = int.MaxValue;
        totalFrameAccumulator = 0;
        frameAccumulator = 0;
        isBegin = true;
    }

    public void End() => isBegin = false;

    protected override void Update()
    {
        if (!isBegin) return;
        totalFrameAccumulator++;
        frameAccumulator++;
        deltaTime += Time.UnscaledDeltaTime;
        if (deltaTime <= Window) return;
        // Only closed windows enter the results: 31 frames over 0.62 s give a rate of 50.
        duration += deltaTime;
        averageFps = (int)MathF.Round(totalFrameAccumulator / duration);
        var rate = (int)MathF.Round(frameAccumulator / deltaTime);
        maxFps = Math.Max(maxFps, rate);
        minFps = Math.Min(minFps, rate);
        frameAccumulator = 0;
        deltaTime = 0;
    }
}
