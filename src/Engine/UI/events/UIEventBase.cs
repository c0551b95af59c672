using System.Buffers;

namespace Engine.UI;

/// <summary>
/// A control's event. Listeners wired in the template (kept with the control and copied with it) are told apart from
/// listeners added at run time: clearing removes only the run-time ones. Wired listeners are called first; a listener
/// that throws is logged and the others still run.
/// </summary>
[Serializable]
public abstract class UIEventBase
{
    protected List<PersistentCall> persistentCalls = new();

    public int PersistentListenerCount => persistentCalls.Count;

    public PersistentCall GetPersistentCall(int index) => persistentCalls[index];

    /// <summary>Wires a listener as a template would.</summary>
    public void AddPersistentListener(PersistentCall call) => persistentCalls.Add(call);

    public abstract int RuntimeListenerCount { get; }

    /// <summary>Removes the listeners added at run time; the template's stay.</summary>
    public abstract void RemoveAllListeners();

    protected void InvokePersistent(object? value, Type? type)
    {
        foreach (var call in persistentCalls)
        {
            try { call.Invoke(value, type); }
            catch (Exception e) { EngineLog.Exception(e.InnerException ?? e); }
        }
    }

    /// <summary>How one kind of event calls one of its listeners with its values.</summary>
    protected interface ICaller<in TDelegate>
    {
        void Call(TDelegate listener);
    }

    /// <summary>
    /// Calls each listener present when the call began (a listener may add or remove listeners), from a pooled copy
    /// of the list, so raising an event allocates nothing.
    /// </summary>
    protected static void InvokeEach<TDelegate, TCaller>(List<TDelegate> listeners, TCaller caller)
        where TDelegate : Delegate where TCaller : struct, ICaller<TDelegate>
    {
        var count = listeners.Count;
        if (count == 0) return;
        var present = ArrayPool<TDelegate>.Shared.Rent(count);
        listeners.CopyTo(present);
        try
        {
            for (var i = 0; i < count; i++)
            {
                try { caller.Call(present[i]); }
                catch (Exception e) { EngineLog.Exception(e); }
            }
        }
        finally
        {
            Array.Clear(present, 0, count);
            ArrayPool<TDelegate>.Shared.Return(present);
        }
    }
}
