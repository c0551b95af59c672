namespace Engine;

/// <summary>Where a particle system's particles start and which way they go.</summary>
public enum ParticleShapeType
{
    /// <summary>From the object's origin, in every direction.</summary>
    Point,
    /// <summary>From inside a ball of the radius, away from its centre.</summary>
    Sphere,
    /// <summary>From a disc of the radius across the object's z axis, up to the angle away from that axis.</summary>
    Cone,
}
