namespace Engine.UI;

/// <summary>An event with two values, such as a panel's name and its object.</summary>
[Serializable]
public class UIEvent<T0, T1> : UIEventBase
{
    [NonSerialized] readonly List<Action<T0, T1>> listeners = new();

    public override int RuntimeListenerCount => listeners.Count;

    public void AddListener(Action<T0, T1> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T0, T1> listener) => listeners.Remove(listener);

    public override void RemoveAllListeners() => listeners.Clear();

    // Wired listeners take at most one argument: they hear the first value.
    public void Invoke(T0 value0, T1 value1)
    {
        if (PersistentListenerCount > 0) InvokePersistent(value0, typeof(T0));
        InvokeEach(listeners, new Caller(value0, value1));
    }

    readonly struct Caller(T0 value0, T1 value1) : ICaller<Action<T0, T1>>
    {
        public void Call(Action<T0, T1> listener) => listener(value0, value1);
    }
}
