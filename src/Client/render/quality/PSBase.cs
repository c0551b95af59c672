using Engine;

/// <summary>
/// Base of the camera post effects: it follows the quality level from its first run to its destruction, checks what
/// the device supports and makes the effect's material from a named shader. An effect lives at one instance at a time.
/// </summary>
public abstract class PSBase : Component, IRenderImageHandler
{
    protected Material? _material;
    bool listening;

    /// <summary>The effect's live instance slot: each effect keeps its own.</summary>
    protected abstract PSBase? LiveInstance { get; set; }

    protected abstract string ShaderName { get; }

    protected override void Start()
    {
        GameQuality.qualityChanged += OnQualityChanged;
        listening = true;
        InitByQuality(GameQuality.QualityLevel);
    }

    protected override void OnDestroy()
    {
        if (listening) GameQuality.qualityChanged -= OnQualityChanged;
        listening = false;
    }

    public virtual void OnQualityChanged(GameQuality.CustomQualityLevel quality) => EngineLog.Error("abstract method called!");

    /// <summary>On only at the high level; the other levels switch it off and an unknown value changes nothing.</summary>
    public void InitByQuality(GameQuality.CustomQualityLevel level)
    {
        switch (level)
        {
            case GameQuality.CustomQualityLevel.High:
                PrepareForHighLevel();
                Enabled = true;
                break;
            case GameQuality.CustomQualityLevel.Lowest or GameQuality.CustomQualityLevel.Low or GameQuality.CustomQualityLevel.Medium:
                Enabled = false;
                break;
        }
    }

    protected virtual void PrepareForHighLevel() { }

    /// <summary>Becomes the live instance when there is none; stays on only as the live instance with its material.</summary>
    protected override void OnEnable()
    {
        var live = LiveInstance;
        if (live && live != this)
        {
            Enabled = false;
            return;
        }
        LiveInstance = this;
        if (!CheckSupport()) return;
        _material = CheckShaderAndCreateMaterial(ShaderName, _material);
        if (_material == null) Enabled = false;
    }

    /// <summary>Only the live instance clears the slot: a second one switching itself off leaves the first in place.</summary>
    protected override void OnDisable()
    {
        if (LiveInstance == this) LiveInstance = null;
        if (_material != null) EngineObject.DestroyImmediate(_material);
        _material = null;
    }

    public abstract void OnRenderImage(RenderTexture source, RenderTexture? destination);

    public void NotSupported() => Enabled = false;

    public bool CheckSupport() => CheckSupport(false);

    /// <summary>Image effects (and a depth texture when needed, which the camera then renders); otherwise switched off.</summary>
    public bool CheckSupport(bool needDepth)
    {
        if (!Graphics.SupportsImageEffects || (needDepth && !Graphics.SupportsRenderTextureFormat(RenderTextureFormat.Depth)))
        {
            NotSupported();
            return false;
        }
        if (needDepth && GetComponent<Camera>() is { } camera) camera.DepthTextureMode |= DepthTextureMode.Depth;
        return true;
    }

    /// <summary>As <see cref="CheckSupport(bool)"/>, and with HDR a half-float or packed float colour format.</summary>
    public bool CheckSupport(bool needDepth, bool needHdr)
    {
        if (!CheckSupport(needDepth)) return false;
        if (!needHdr || Graphics.SupportsRenderTextureFormat(RenderTextureFormat.ARGBHalf) || Graphics.SupportsRenderTextureFormat(RenderTextureFormat.RGB111110Float))
            return true;
        NotSupported();
        return false;
    }

    public static Shader? GetShader(string name) => RenderResolution.GetShader(name);

    public Material? CheckShaderAndCreateMaterial(string shaderName, Material? m2Create) => CheckShaderAndCreateMaterial(GetShader(shaderName), m2Create);

    /// <summary>The material already on the shader, a new one, or null (switched off, with an error line) for a missing or unsupported shader.</summary>
    public Material? CheckShaderAndCreateMaterial(Shader? shader, Material? m2Create)
    {
        if (shader == null)
        {
            EngineLog.Error("Missing shader in " + ToString());
            Enabled = false;
            return null;
        }
        if (shader.IsSupported && m2Create != null && m2Create.Shader == shader) return m2Create;
        if (shader.IsSupported) return new Material(shader) { Name = shader.Name };
        NotSupported();
        EngineLog.Error("The shader " + shader.Name + " on effect " + ToString() + " is not supported on this platform!");
        return null;
    }
}
