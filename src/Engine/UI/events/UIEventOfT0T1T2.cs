namespace Engine.UI;

/// <summary>An event with three values, such as a list entry's name, value and place.</summary>
[Serializable]
public class UIEvent<T0, T1, T2> : UIEventBase
{
    [NonSerialized] readonly List<Action<T0, T1, T2>> listeners = new();

    public override int RuntimeListenerCount => listeners.Count;

    public void AddListener(Action<T0, T1, T2> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T0, T1, T2> listener) => listeners.Remove(listener);

    public override void RemoveAllListeners() => listeners.Clear();

    // Wired listeners take at most one argument: they hear the first value.
    public void Invoke(T0 value0, T1 value1, T2 value2)
    {
        if (PersistentListenerCount > 0) InvokePersistent(value0, typeof(T0));
        InvokeEach(listeners, new Caller(value0, value1, value2));
    }

    readonly struct Caller(T0 value0, T1 value1, T2 value2) : ICaller<Action<T0, T1, T2>>
    {
        public void Call(Action<T0, T1, T2> listener) => listener(value0, value1, value2);
    }
}
