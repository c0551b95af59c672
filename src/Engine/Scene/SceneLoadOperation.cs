namespace Engine;

/// <summary>
/// An asynchronous scene load. Progress climbs to 0.9 while the scene is prepared and waits there
/// until AllowSceneActivation is true; the scene is then built at the end of a frame.
/// </summary>
public sealed class SceneLoadOperation : AsyncOperation
{
    internal SceneLoadOperation(string sceneName, LoadSceneMode mode, Action<Scene> build)
    {
        SceneName = sceneName;
        Mode = mode;
        Build = build;
    }

    public string SceneName { get; }
    public LoadSceneMode Mode { get; }
    internal Action<Scene> Build { get; }

    /// <summary>Frames of preparation left before the load can activate.</summary>
    internal int PrepareFramesLeft { get; set; } = 2;

    public bool AllowSceneActivation { get; set; } = true;

    internal void SetProgress(float value) => Progress = value;
}
