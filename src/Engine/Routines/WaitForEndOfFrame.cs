namespace Engine;

/// <summary>
/// Resumes the routine once the frame has been laid out and drawn, before the frame's destroys. Yielded from the
/// end-of-frame pass itself, it waits for the end of the next frame. One instance serves one routine at a time.
/// </summary>
public sealed class WaitForEndOfFrame : IWait
{
    internal int DueFrame;

    public void Begin()
    {
        var runtime = EngineRuntime.Current;
        DueFrame = runtime.Clock.FrameCount + (runtime.Routines.InEndOfFramePass ? 1 : 0);
    }

    /// <summary>The per-frame pass never resumes it; the end-of-frame pass does.</summary>
    public bool KeepWaiting => true;
}
