/// <summary>A square of the generic quadtree: minX ≤ x &lt; maxX, minZ ≤ z &lt; maxZ; only leaves hold objects.</summary>
public sealed class QuadTreeNode<T>
{
    public int minX, minZ, maxX, maxZ;
    public QuadTreeNode<T>[]? childs;
    public List<T>? attachList;

    public QuadTreeNode(int minX, int minZ, int maxX, int maxZ) => (this.minX, this.minZ, this.maxX, this.maxZ) = (minX, minZ, maxX, maxZ);

    public bool Contains(int posX, int posZ) => posX >= minX && posX < maxX && posZ >= minZ && posZ < maxZ;

    /// <summary>Inclusive on both ends, so a range that only touches the node's edge overlaps it.</summary>
    public bool Overlaps(int _minx, int _minz, int _maxx, int _maxz) =>
        Math.Max(_minx, minX) <= Math.Min(_maxx, maxX) && Math.Max(_minz, minZ) <= Math.Min(_maxz, maxZ);

    public bool IsLeaf() => childs == null;
}
