/*
 * Waits frames counted from the yield; 0 and 1 both resume next frame.
 */
namespace Engine;

public sealed class WaitFrames(int frames) : IWait
{
    int until;

    public void Begin() => until = EngineRuntime.Current.Clock.FrameCount + frames;

    public bool KeepWaiting => EngineRuntime.Current.Clock.FrameCount < until;
}
