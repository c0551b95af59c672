/*
 * Raises a valueless event by calling the wired listeners, then the run-time ones through the base
 * class's copying loop.
 */
namespace Engine.UI;

/// <summary>An event without a value, such as a button's click.</summary>
[Serializable]
public sealed class UIEvent : UIEventBase
{
    [NonSerialized] readonly List<Action> listeners = new();

    public override int RuntimeListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public override void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        // With a null type, a wired call in EventArgument mode can match only a parameterless
        // method.
        InvokePersistent(null, null);
        InvokeEach(listeners, default(Caller));
    }

    readonly struct Caller : ICaller<Action>
    {
        public void Call(Action listener) => listener();
    }
}
