namespace Engine;

/// <summary>Where a clip's sample data stands: decoded for playing, on its way, or not decodable.</summary>
public enum AudioDataLoadState
{
    Unloaded,
    Loading,
    Loaded,
    Failed,
}
