namespace Engine;

/// <summary>Ray casts against the enabled colliders of the current runtime.</summary>
public static class Physics
{
    /// <summary>The nearest collider on the mask's layers that the ray enters within the distance; false with an empty hit when none.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.Everything) =>
        PhysicsWorld.Current.Raycast(ray, out hit, maxDistance, layerMask);
}
