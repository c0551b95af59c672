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
        if (!invertible) return false;
        var o = Vector3.Transform(ray.Origin, worldToLocal) - center;
        var d = Vector3.TransformNormal(ray.Direction, worldToLocal);
        var h = Vector3.Abs(size) / 2f;
        float enter = float.NegativeInfinity, exit = float.PositiveInfinity;
        if (!Slab(o.X, d.X, h.X, ref enter, ref exit) || !Slab(o.Y, d.Y, h.Y, ref enter, ref exit) || !Slab(o.Z, d.Z, h.Z, ref enter, ref exit))
            return false;
        if (enter < 0f) return false;
        distance = enter;
        return true;
    }

    static bool Slab(float origin, float direction, float half, ref float enter, ref float exit)
    {
        if (direction == 0f) return origin >= -half && origin <= half;
        var inverse = 1f / direction;
        var t1 = (-half - origin) * inverse;
        var t2 = (half - origin) * inverse;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > enter) enter = t1;
        if (t2 < exit) exit = t2;
        return enter <= exit;
    }
}
