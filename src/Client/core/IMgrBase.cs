using Engine;

/// <summary>The contract every manager of the registry keeps.</summary>
public interface IMgrBase
{
    /// <summary>True when the manager is ready. Called again by the fourth stage, so it must be safe to repeat.</summary>
    bool Init();

    /// <summary>The resource system and every manager exist.</summary>
    void OnResourceInit();

    void OnActiveSceneChanged(Scene oldScene, Scene newScene);

    void OnLowMemory();
}
