using Engine;

/// <summary>
/// A scene loaded in the background and held just before activation, until it is continued or cancelled.
/// Never pooled: each preload is a new object, the facade's current preload until it ends.
/// </summary>
public sealed class PreloadSceneRequest : ResLoadRequest
{
    /// <summary>The held scene load; null until it starts.</summary>
    public SceneLoadOperation? op;

    /// <summary>Abandoned before its scene load started: whatever completes later loads nothing.</summary>
    public bool isStoped;

    public override void OnLoadOk(object? resObj) => loadScene();

    public override void OnLoadFail() => loadScene();

    public override void Clear() { }

    public void loadScene()
    {
        if (isStoped) return;
        if (op != null)
        {
            EngineLog.Error("[PreloadSceneRequest]loadScene op is not null! " + mResNameWithExt);
            return;
        }
        op = EngineRuntime.Current.Scenes.LoadSceneAsync(ResModuleInterface.SceneNameOf(mResNameWithExt!));
        if (op != null) op.AllowSceneActivation = false;
    }
}
