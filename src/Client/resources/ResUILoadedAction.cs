using Engine;

namespace ResGroupSystem;

/// <summary>Hands a new inactive panel instance, the panel's name and its show parameters to the panel manager.</summary>
public sealed class ResUILoadedAction : ResPostProcess
{
    readonly Action<SceneObject, string, object[]?> mAction;
    readonly string mUIName;
    readonly object[]? mShowParams;

    public ResUILoadedAction(string uiName, object[]? showParams, Action<SceneObject, string, object[]?> action)
    {
        mUIName = uiName;
        mShowParams = showParams;
        mAction = action;
    }

    public void OnPostProcess(ResGroup group, int index)
    {
        if (group.TakeItemObject<SceneObject>(index, "ResUILoadedAction", out _) is { } instance) mAction(instance, mUIName, mShowParams);
    }
}
