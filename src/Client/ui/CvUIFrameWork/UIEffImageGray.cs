using Engine;
using Engine.UI;

namespace CvUIFrameWork;

/// <summary>Greys out the image (else the raw image) on its object with one grey material shared by every instance.</summary>
public sealed class UIEffImageGray : Component
{
    public const string GrayShaderName = "CorvanGame/UI/ImageGray";

    // Made once per run from the grey shader; null until then, and while the shader cannot be found.
    static readonly RuntimeLocal<Material> mainMat = new();

    bool bGray;

    public bool Gray
    {
        get => bGray;
        set
        {
            bGray = value;
            FreshState();
        }
    }

    /// <summary>The shared grey material, or null (with an error line) when its shader cannot be found.</summary>
    public static Material? GrayMat
    {
        get
        {
            if (mainMat.Value is { IsDestroyed: false } made) return made;
            var shader = RenderResolution.GetShader(GrayShaderName);
            if (shader == null)
            {
                EngineLog.Error("LoadShader: " + GrayShaderName + " return null");
                return null;
            }
            return mainMat.Value = new Material(shader) { Name = GrayShaderName };
        }
    }

    /// <summary>Applies the state last set again.</summary>
    public void FreshState()
    {
        Graphic? graphic = GetComponent<Image>();
        graphic ??= GetComponent<RawImage>();
        if (graphic == null) return;
        graphic.Material = bGray ? GrayMat : null;
    }
}
