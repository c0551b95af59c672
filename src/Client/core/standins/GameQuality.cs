using Engine;

/// <summary>Stand-in for the quality settings until their own issue comes.</summary>
public static class GameQuality
{
    /// <summary>The frame rate the player chose; 30 when unset.</summary>
    public static int GameFrameRate => Preferences.GetInt("GameFrameRate", 30);

    /// <summary>Milliseconds per frame the engine may spend on uploads of loaded content.</summary>
    public static int AsyncUploadTimeSlice { get; private set; } = 2;

    /// <summary>Raised while a scene loads.</summary>
    public static void LoadingSpeedUp(bool speedUp) => AsyncUploadTimeSlice = speedUp ? 100 : 2;
}
