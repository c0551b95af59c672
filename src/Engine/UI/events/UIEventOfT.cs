namespace Engine.UI;

/// <summary>An event with a value, such as a toggle's new state or a slider's new value.</summary>
[Serializable]
public class UIEvent<T> : UIEventBase
{
    [NonSerialized] readonly List<Action<T>> listeners = new();

    public override int RuntimeListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public override void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        // The value is boxed only for listeners the template wired.
        if (PersistentListenerCount > 0) InvokePersistent(value, typeof(T));
        InvokeEach(listeners, new Caller(value));
    }

    readonly struct Caller(T value) : ICaller<Action<T>>
    {
        public void Call(Action<T> listener) => listener(value);
    }
}
