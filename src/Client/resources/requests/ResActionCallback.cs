using Engine;

namespace ResGroupSystem;

/// <summary>
/// Hands a finished item's object (an inactive instance for a template) and its resource name to native code; an
/// item that came to nothing is logged and, when asked, reported by its resource name.
/// </summary>
public sealed class ResActionCallback : ResPostProcess
{
    readonly Action<EngineObject, string> mAction;
    readonly Action<string>? mFailed;

    public ResActionCallback(Action<EngineObject, string> action, Action<string>? failed = null)
    {
        mAction = action;
        mFailed = failed;
    }

    public void OnPostProcess(ResGroup group, int index)
    {
        var obj = group.TakeItemObject<EngineObject>(index, "ResVantorAction", out var info);
        if (obj != null) mAction(obj, info!.resName);
        else if (info != null) mFailed?.Invoke(info.resName);
    }
}
