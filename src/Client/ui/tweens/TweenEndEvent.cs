namespace CvUIFrameWork;

/// <summary>
/// An event without arguments whose listeners may hold script functions: removing the listeners lets go of them.
/// Listeners replaced while the event runs are not called in that run.
/// </summary>
public class TweenEndEvent
{
    readonly List<FinishCallback> listeners = new();
    int version;

    public void AddListener(FinishCallback listener)
    {
        listeners.Add(listener);
        version++;
    }

    public void RemoveAllListeners()
    {
        foreach (var l in listeners) l.Release();
        listeners.Clear();
        version++;
    }

    public void Invoke()
    {
        var running = version;
        for (var i = 0; i < listeners.Count && version == running; i++) listeners[i].Execute();
    }
}
