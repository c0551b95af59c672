using Engine;

/// <summary>Stand-in for the quality settings until their own issue comes.</summary>
public static class GameQuality
{
    /// <summary>The frame rate the player chose; 30 when unset.</summary>
    public static int GameFrameRate => Preferences.GetInt("GameFrameRate", 30);
}
