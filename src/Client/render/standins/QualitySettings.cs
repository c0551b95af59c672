/// <summary>
/// Stand-in for the engine's shadow quality settings until the rendering subsystem draws shadows: it keeps what
/// was asked, so the choice is there when shadows come.
/// </summary>
public static class QualitySettings
{
    public enum ShadowQuality
    {
        Disable = 0,
        HardOnly = 1,
        All = 2,
    }

    public enum ShadowResolution
    {
        Low = 0,
        Medium = 1,
        High = 2,
        VeryHigh = 3,
    }

    public static ShadowQuality Shadows { get; set; } = ShadowQuality.All;

    public static ShadowResolution ShadowMapResolution { get; set; } = ShadowResolution.Medium;
}
