using System.Numerics;

namespace Engine;

/// <summary>
/// A body the physics step moves: each fixed step carries the object along its velocity, in world units per second.
/// There is no gravity, drag or collision response; whatever sets the velocity steers it.
/// </summary>
public sealed class Rigidbody : Component
{
    [SerializeField] Vector3 velocity;

    public Vector3 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    protected override void FixedUpdate()
    {
        if (velocity != Vector3.Zero) Transform.Position += velocity * Time.DeltaTime;
    }
}
