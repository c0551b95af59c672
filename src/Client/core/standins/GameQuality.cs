using Engine;

/// <summary>Stand-in for the quality settings until their own issue comes.</summary>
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

    static CustomQualityLevel level;
    static int levelVersion = -1;

    /// <summary>The level the player chose; a desktop gets the highest level otherwise. Read again only when a preference changed.</summary>
    public static CustomQualityLevel QualityLevel
    {
        get
        {
            var version = Preferences.Version;
            if (version == levelVersion) return level;
            level = Preferences.GetInt("CustomQualityLevel") switch
            {
                10 => CustomQualityLevel.Lowest,
                20 => CustomQualityLevel.Low,
                30 => CustomQualityLevel.Medium,
                40 => CustomQualityLevel.High,
                _ => CustomQualityLevel.High,
            };
            // Should the read itself load the file and move the version, the next read looks once more.
            levelVersion = version;
            return level;
        }
    }

    /// <summary>Nothing to prepare until the quality subsystem drives the cameras.</summary>
    public static void InitSceneSettings(Scene scene) => EngineLog.Log($"[GameQuality.InitSceneSettings] stand-in: {scene.Name}");

    /// <summary>Milliseconds per frame the engine may spend on uploads of loaded content.</summary>
    public static int AsyncUploadTimeSlice { get; private set; } = 2;

    /// <summary>Raised while a scene loads.</summary>
    public static void LoadingSpeedUp(bool speedUp) => AsyncUploadTimeSlice = speedUp ? 100 : 2;
}
