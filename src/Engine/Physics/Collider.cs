namespace Engine;

/// <summary>A shape on a scene object that ray casts and measurements see while it is enabled.</summary>
public abstract class Collider : Component
{
    /// <summary>The world-space box around the shape.</summary>
    public abstract Bounds Bounds { get; }
}
