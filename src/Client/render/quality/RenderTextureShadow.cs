using Engine;

/// <summary>
/// A projector shadow on its own object: a camera on the light's rotation draws the NPC and army layers into a
/// one-channel texture where the device has one, and a projector lays that texture darkly over the ground. The object
/// follows the main camera. It runs while enabled and silently stays off without a camera, a light, a size or a shader.
/// </summary>
public sealed class RenderTextureShadow : Component
{
    const string ProjectorShader = "CorvanGame/Projector/ShadowProjector";
    const string CastShader = "CorvanGame/Projector/ShadowCast";
    const string ShadowTexProperty = "_ShadowTex";

    Camera? mMainCam;
    Transform? mLight;
    public bool mFollowMainCam = true;
    int mRenderMask;
    public int mTextureWidth = 2048;
    public int mTextureHeight = 2048;

    Camera? mShadowCam;
    Projector? mShadowProjector;
    Material? mShadowProjectMat;
    Shader? mRenderShader;
    RenderTexture? mShadowTexture;
    bool mIsRunning;

    public bool IsRunning => mIsRunning;
    public RenderTexture? ShadowTexture => mShadowTexture;

    protected override void Awake()
    {
        mMainCam = Util.GetMainCamera();
        mRenderMask = Layers.GetMask("NPC", "Army");
        mLight = Light.First?.Transform;
    }

    protected override void OnEnable() => Create();

    protected override void OnDisable() => Destroy();

    protected override void OnDestroy() => Destroy();

    /// <summary>Sets the shadow up; false when something it needs is missing.</summary>
    public bool Create()
    {
        var projectorShader = Shader.Find(ProjectorShader);
        if (mMainCam == null || mLight == null || mTextureWidth <= 0 || mTextureHeight <= 0 || projectorShader == null) return false;
        mRenderShader = Shader.Find(CastShader);
        if (mRenderShader == null) return false;
        mShadowProjectMat = new Material(projectorShader) { Name = ProjectorShader };

        mShadowProjector = SceneObject.AddComponent<Projector>();
        mShadowProjector.Material = mShadowProjectMat;
        mShadowProjector.NearClipPlane = 0.3f;
        mShadowProjector.FarClipPlane = 200f;
        mShadowProjector.Orthographic = true;
        mShadowProjector.OrthographicSize = 70f;
        mShadowProjector.IgnoreLayers = ~Layers.GetMask("Ground");

        var format = Graphics.SupportsRenderTextureFormat(RenderTextureFormat.R8) ? RenderTextureFormat.R8
            : Graphics.SupportsRenderTextureFormat(RenderTextureFormat.RGB565) ? RenderTextureFormat.RGB565
            : RenderTextureFormat.Default;
        mShadowTexture = RenderTexture.GetTemporary(mTextureWidth, mTextureHeight, 0, format, FilterMode.Point);
        mShadowProjectMat.SetTexture(ShadowTexProperty, mShadowTexture);

        mShadowCam = SceneObject.AddComponent<Camera>();
        mShadowCam.Enabled = false;
        mShadowCam.ClearFlags = CameraClearFlags.SolidColor;
        mShadowCam.BackgroundColor = Color.Clear;
        mShadowCam.NearClipPlane = mShadowProjector.NearClipPlane;
        mShadowCam.FarClipPlane = mShadowProjector.FarClipPlane;
        mShadowCam.Orthographic = mShadowProjector.Orthographic;
        mShadowCam.FieldOfView = mShadowProjector.FieldOfView;
        mShadowCam.Aspect = mShadowProjector.AspectRatio;
        mShadowCam.OrthographicSize = mShadowProjector.OrthographicSize;
        mShadowCam.DepthTextureMode = DepthTextureMode.None;
        mShadowCam.CullingMask = mRenderMask;
        mShadowCam.AllowHDR = false;
        mShadowCam.AllowMSAA = false;
        mShadowCam.TargetTexture = mShadowTexture;

        Transform.Rotation = mLight.Rotation;
        mIsRunning = true;
        return true;
    }

    /// <summary>Takes the shadow down: the texture back to the pool, the camera, projector and material destroyed.</summary>
    public void Destroy()
    {
        RenderTexture.ReleaseTemporary(mShadowTexture);
        mShadowTexture = null;
        if (mShadowCam != null)
        {
            mShadowCam.TargetTexture = null;
            EngineObject.DestroyImmediate(mShadowCam);
        }
        if (mShadowProjector != null) EngineObject.DestroyImmediate(mShadowProjector);
        if (mShadowProjectMat != null) EngineObject.DestroyImmediate(mShadowProjectMat);
        mShadowCam = null;
        mShadowProjector = null;
        mShadowProjectMat = null;
        mIsRunning = false;
    }

    protected override void LateUpdate()
    {
        if (!mIsRunning || mShadowCam == null || mRenderShader == null) return;
        if (mFollowMainCam && mMainCam != null) Transform.Position = mMainCam.Transform.Position;
        mShadowCam.RenderWithShader(mRenderShader);
    }
}
