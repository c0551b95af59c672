using Engine;
using Engine.UI;

/// <summary>
/// Beside a camera: renders it into a temporary texture of the target raw image's size while enabled, and shows the
/// texture in that image; disabling or destroying it switches the camera off and gives the texture back.
/// </summary>
public sealed class UIAutoRenderTexture : Component
{
    public RawImage? targetImage;
    public float textureSizeScale = 1f;
    public RenderTexture? renderTexture;

    protected override void OnEnable() => StartRender();

    protected override void OnDisable() => Release();

    protected override void OnDestroy() => Release();

    public void StartRender()
    {
        if (renderTexture != null || !targetImage) return;
        if (GetComponent<Camera>() is not { } camera)
        {
            EngineLog.Error("UIAutoRenderTexture not found camear!");
            return;
        }
        var size = targetImage!.RectTransform.Rect.Size * textureSizeScale;
        renderTexture = RenderTexture.GetTemporary((int)MathF.Ceiling(size.X), (int)MathF.Ceiling(size.Y), 16, RenderTextureFormat.Default);
        if (renderTexture == null)
        {
            EngineLog.Error("UIAutoRenderTexture Create RenderTexture Failed!");
            return;
        }
        camera.TargetTexture = renderTexture;
        targetImage.Texture = renderTexture;
        camera.Enabled = true;
    }

    public void Release()
    {
        if (GetComponent<Camera>() is { } camera)
        {
            camera.TargetTexture = null;
            camera.Enabled = false;
        }
        if (renderTexture == null) return;
        RenderTexture.ReleaseTemporary(renderTexture);
        renderTexture = null;
    }
}
