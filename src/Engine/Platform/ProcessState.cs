namespace Engine;

/// <summary>
/// The statics that outlive a run: each holder says how it returns to the state of a fresh process, so that the next
/// run in the same process starts clean. An assembly registers its holders in one list of its own, from its module
/// initialiser; the runtime runs that before any other code of the assembly, so by the time a holder's statics can
/// have changed its reset is known, whichever types were touched first. Resets run in the order they were registered:
/// an assembly's in the order of its list, the engine's before those of the assemblies built on it.
/// </summary>
public static class ProcessState
{
    static readonly object Gate = new();
    static readonly List<(Action reset, Type[] holders)> Entries = new();

    /// <summary>Adds a reset, with the types whose statics it returns to their start.</summary>
    public static void Register(Action reset, params Type[] holders)
    {
        lock (Gate) Entries.Add((reset, holders));
    }

    /// <summary>Every type a registered reset covers.</summary>
    internal static IReadOnlyCollection<Type> Holders
    {
        get
        {
            lock (Gate) return Entries.SelectMany(e => e.holders).ToHashSet();
        }
    }

    /// <summary>Runs every registered reset, in registration order.</summary>
    internal static void ResetAll()
    {
        Action[] resets;
        lock (Gate) resets = Entries.Select(e => e.reset).ToArray();
        foreach (var reset in resets) reset();
    }
}
