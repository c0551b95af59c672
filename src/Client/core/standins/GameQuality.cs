using Engine;

/// <summary>Stand-in for the quality settings until the rendering subsystem brings its own.</summary>
public static class GameQuality
{
    public enum CustomQualityLevel
    {
        Unknown = 0,
        Lowest = 10,
        Low = 20,
        Medium = 30,
        High = 40,
    }

    /// <summary>The frame rate the player chose; 30 when unset.</summary>
    public static int GameFrameRate => Preferences.GetInt("GameFrameRate", 30);

    /// <summary>The level the player chose; a desktop gets the highest level otherwise.</summary>
    public static CustomQualityLevel QualityLevel => Preferences.GetInt("CustomQualityLevel") switch
    {
        10 => CustomQualityLevel.Lowest,
        20 => CustomQualityLevel.Low,
        30 => CustomQualityLevel.Medium,
        40 => CustomQualityLevel.High,
        _ => CustomQualityLevel.High,
    };

    /// <summary>Nothing to prepare until the quality subsystem drives the cameras.</summary>
    public static void InitSceneSettings(Scene scene) => EngineLog.Log($"[GameQuality.InitSceneSettings] stand-in: {scene.Name}");

    /// <summary>Milliseconds per frame the engine may spend on uploads of loaded content.</summary>
    public static int AsyncUploadTimeSlice { get; private set; } = 2;

    /// <summary>Raised while a scene loads.</summary>
    public static void LoadingSpeedUp(bool speedUp) => AsyncUploadTimeSlice = speedUp ? 100 : 2;
}
