using Engine;
using Engine.UI;

/// <summary>
/// A blurred snapshot of what a camera shows behind a panel, in the raw image beside it: captured at a quarter of the
/// screen, halved again and blurred by the blur shader's two passes. It is a one-off picture, refreshed when enabled
/// (or once when started) and given back to the pool of temporary textures when released.
/// </summary>
public sealed class UIBlurImage : Component
{
    public const string BlurShaderName = "CorvanGame/UI/UIShaderBlurEffect";
    const string SpreadProperty = "_BlurSpread";

    public int mDownSample = 2;
    public int iterations = 3;
    public float blurSpread = 0.6f;
    /// <summary>True captures through the UI camera, false through the scene camera.</summary>
    public bool isUICamera;
    /// <summary>True refreshes the blur each time it is enabled; false once when it starts (and when the panel manager asks).</summary>
    public bool isActiveFresh = true;
    /// <summary>True lets a refresh replace a blur there is; false keeps it.</summary>
    public bool isUnReleaseReFresh = true;
    /// <summary>True gives the blur texture back when disabled.</summary>
    public bool isDisableRelease = true;
    public Shader? blurShader;

    // One blur material for every instance of a run, made from the first one's shader.
    static readonly RuntimeLocal<Material> m_Material = new();

    RawImage? mImage;
    RenderTexture? mRT;
    Camera? mRenderCamera;

    public float forceRenderResolution = 0.25f;
    public int forceDownSample = 2;
    public int forceBlurIterations = 1;
    public float forceBlurSpread = 0.6f;

    public int RenderWidth => (int)(Screen.Width * forceRenderResolution + 0.1f);

    public int RenderHeight => (int)(Screen.Height * forceRenderResolution + 0.1f);

    public RenderTextureFormat PixelFormat => RenderTextureFormat.Default;

    /// <summary>The texture the raw image shows, or null.</summary>
    public RenderTexture? BlurTexture => mRT;

    /// <summary>The capturing camera, found once and kept: the UI camera, or the scene's.</summary>
    public Camera? RenderCamera
    {
        get
        {
            if (mRenderCamera) return mRenderCamera;
            mRenderCamera = isUICamera ? SceneObject.FindByName("KGUICamera")?.GetComponent<Camera>() : Util.GetMainCamera();
            return mRenderCamera;
        }
    }

    public Material? material
    {
        get
        {
            if (m_Material.Value is { IsDestroyed: false } made) return made;
            return blurShader == null ? null : m_Material.Value = new Material(blurShader) { Name = blurShader.Name };
        }
    }

    protected override void Awake() => mImage = GetComponent<RawImage>();

    protected override void Start()
    {
        if (!isActiveFresh) CreateBlur();
    }

    protected override void OnEnable()
    {
        if (isActiveFresh) CreateBlur();
    }

    protected override void OnDisable()
    {
        if (!isDisableRelease || mRT == null) return;
        ReleaseBlur();
        if (mImage) mImage!.Texture = null;
    }

    protected override void OnDestroy() => ReleaseBlur();

    /// <summary>Makes the blur, or refreshes it; without image effects or a usable shader the component switches itself off.</summary>
    public void CreateBlur()
    {
        if (!Graphics.SupportsImageEffects)
        {
            Enabled = false;
            return;
        }
        if (mRT != null && !isUnReleaseReFresh) return;
        blurShader ??= RenderResolution.GetShader(BlurShaderName);
        if (blurShader == null || material is not { Shader.IsSupported: true })
        {
            Enabled = false;
            return;
        }
        if (!mImage) return;
        var color = mImage!.Color;
        // The old blur must not show in the capture.
        mImage.Color = color with { A = 0 };
        mImage.Texture = Generate();
        mImage.Color = color;
    }

    public void ReleaseBlur()
    {
        if (mRT == null) return;
        RenderTexture.ReleaseTemporary(mRT);
        mRT = null;
    }

    /// <summary>Captures the camera's picture at the capture size and blurs it; null without a camera.</summary>
    public RenderTexture? Generate()
    {
        var camera = RenderCamera;
        if (camera == null) return null;
        ReleaseBlur();
        mRT = RenderTexture.GetTemporary(RenderWidth, RenderHeight, 16, PixelFormat);
        if (mRT == null) return null;
        var previous = camera.TargetTexture;
        camera.TargetTexture = mRT;
        camera.Render();
        camera.TargetTexture = previous;
        DoBlur(mRT);
        return mRT;
    }

    /// <summary>Down-samples the texture, runs the pass pairs over it with a growing spread and copies it back.</summary>
    public void DoBlur(RenderTexture source)
    {
        var spread = MathF.Max(forceBlurSpread, blurSpread);
        var passes = Math.Min(forceBlurIterations, iterations);
        var downSample = Math.Max(forceDownSample, mDownSample);
        var m = material;
        if (spread == 0 || blurShader == null || m == null) return;
        int width = Math.Max(1, RenderWidth / downSample), height = Math.Max(1, RenderHeight / downSample);
        var first = RenderTexture.GetTemporary(width, height, 0, PixelFormat, FilterMode.Bilinear);
        var second = RenderTexture.GetTemporary(width, height, 0, PixelFormat, FilterMode.Bilinear);
        if (first == null || second == null)
        {
            RenderTexture.ReleaseTemporary(first);
            RenderTexture.ReleaseTemporary(second);
            return;
        }
        Graphics.Blit(source, first);
        for (var i = 0; i < passes; i++)
        {
            m.SetFloat(SpreadProperty, spread * i + 1);
            Graphics.Blit(first, second, m, 0);
            Graphics.Blit(second, first, m, 1);
        }
        Graphics.Blit(first, source);
        RenderTexture.ReleaseTemporary(first);
        RenderTexture.ReleaseTemporary(second);
    }

    /// <summary>Kept for templates that call it; it saves nothing.</summary>
    public void SaveTexture() { }
}
