namespace Engine;

/// <summary>
/// The engine's quality record: shadows, texture filtering, antialiasing, skinning, shader level of detail, the two
/// time steps and the asynchronous upload budget. Textures read the anisotropic mode when they sample and the clock
/// owns the time steps, so those take effect at once; the others are kept for the systems that draw them.
/// Each runtime starts from the defaults.
/// </summary>
public static class QualitySettings
{
    public static ShadowQuality Shadows { get; set; }

    public static ShadowResolution ShadowResolution { get; set; }

    public static AnisotropicFiltering AnisotropicFiltering { get; set; }

    /// <summary>Samples per pixel of the screen's multisampling: 0, 2, 4 or 8; other values become the nearest below.</summary>
    public static int AntiAliasing
    {
        get => antiAliasing;
        set => antiAliasing = value >= 8 ? 8 : value >= 4 ? 4 : value >= 2 ? 2 : 0;
    }

    public static SkinWeights SkinWeights { get; set; }

    /// <summary>The highest shader level of detail drawn, for every shader.</summary>
    public static int GlobalMaximumShaderLOD { get; set; }

    /// <summary>Milliseconds per frame the engine may spend uploading loaded content.</summary>
    public static int AsyncUploadTimeSlice { get; set; }

    /// <summary>Megabytes of the buffer loaded content is uploaded through.</summary>
    public static int AsyncUploadBufferSize { get; set; }

    /// <summary>The fixed step of the current runtime's clock, in seconds.</summary>
    public static float FixedTimeStep
    {
        get => Time.FixedDeltaTime;
        set => Time.FixedDeltaTime = value;
    }

    /// <summary>The longest step particle systems simulate at once, in seconds.</summary>
    public static float MaximumParticleTimeStep
    {
        get => Time.MaximumParticleDeltaTime;
        set => Time.MaximumParticleDeltaTime = value;
    }

    static int antiAliasing;

    internal static void Reset()
    {
        Shadows = ShadowQuality.All;
        ShadowResolution = ShadowResolution.Medium;
        AnisotropicFiltering = AnisotropicFiltering.Enable;
        antiAliasing = 0;
        SkinWeights = SkinWeights.TwoBones;
        GlobalMaximumShaderLOD = int.MaxValue;
        AsyncUploadTimeSlice = 2;
        AsyncUploadBufferSize = 16;
    }

    static QualitySettings() => Reset();
}
