using System.Numerics;

namespace Engine;

/// <summary>A sphere in world space that a visibility group tests against its camera's view.</summary>
public readonly record struct BoundingSphere(Vector3 Position, float Radius);
