/// <summary>The callbacks of one request, each told the loaded object (or null when it is of another kind).</summary>
public class LoadRequestEvent<T> where T : class
{
    readonly List<Action<T?>> mListeners = new();

    public void AddListener(Action<T?>? listener)
    {
        if (listener != null) mListeners.Add(listener);
    }

    public void RemoveAllListeners() => mListeners.Clear();

    public void Invoke(T? value)
    {
        for (var i = 0; i < mListeners.Count; i++) mListeners[i](value);
    }
}
