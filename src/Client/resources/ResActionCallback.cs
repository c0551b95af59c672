using Engine;

namespace ResGroupSystem;

/// <summary>Hands a finished item's object (an inactive instance for a template) and its resource name to native code.</summary>
public sealed class ResActionCallback : ResPostProcess
{
    readonly Action<EngineObject, string> mAction;

    public ResActionCallback(Action<EngineObject, string> action) => mAction = action;

    public void OnPostProcess(ResGroup group, int index)
    {
        var obj = group.TakeItemObject<EngineObject>(index, "ResVantorAction", out var info);
        if (obj != null) mAction(obj, info!.resName);
    }
}
