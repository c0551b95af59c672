using Engine;
using Lua;

/// <summary>
/// A request whose callbacks are an event told the loaded object, or a script function; a failure tells nobody.
/// The script function is released when the request is cleared, whether it was told or not.
/// </summary>
public abstract class EventLoadRequest<T> : ResLoadRequest where T : EngineObject
{
    public readonly LoadRequestEvent<T> mLoadEvent;
    public LuaFunction? mCallback;

    protected EventLoadRequest(LoadRequestEvent<T> loadEvent) => mLoadEvent = loadEvent;

    public override void OnLoadOk(object? resObj)
    {
        var loaded = resObj as T;
        mLoadEvent.Invoke(loaded);
        if (mCallback != null) TellScript(mCallback, loaded);
    }

    public override void OnLoadFail() { }

    protected virtual void TellScript(LuaFunction call, T? loaded) => call.Call(loaded);

    public override void Clear()
    {
        base.Clear();
        mLoadEvent.RemoveAllListeners();
        mCallback?.Dispose();
        mCallback = null;
    }
}
