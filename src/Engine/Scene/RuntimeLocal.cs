namespace Engine;

/// <summary>
/// A value that lives for one runtime: what a component type shares between all its instances in a run starts
/// afresh in the next runtime (a restarted host) instead of carrying over the last one's.
/// </summary>
public sealed class RuntimeLocal<T> where T : class
{
    EngineRuntime? owner;
    T? value;

    /// <summary>The current runtime's value, or null when none was set in it.</summary>
    public T? Value
    {
        get => EngineRuntime.HasCurrent && ReferenceEquals(owner, EngineRuntime.Current) ? value : null;
        set
        {
            owner = EngineRuntime.HasCurrent ? EngineRuntime.Current : null;
            this.value = value;
        }
    }
}
