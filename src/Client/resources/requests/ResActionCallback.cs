using Engine;

namespace ResGroupSystem;

/// <summary>
/// Hands a finished item's object (an inactive instance for a template) and its resource name to native code; an
/// item that came to nothing is logged and, when asked, reported by its resource name.
/// </summary>
public sealed class ResActionCallback : ResPostProcess, IDisposable
{
    readonly Action<EngineObject, string> mAction;
    readonly Action<string>? mFailed;
    readonly IDisposable? mOwned;

    /// <param name="owned">What the action uses on each run of its item, such as a script function; released with the item.</param>
    public ResActionCallback(Action<EngineObject, string> action, Action<string>? failed = null, IDisposable? owned = null)
    {
        mAction = action;
        mFailed = failed;
        mOwned = owned;
    }

    public void Dispose() => mOwned?.Dispose();

    public void OnPostProcess(ResGroup group, int index)
    {
        var obj = group.TakeItemObject<EngineObject>(index, "ResVantorAction", out var info);
        if (obj != null) mAction(obj, info!.resName);
        else if (info != null) mFailed?.Invoke(info.resName);
    }
}
