namespace Engine;

/// <summary>Waits on the real clock, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds) : IWait
{
    double until;

    public void Begin() => until = EngineRuntime.Current.Clock.RealTimeSinceStartup + seconds;

    public bool KeepWaiting => EngineRuntime.Current.Clock.RealTimeSinceStartup < until;
}
