namespace Engine;

/// <summary>Waits in game time: a time scale of 0 holds it.</summary>
public sealed class WaitSeconds(float seconds) : IWait
{
    double until;

    public void Begin() => until = EngineRuntime.Current.Clock.GameTime + seconds;

    public bool KeepWaiting => EngineRuntime.Current.Clock.GameTime < until;
}
