using Engine;

/// <summary>A request whose callbacks are an event told the loaded object; a failure tells nobody.</summary>
public abstract class EventLoadRequest<T> : ResLoadRequest where T : EngineObject
{
    public readonly LoadRequestEvent<T> mLoadEvent;

    protected EventLoadRequest(LoadRequestEvent<T> loadEvent) => mLoadEvent = loadEvent;

    public override void OnLoadOk(object? resObj) => mLoadEvent.Invoke(resObj as T);

    public override void OnLoadFail() { }

    public override void Clear()
    {
        base.Clear();
        mLoadEvent.RemoveAllListeners();
    }
}
