using System.Numerics;

namespace Engine;

/// <summary>A box in the object's own space, by centre and size.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] Vector3 center;
    [SerializeField] Vector3 size = Vector3.One;

    public Vector3 Center { get => center; set => center = value; }

    public Vector3 Size { get => size; set => size = value; }

    public override Bounds Bounds => new Bounds(center, size / 2f).Transformed(Transform.LocalToWorld);
}
