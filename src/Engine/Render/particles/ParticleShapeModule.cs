namespace Engine;

/// <summary>The emitter's shape, in the system's own space.</summary>
[Serializable]
public sealed class ParticleShapeModule
{
    public ParticleShapeType shapeType = ParticleShapeType.Cone;
    public float radius = 1f;
    /// <summary>Degrees a cone's directions spread from its axis.</summary>
    public float angle = 25f;
}
