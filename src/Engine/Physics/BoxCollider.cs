using System.Numerics;

namespace Engine;

/// <summary>A box in the object's own space, by centre and size; it turns, scales and shears with its transform.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] Vector3 center;
    [SerializeField] Vector3 size = Vector3.One;

    Matrix4x4 worldToLocal;
    bool invertible;

    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeChanged(); }
    }

    public Vector3 Size
    {
        get => size;
        set { size = value; ShapeChanged(); }
    }

    public override Bounds Bounds => new Bounds(center, Vector3.Abs(size) / 2f).Transformed(Transform.LocalToWorld);

    // A transform scaled to nothing on some axis has no inverse: such a box is flat in a way no ray can enter.
    private protected override void RefreshWorldShape(Transform t) => invertible = Matrix4x4.Invert(t.LocalToWorld, out worldToLocal);

    /// <summary>
    /// The slab test in the box's own space. The direction is carried over without normalising, so the ray's
    /// parameter there is still the distance in the world.
    /// </summary>
    private protected override bool CastWorldShape(in Ray ray, float maxDistance, out float distance)
    {
        distance = 0f;
        // A box of no size at all is a point, as a segment of no length gets: nothing is meant to hit it.
        if (!invertible || size == Vector3.Zero) return false;
        var local = new Bounds(center, Vector3.Abs(size) / 2f);
        if (!local.IntersectRay(Vector3.Transform(ray.Origin, worldToLocal), Vector3.TransformNormal(ray.Direction, worldToLocal), out var enter, out _) || enter < 0f)
            return false;
        distance = enter;
        return true;
    }
}
