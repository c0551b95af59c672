using System.Numerics;

namespace Engine;

/// <summary>
/// Casts its material onto the renderers of the layers it does not ignore, inside its view volume: each receiver is
/// drawn again with the material, whose shader takes "_Projector", the matrix from the receiver's own space to the
/// projector's clip space, and the camera's matrices as usual. It looks along its object's forward, as a camera does.
/// </summary>
public sealed class Projector : Component
{
    public const string MatrixProperty = "_Projector";

    [SerializeField] Material? material;
    [SerializeField] float nearClipPlane = 0.1f, farClipPlane = 100f;
    [SerializeField] float fieldOfView = 60f;
    [SerializeField] float aspectRatio = 1f;
    [SerializeField] bool orthographic;
    [SerializeField] float orthographicSize = 10f;
    [SerializeField] int ignoreLayers;
    RenderWorld? world;

    public Material? Material { get => EngineObject.IsNull(material) ? null : material; set => material = value; }
    public float NearClipPlane { get => nearClipPlane; set => nearClipPlane = value; }
    public float FarClipPlane { get => farClipPlane; set => farClipPlane = value; }
    public float FieldOfView { get => fieldOfView; set => fieldOfView = Math.Clamp(value, 0.01f, 179f); }
    public float AspectRatio { get => aspectRatio; set => aspectRatio = value > 0 ? value : 1f; }
    public bool Orthographic { get => orthographic; set => orthographic = value; }

    /// <summary>Half the height of the view volume in world units (orthographic only).</summary>
    public float OrthographicSize { get => orthographicSize; set => orthographicSize = value; }

    /// <summary>Bit n set leaves the objects of layer n out.</summary>
    public int IgnoreLayers { get => ignoreLayers; set => ignoreLayers = value; }

    /// <summary>World space to the projector's clip space, row-vector convention, as a camera of the same settings has it.</summary>
    public Matrix4x4 WorldToProjectorClip =>
        Camera.ViewMatrix(Transform) * Camera.Projection(orthographic, orthographicSize, fieldOfView, aspectRatio, nearClipPlane, farClipPlane);

    /// <summary>
    /// Whether the renderer takes the projection: a mesh that receives shadows, on a layer not ignored, whose bounds
    /// reach into the view volume.
    /// </summary>
    public bool Receives(Renderer renderer)
    {
        if (renderer is not MeshRenderer || !renderer.ReceiveShadows || (ignoreLayers & (1 << renderer.SceneObject.Layer)) != 0) return false;
        return renderer.Bounds is not { } b || Camera.MayBeVisible(WorldToProjectorClip, b);
    }

    protected override void OnEnable()
    {
        world = RenderWorld.Current;
        world.Add(this);
    }

    protected override void OnDisable() => world?.Remove(this);
}
