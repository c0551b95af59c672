using System.Numerics;

namespace Engine;

/// <summary>Where a ray cast met a collider: the point, its distance along the ray, the collider and its object.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Vector3 point, float distance, Collider collider)
    {
        Point = point;
        Distance = distance;
        Collider = collider;
    }

    public Vector3 Point { get; }

    public float Distance { get; }

    public Collider Collider { get; }

    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;
}
