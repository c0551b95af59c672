using Engine;

namespace ResGroupSystem;

/// <summary>
/// Hands a new inactive panel instance, the panel's name and its show parameters to the panel manager; when the
/// template gave nothing, tells it the panel's name instead, so that the panel can be asked for again.
/// </summary>
public sealed class ResUILoadedAction : ResPostProcess
{
    readonly Action<SceneObject, string, object?[]?> mAction;
    readonly Action<string>? mFailed;
    readonly string mUIName;
    readonly object?[]? mShowParams;

    public ResUILoadedAction(string uiName, object?[]? showParams, Action<SceneObject, string, object?[]?> action, Action<string>? failed = null)
    {
        mUIName = uiName;
        mShowParams = showParams;
        mAction = action;
        mFailed = failed;
    }

    public void OnPostProcess(ResGroup group, int index)
    {
        if (group.TakeItemObject<SceneObject>(index, "ResUILoadedAction", out _) is { } instance) mAction(instance, mUIName, mShowParams);
        else mFailed?.Invoke(mUIName);
    }
}
