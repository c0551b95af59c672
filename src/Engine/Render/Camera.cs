using System.Numerics;

namespace Engine;

/// <summary>
/// Draws the renderers of the layers in its culling mask into its viewport rectangle of the screen or of its
/// target texture. Cameras draw in depth order, those with a target texture first. Screen points are pixels with
/// y up from the lower-left corner; viewport points run 0 to 1 over the camera's rectangle; z is the distance in
/// front of the camera in world units.
/// </summary>
public sealed partial class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    [SerializeField] float fieldOfView = 60f;
    [SerializeField] bool orthographic;
    [SerializeField] float orthographicSize = 5f;
    [SerializeField] float nearClipPlane = 0.3f, farClipPlane = 1000f;
    [SerializeField] float depth;
    [SerializeField] int cullingMask = Layers.Everything;
    [SerializeField] int eventMask = Layers.Everything;
    [SerializeField] CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    [SerializeField] Color backgroundColor = new(0.19f, 0.30f, 0.47f, 0f);
    [SerializeField] Rect rect = new(0, 0, 1, 1);
    [SerializeField] RenderTexture? targetTexture;
    [SerializeField] int targetDisplay;
    float aspectOverride = -1f;
    RenderWorld? world;

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in RenderWorld.Current.Cameras)
                if (c.SceneObject.CompareTag(MainCameraTag)) return c;
            return null;
        }
    }

    /// <summary>Every enabled camera, in drawing order.</summary>
    public static IReadOnlyList<Camera> AllCameras => RenderWorld.Current.Cameras;

    /// <summary>Vertical field of view in degrees (perspective only).</summary>
    public float FieldOfView { get => fieldOfView; set => fieldOfView = Math.Clamp(value, 0.01f, 179f); }

    public bool Orthographic { get => orthographic; set => orthographic = value; }

    /// <summary>Half the viewport's height in world units (orthographic only).</summary>
    public float OrthographicSize { get => orthographicSize; set => orthographicSize = value; }

    public float NearClipPlane { get => nearClipPlane; set => nearClipPlane = value; }
    public float FarClipPlane { get => farClipPlane; set => farClipPlane = value; }

    /// <summary>Cameras with a lower depth draw first.</summary>
    public float Depth
    {
        get => depth;
        set => depth = value;
    }

    /// <summary>Bit n set draws the objects of layer n.</summary>
    public int CullingMask { get => cullingMask; set => cullingMask = value; }

    /// <summary>Layers whose objects pointer ray casts through this camera may reach; a UI camera reaches none.</summary>
    public int EventMask { get => eventMask; set => eventMask = value; }

    public CameraClearFlags ClearFlags { get => clearFlags; set => clearFlags = value; }

    public Color BackgroundColor { get => backgroundColor; set => backgroundColor = value; }

    /// <summary>The viewport as fractions of the target (0 to 1).</summary>
    public Rect Rect { get => rect; set => rect = value; }

    /// <summary>A texture to draw into instead of the screen.</summary>
    public RenderTexture? TargetTexture
    {
        get => EngineObject.IsNull(targetTexture) ? null : targetTexture;
        set => targetTexture = value;
    }

    /// <summary>The display a camera without a target texture draws on. There is one display, 0: a camera aimed at another draws nothing.</summary>
    public int TargetDisplay { get => targetDisplay; set => targetDisplay = value; }

    /// <summary>Whether the frame draws this enabled camera: into its texture, or onto the one display.</summary>
    internal bool DrawsInFrame => TargetTexture != null || targetDisplay == 0;

    /// <summary>Width over height; from the pixel rectangle unless set.</summary>
    public float Aspect
    {
        get
        {
            if (aspectOverride > 0) return aspectOverride;
            var r = PixelRect;
            return r.Height > 0 ? r.Width / r.Height : 1f;
        }
        set => aspectOverride = value;
    }

    public void ResetAspect() => aspectOverride = -1f;

    /// <summary>The viewport in pixels of the target.</summary>
    public Rect PixelRect
    {
        get
        {
            var (w, h) = TargetSize;
            float x0 = Math.Clamp(rect.XMin, 0, 1), y0 = Math.Clamp(rect.YMin, 0, 1), x1 = Math.Clamp(rect.XMax, 0, 1), y1 = Math.Clamp(rect.YMax, 0, 1);
            return Rect.MinMax(MathF.Round(x0 * w), MathF.Round(y0 * h), MathF.Round(x1 * w), MathF.Round(y1 * h));
        }
    }

    public int PixelWidth => (int)PixelRect.Width;
    public int PixelHeight => (int)PixelRect.Height;

    (int w, int h) TargetSize => TargetTexture is { } t ? (t.Width, t.Height) : (Screen.Width, Screen.Height);

    protected override void OnEnable()
    {
        world = RenderWorld.Current;
        world.Add(this);
    }

    protected override void OnDisable() => world?.Remove(this);
}
