namespace Engine;

/// <summary>
/// A shape on a scene object that ray casts see while it is enabled on an active object. The world-space form
/// of the shape is worked out again only when the transform's version or the shape itself has changed.
/// </summary>
public abstract class Collider : Component
{
    int shapeVersion, cachedShapeVersion = -1, cachedTransformVersion = -1;

    // Bookkeeping of the physics world and its broad phase.
    internal PhysicsWorld? World;
    internal int WorldSlot = -1;
    internal int QueryStamp;
    internal bool Moved;
    internal BroadPhaseGrid.Placement GridPlacement;
    internal int CellX0, CellY0, CellZ0, CellX1, CellY1, CellZ1;

    /// <summary>The world-space box around the shape.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Where the ray first enters the shape, within the distance. A ray that starts inside the shape does not see it.</summary>
    internal bool Raycast(in Ray ray, float maxDistance, out float distance)
    {
        var t = Transform;
        if (t.Version != cachedTransformVersion || shapeVersion != cachedShapeVersion)
        {
            RefreshWorldShape(t);
            cachedTransformVersion = t.Version;
            cachedShapeVersion = shapeVersion;
        }
        return CastWorldShape(ray, maxDistance, out distance) && distance <= maxDistance;
    }

    /// <summary>Recomputes what the cast needs in world space.</summary>
    private protected abstract void RefreshWorldShape(Transform t);

    private protected abstract bool CastWorldShape(in Ray ray, float maxDistance, out float distance);

    /// <summary>A field of the shape changed: the cast and the broad phase see it at the next query.</summary>
    private protected void ShapeChanged()
    {
        shapeVersion++;
        World?.MarkMoved(this);
    }

    protected sealed override void OnEnable()
    {
        World = PhysicsWorld.Current;
        World.Add(this);
        Transform.ColliderCount++;
    }

    protected sealed override void OnDisable()
    {
        World?.Remove(this);
        Transform.ColliderCount--;
    }
}
