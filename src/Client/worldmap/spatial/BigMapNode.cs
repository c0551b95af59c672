using Engine;

/// <summary>A square of the world quadtree: four children, or a leaf holding the entities placed in it.</summary>
public sealed class BigMapNode
{
    /// <summary>Children in the order (x, z), (x + h, z), (x + h, z + h), (x, z + h); null for a leaf.</summary>
    public BigMapNode[]? mChildNodes;

    public Rect mWorldRect;

    /// <summary>Made on the first placement; only leaves hold entities.</summary>
    public HashSet<BigMapEntity>? mEntitySet;

    public bool IsLeaf => mChildNodes == null;
}
