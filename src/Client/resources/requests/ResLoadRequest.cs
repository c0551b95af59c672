using Engine;
using ZORizadizav;

/// <summary>
/// One queued load of the facade. Requests are pooled per type: taken, queued under their resource id, started,
/// completed through <see cref="LoadedCallback"/>, then cleared and put back.
/// </summary>
public abstract class ResLoadRequest
{
    public ResModuleInterface? resInterface;
    public eResLoadRequetType resType;
    public string? mResNameWithExt;
    public int mResGUID = -1;

    LoaderDelgate? mLoadedCallback;

    /// <summary>The completion handed to the loader, made once per pooled object.</summary>
    internal LoaderDelgate Completion => mLoadedCallback ??= LoadedCallback;

    public abstract void OnLoadOk(object? resObj);

    public abstract void OnLoadFail();

    public virtual void Clear()
    {
        mResNameWithExt = null;
        mResGUID = -1;
    }

    /// <summary>Runs the kind's outcome; a fault in a caller's callback is logged and never reaches the loader.</summary>
    public void LoadedCallback(bool isOk, object? resObj)
    {
        try
        {
            if (isOk) OnLoadOk(resObj);
            else OnLoadFail();
        }
        catch (Exception e)
        {
            EngineLog.Error($"[ResLoadRequest.LoadedCallback] {resType} {mResNameWithExt}: {e}");
        }
        resInterface?.RemoveResLoadReuest(this);
    }
}
