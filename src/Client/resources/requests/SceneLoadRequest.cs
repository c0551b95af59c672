/// <summary>A queued scene load: progress runs 0 to 0.5 over the bundle, 0.5 to 1 over the scene.</summary>
public sealed class SceneLoadRequest : ResLoadRequest
{
    public Action? loadedCallback;
    public Action? loadErrorCallback;
    public Action<float>? progressCallback;
    public int loadSceneMode;
    public int loadTryTimes;

    public override void OnLoadOk(object? resObj) => loadedCallback?.Invoke();

    public override void OnLoadFail() => loadErrorCallback?.Invoke();

    public override void Clear()
    {
        base.Clear();
        loadedCallback = null;
        loadErrorCallback = null;
        progressCallback = null;
    }
}
