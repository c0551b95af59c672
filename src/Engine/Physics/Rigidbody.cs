using System.Numerics;

namespace Engine;

/// <summary>
/// A body the physics step moves: each fixed step carries the object along its velocity, in world units per second,
/// and turns it by its angular velocity, in degrees per second about the world axes, unless its rotation is frozen.
/// There is no gravity, drag or collision response; whatever sets the velocities steers it.
/// </summary>
public sealed class Rigidbody : Component
{
    [SerializeField] Vector3 velocity;
    [SerializeField] Vector3 angularVelocity;
    [SerializeField] bool freezeRotation;

    public Vector3 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    public Vector3 AngularVelocity
    {
        get => angularVelocity;
        set => angularVelocity = value;
    }

    /// <summary>A frozen body is never turned by the physics step; setting its rotation still turns it.</summary>
    public bool FreezeRotation
    {
        get => freezeRotation;
        set => freezeRotation = value;
    }

    /// <summary>The body's rotation in the world, the object's own.</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    protected override void FixedUpdate()
    {
        var dt = Time.DeltaTime;
        if (velocity != Vector3.Zero) Transform.Position += velocity * dt;
        if (!freezeRotation && angularVelocity != Vector3.Zero) Transform.Rotate(angularVelocity * dt, worldSpace: true);
    }
}
