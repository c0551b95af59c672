/*
 * Solves ray against sphere in world space for the base class's cast. The setters report through
 * ShapeChanged, so the next cast refreshes the cached world centre and radius, while Bounds works
 * them out afresh and needs no earlier cast.
 */
using System.Numerics;

namespace Engine;

/// <summary>A ball in the object's own space; its world radius follows the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] Vector3 center;
    [SerializeField] float radius = 0.5f;

    Vector3 worldCenter;
    float worldRadius;

    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeChanged(); }
    }

    public float Radius
    {
        get => radius;
        set { radius = value; ShapeChanged(); }
    }

    public override Bounds Bounds
    {
        get
        {
            var (c, r) = WorldShape(Transform);
            return new Bounds(c, new Vector3(r));
        }
    }

    (Vector3 centre, float radius) WorldShape(Transform t)
    {
        // Absolute values keep a mirrored scale or negative radius from shrinking the ball: scale
        // (1, -3, 2) with radius 0.5 gives 1.5.
        var s = Vector3.Abs(t.LossyScale);
        return (t.TransformPoint(center), MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }

    private protected override void RefreshWorldShape(Transform t) => (worldCenter, worldRadius) = WorldShape(t);

    private protected override bool CastWorldShape(in Ray ray, float maxDistance, out float distance)
    {
        distance = 0f;
        var m = ray.Origin - worldCenter;
        var b = Vector3.Dot(m, ray.Direction);
        var c = Vector3.Dot(m, m) - worldRadius * worldRadius;
        // Outside and moving away, or the line passes by.
        if (c > 0f && b > 0f) return false;
        var discriminant = b * b - c;
        if (discriminant < 0f) return false;
        // Nearer root of t² + 2bt + c = 0, for a direction of length one: 5 units before the
        // centre with radius 0.5, b = -5 and c = 24.75, so t = 4.5.
        var t = -b - MathF.Sqrt(discriminant);
        // From inside, c is negative and the nearer root falls behind the origin.
        if (t < 0f) return false;
        distance = t;
        return true;
    }
}
