using Engine;

/// <summary>Edge smoothing of the whole picture at the high level, drawn through every pass of its shader.</summary>
public sealed class PSAntialiasing : PSBase
{
    public enum Resolution
    {
        High = 1,
        Medium = 2,
        Low = 3,
    }

    const string SmoothingShader = "CorvanGame/PostEffect/SSAA";

    static PSBase? _instance;

    /// <summary>The live antialiasing, or null.</summary>
    public static PSAntialiasing? Instance => _instance as PSAntialiasing;

    protected override PSBase? LiveInstance { get => _instance; set => _instance = value; }

    protected override string ShaderName => SmoothingShader;

    public override void OnQualityChanged(GameQuality.CustomQualityLevel quality) => InitByQuality(quality);

    public override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (!Enabled || _material == null) Graphics.Blit(source, destination);
        else Graphics.Blit(source, destination, _material);
    }
}
