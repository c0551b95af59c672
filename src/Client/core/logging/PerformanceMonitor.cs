/*
 * Counts frames in Update and turns them into rates each time a window closes. Enabling the
 * component calls Begin, which clears the earlier results; disabling it calls End, which only
 * stops counting and leaves the results readable.
 */
using Engine;
using Lua;

/// <summary>Average, lowest and highest frame rates between Begin and End, measured in windows of just over half a second.</summary>
[ScriptVisible(Members = ScriptMembers.Listed)]
public sealed class PerformanceMonitor : Component
{
    const float Window = 0.5f;

    [ScriptVisible]
    public int maxFps;
    [ScriptVisible]
    public int minFps;
    [ScriptVisible]
    public int averageFps;
    [ScriptVisible]
    public float duration;
    bool isBegin;
    int totalFrameAccumulator;
    int frameAccumulator;
    float deltaTime;

    protected override void OnEnable() => Begin();

    protected override void OnDisable() => End();

    [ScriptVisible]
    public void Begin()
    {
        duration = 0;
        deltaTime = 0;
        averageFps = 0;
        maxFps = 0;
        // The first closed window always replaces this; until then minFps reads as int.MaxValue.
        minFps = int.MaxValue;
        totalFrameAccumulator = 0;
        frameAccumulator = 0;
        isBegin = true;
    }

    [ScriptVisible]
    public void End() => isBegin = false;

    protected override void Update()
    {
        if (!isBegin) return;
        totalFrameAccumulator++;
        frameAccumulator++;
        // Unscaled time keeps the rates true when the game is slowed or paused.
        deltaTime += Time.UnscaledDeltaTime;
        if (deltaTime <= Window) return;
        duration += deltaTime;
        // Both totals cover closed windows only, so a part window cut off by End changes no
        // result. For example, 30 frames in 0.6 s give a rate of 50.
        averageFps = (int)MathF.Round(totalFrameAccumulator / duration);
        var rate = (int)MathF.Round(frameAccumulator / deltaTime);
        maxFps = Math.Max(maxFps, rate);
        minFps = Math.Min(minFps, rate);
        frameAccumulator = 0;
        deltaTime = 0;
    }
}
