using Engine;
using Engine.UI;

/// <summary>
/// Plays a sprite sheet of rows by columns of frames on the image (else the raw image) beside it through the frame
/// animation shader, at a rate of frames per second. Its material is its own.
/// </summary>
public sealed class UIFrameAnimation : Component
{
    public const string FrameShaderName = "CorvanGame/UI/UIFrameAnimationWholePic";

    public int RowCount = 4;
    public int ColCount = 4;
    public int Speed = 8;
    Material? mainMat;

    public Material? AniMat
    {
        get
        {
            if (mainMat) return mainMat;
            var shader = RenderResolution.GetShader(FrameShaderName);
            if (shader == null)
            {
                EngineLog.Error("LoadShader: " + FrameShaderName + " return null");
                return null;
            }
            mainMat = new Material(shader) { Name = FrameShaderName };
            return mainMat;
        }
    }

    /// <summary>Puts the sheet's material on the graphic with the sheet's texture and settings.</summary>
    public void UpdateShader()
    {
        var image = GetComponent<Image>();
        var raw = image == null ? GetComponent<RawImage>() : null;
        if (image == null && raw == null) return;
        if (AniMat is not { } material) return;
        if (image != null)
        {
            image.Material = material;
            if (image.Sprite is { } sprite) SetShader(sprite.Texture);
        }
        else
        {
            raw!.Material = material;
            SetShader(raw.Texture);
        }
    }

    public void SetShader(Texture? texture)
    {
        if (AniMat is not { } material) return;
        material.MainTexture = texture;
        material.SetFloat("_RowCount", RowCount);
        material.SetFloat("_ColCount", ColCount);
        material.SetFloat("_Speed", Speed);
    }
}
