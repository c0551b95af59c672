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

    protected static void InvokeEach<T>(List<T> listeners, Action<T> call) where T : Delegate
    {
        if (listeners.Count == 0) return;
        // A listener may add or remove listeners: the call goes to those present when it began.
        foreach (var listener in listeners.ToArray())
        {
            try { call(listener); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
    }
}
