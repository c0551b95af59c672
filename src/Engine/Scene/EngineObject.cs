namespace Engine;

/// <summary>
/// Base of everything the engine can destroy: scene objects, components and assets.
/// A destroyed object compares equal to null, so game code can test it the way it tests a missing one.
/// </summary>
public abstract class EngineObject
{
    static int nextId;

    string name = "";

    protected EngineObject() => InstanceId = Interlocked.Increment(ref nextId);

    public int InstanceId { get; }

    public virtual string Name
    {
        get => name;
        set => name = value ?? "";
    }

    public bool IsDestroyed { get; private set; }

    /// <summary>True once destroy was asked for, before it takes effect at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    internal void MarkDestroyed() => IsDestroyed = true;

    /// <summary>Destroys at the end of the frame (or after the delay, in game time).</summary>
    public static void Destroy(EngineObject? target, float delaySeconds = 0f)
    {
        if (IsNull(target) || target!.IsDestroyPending) return;
        EngineRuntime.Current.RequestDestroy(target, delaySeconds);
    }

    public static void DestroyImmediate(EngineObject? target)
    {
        if (IsNull(target)) return;
        EngineRuntime.Current.DestroyNow(target!);
    }

    /// <summary>
    /// Runs when the object is destroyed, components included whether they woke or not; assets free their native
    /// side here, components what they hold for others.
    /// </summary>
    protected virtual void OnDestroyed() { }

    internal void CallOnDestroyed() => OnDestroyed();

    public static bool IsNull(EngineObject? o) => o is null || o.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        var aNull = IsNull(a);
        var bNull = IsNull(b);
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => !IsNull(o);

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && IsDestroyed;

    public override int GetHashCode() => InstanceId;

    public override string ToString() => $"{Name} ({GetType().Name})";
}
