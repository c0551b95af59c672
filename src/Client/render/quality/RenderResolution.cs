using System.Globalization;
using System.Numerics;
using Engine;
using ScriptFramework;

/// <summary>
/// Down-scaled rendering for the main camera: on weaker levels and large screens the camera draws into a smaller
/// temporary texture, which an orthographic camera of its own shows full-screen on a quad far out of every other
/// camera's sight, so the scene costs fewer pixels while the UI stays sharp. It follows the quality level.
/// </summary>
public sealed class RenderResolution : Component
{
    const string AdditionalLayer = "Additional";
    const string ScreenShader = "CorvanGame/Unlit/NotFogTexture";
    static readonly Vector3 ParkedAt = new(-100000, -100000, -100000);

    [SerializeField] float resolutionRatio = 1f;
    [SerializeField] FilterMode fliterMode = FilterMode.Bilinear;
    RenderTexture? rt;
    Camera? thisCamera;
    Camera? createCamera;
    SceneObject? createScreen;
    Mesh? createScreenMesh;
    Material? createScreenMaterail;

    /// <summary>The enabled instance, or null.</summary>
    public static RenderResolution? Current { get; set; }

    /// <summary>The camera that shows the texture on screen, or null while rendering full-size.</summary>
    public Camera? resolutionCamera => createCamera;

    /// <summary>The fraction of the screen size the main camera draws at.</summary>
    public float ResolutionRatio => resolutionRatio;

    /// <summary>The texture the main camera draws into, or null at full size.</summary>
    public RenderTexture? Texture => rt;

    protected override void Start()
    {
        thisCamera = GetComponent<Camera>();
        InitResolution(GameQuality.QualityLevel);
    }

    protected override void OnEnable()
    {
        Current = this;
        GameQuality.qualityChanged += OnQualityChanged;
    }

    protected override void OnDisable()
    {
        GameQuality.qualityChanged -= OnQualityChanged;
        if (Current == this) Current = null;
    }

    protected override void OnDestroy() => Release();

    public void OnQualityChanged(GameQuality.CustomQualityLevel level) => InitResolution(level);

    /// <summary>Half size on the lowest level from 640 lines, 0.6 on low above 800, medium held to 1080 lines; full size otherwise.</summary>
    public void InitResolution(GameQuality.CustomQualityLevel level)
    {
        var h = Util.screenSize.Y;
        var ratio = level switch
        {
            GameQuality.CustomQualityLevel.Lowest when h >= 640 => 0.5f,
            GameQuality.CustomQualityLevel.Low when h > 800 => 0.6f,
            GameQuality.CustomQualityLevel.Medium when h > 1080 => 1080f / h,
            _ => 1f,
        };
        SetResolution(ratio, true);
    }

    /// <summary>Above 0.9 the camera draws full-size; below, into a texture of the screen size times the ratio.</summary>
    public void SetResolution(float ratio, bool check)
    {
        if (check && MathX.Approximately(ratio, resolutionRatio)) return;
        resolutionRatio = ratio;
        if (ratio > 0.9f)
        {
            Release();
            return;
        }
        thisCamera ??= GetComponent<Camera>();
        if (thisCamera == null) return;
        var screen = Util.screenSize;
        var width = (int)MathF.Round(screen.X * ratio, MidpointRounding.AwayFromZero);
        var height = (int)MathF.Round(screen.Y * ratio, MidpointRounding.AwayFromZero);
        RenderTexture.ReleaseTemporary(rt);
        rt = RenderTexture.GetTemporary(width, height, 24, RenderTextureFormat.Default, fliterMode, TextureWrapMode.Clamp);
        thisCamera.TargetTexture = rt;
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "[RenderResolution.SetResolution] ratio={0} size={1}x{2}", ratio, width, height));
        // The quad and its camera keep their first size: both are in the same units, so they still fill the screen.
        if (createScreenMaterail != null)
        {
            createScreenMaterail.MainTexture = rt;
            return;
        }
        CreateScreen(width, height);
    }

    void CreateScreen(float width, float height)
    {
        var layer = Layers.NameToLayer(AdditionalLayer);
        var cameraObject = new SceneObject("CameraScreen-Camera");
        cameraObject.Transform.Position = ParkedAt;
        createCamera = cameraObject.AddComponent<Camera>();
        createCamera.AllowMSAA = false;
        createCamera.AllowHDR = false;
        createCamera.Orthographic = true;
        createCamera.OrthographicSize = height / 2f;
        createCamera.Aspect = thisCamera!.Aspect;
        createCamera.Depth = 0;
        createCamera.NearClipPlane = -0.2f;
        createCamera.FarClipPlane = 2f;
        createCamera.CullingMask = layer >= 0 ? 1 << layer : 0;

        createScreen = new SceneObject("CameraScreen-Mesh");
        if (layer >= 0) createScreen.Layer = layer;
        createScreen.Transform.Position = ParkedAt;
        createScreenMesh = new Mesh
        {
            Name = "CameraScreenPlane",
            Vertices = [new(-width / 2, -height / 2, 0), new(-width / 2, height / 2, 0), new(width / 2, height / 2, 0), new(width / 2, -height / 2, 0)],
            UV = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)],
            Triangles = [0, 1, 2, 2, 3, 0],
        };
        createScreenMesh.RecalculateBounds();
        createScreen.AddComponent<MeshFilter>().Mesh = createScreenMesh;
        createScreenMaterail = new Material(GetShader(ScreenShader)?.Name ?? ScreenShader) { MainTexture = rt };
        createScreen.AddComponent<MeshRenderer>().SharedMaterial = createScreenMaterail;
    }

    /// <summary>Back to full size: the camera's target cleared, the texture given back, the quad, its mesh, the material and the camera destroyed.</summary>
    public void Release()
    {
        if (thisCamera != null) thisCamera.TargetTexture = null;
        if (rt != null)
        {
            RenderTexture.ReleaseTemporary(rt);
            rt = null;
            EngineLog.Log("[RenderResolution.Release] full size");
        }
        if (createScreen != null) EngineObject.Destroy(createScreen);
        if (createScreenMesh != null) EngineObject.Destroy(createScreenMesh);
        if (createScreenMaterail != null) EngineObject.Destroy(createScreenMaterail);
        if (createCamera != null) EngineObject.Destroy(createCamera.SceneObject);
        createScreen = null;
        createScreenMesh = null;
        createScreenMaterail = null;
        createCamera = null;
    }

    /// <summary>From the resource facade while the game runs, else the engine's lookup.</summary>
    public static Shader? GetShader(string name) =>
        GameManager.IsGameRunning() ? Core.Instance.ResMgr?.LoadShader(name) : Shader.Find(name);
}
