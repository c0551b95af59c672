using System.Numerics;
using Engine;

/// <summary>
/// Glow around bright parts of the picture at the high level: the bright parts are taken down-sampled, blurred
/// upright and across, and added back over the picture.
/// </summary>
public sealed class PSBloom : PSBase
{
    public enum Resolution
    {
        High = 1,
        Medium = 2,
        Low = 3,
    }

    const string BloomShader = "CorvanGame/PostEffect/Bloom";
    const string ParamtersProperty = "_Paramters";
    const string BloomTexProperty = "_BloomTex";

    public Resolution resolution = Resolution.Low;
    public float threshold = 0.5f;
    public float intensity = 0.75f;
    public float blurSize = 1f;
    public int blurIterations = 1;
    Vector4 _paramters;

    static PSBase? _instance;

    /// <summary>The live bloom, or null.</summary>
    public static PSBloom? Instance => _instance as PSBloom;

    protected override PSBase? LiveInstance { get => _instance; set => _instance = value; }

    protected override string ShaderName => BloomShader;

    public Material? Material => _material;

    public override void OnQualityChanged(GameQuality.CustomQualityLevel quality) => InitByQuality(quality);

    protected override void PrepareForHighLevel()
    {
        resolution = Resolution.Low;
        blurIterations = 1;
    }

    /// <summary>Pass 1 takes the bright parts into a buffer 2^resolution times smaller per side, passes 3 and 2 blur it, pass 0 adds it to the source.</summary>
    public override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (!Enabled || _material == null)
        {
            Graphics.Blit(source, destination);
            return;
        }
        var shift = (int)resolution;
        source.FilterMode = FilterMode.Bilinear;
        SetSpread(1f / shift * blurSize);
        int width = Math.Max(1, source.Width >> shift), height = Math.Max(1, source.Height >> shift);
        var buffer = RenderTexture.GetTemporary(width, height, 0, source.Format, FilterMode.Bilinear)!;
        Graphics.Blit(source, buffer, _material, 1);
        for (var i = 0; i < blurIterations; i++)
        {
            SetSpread(i + 1f / shift * blurSize);
            var upright = RenderTexture.GetTemporary(width, height, 0, source.Format, FilterMode.Bilinear)!;
            Graphics.Blit(buffer, upright, _material, 3);
            RenderTexture.ReleaseTemporary(buffer);
            buffer = RenderTexture.GetTemporary(width, height, 0, source.Format, FilterMode.Bilinear)!;
            Graphics.Blit(upright, buffer, _material, 2);
            RenderTexture.ReleaseTemporary(upright);
        }
        _material.SetTexture(BloomTexProperty, buffer);
        Graphics.Blit(source, destination, _material, 0);
        RenderTexture.ReleaseTemporary(buffer);
    }

    void SetSpread(float spread)
    {
        _paramters = new Vector4(threshold, intensity, spread, 0);
        _material!.SetVector(ParamtersProperty, _paramters);
    }
}
