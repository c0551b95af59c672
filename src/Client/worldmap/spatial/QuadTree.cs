using Engine;

/// <summary>
/// A quadtree over integer ground coordinates with leaves of a fixed least size. An object sits in the leaf holding
/// its point; a range search returns every object of every leaf the range overlaps, without testing the objects.
/// </summary>
public sealed class QuadTree<T>
{
    QuadTreeNode<T>? mRootNode;
    int mMinmumWidthX, mMinmumWidthZ;

    internal QuadTreeNode<T>? RootNode => mRootNode;

    /// <summary>Builds the tree over the rectangle, its root widened to the leaf size times a power of two; false for odd extents.</summary>
    public bool BuildTree(int minX, int minZ, int maxX, int maxZ, int minmumWidthX, int minmumWidthZ)
    {
        if ((maxX - minX) % 2 != 0 || (maxZ - minZ) % 2 != 0)
        {
            EngineLog.Error("[QuadTree.BuildTree] width must be divided by 2！");
            return false;
        }
        if (minmumWidthX <= 0 || minmumWidthZ <= 0)
        {
            EngineLog.Error($"[QuadTree.BuildTree] leaf widths must be above 0, got {minmumWidthX} x {minmumWidthZ}");
            return false;
        }
        mMinmumWidthX = minmumWidthX;
        mMinmumWidthZ = minmumWidthZ;
        mRootNode = new QuadTreeNode<T>(minX, minZ, minX + RootExtent(maxX - minX, minmumWidthX), minZ + RootExtent(maxZ - minZ, minmumWidthZ));
        BuildNode(mRootNode);
        return true;
    }

    public bool Insert(T obj, int objPosX, int objPosZ) => mRootNode != null && Insert(mRootNode, obj, objPosX, objPosZ);

    public void SearchRange(int minX, int minZ, int maxX, int maxZ, ref List<T> retList)
    {
        if (mRootNode != null) Search(mRootNode, minX, minZ, maxX, maxZ, retList);
    }

    public void SearchRange(int minX, int minZ, int maxX, int maxZ, ref HashSet<T> retList)
    {
        if (mRootNode != null) Search(mRootNode, minX, minZ, maxX, maxZ, retList);
    }

    static int RootExtent(int extent, int leaf)
    {
        long size = leaf;
        while (size < extent) size *= 2;
        return (int)Math.Min(size, int.MaxValue);
    }

    // Only the x extent decides the depth: when the z doubling was shorter, the deepest children log and stay leaves.
    void BuildNode(QuadTreeNode<T> node)
    {
        int wX = node.maxX - node.minX, wZ = node.maxZ - node.minZ;
        if (mMinmumWidthX >= wX || mMinmumWidthZ >= wZ)
        {
            EngineLog.Error(string.Format("BuildTree internal error! widthX={0}, mMinmumWidthX={1}, widthZ={2}, mMinmumWidthZ={3}", wX, mMinmumWidthX, wZ, mMinmumWidthZ));
            return;
        }
        int hX = wX / 2, hZ = wZ / 2;
        node.childs =
        [
            new QuadTreeNode<T>(node.minX, node.minZ, node.minX + hX, node.minZ + hZ),
            new QuadTreeNode<T>(node.minX + hX, node.minZ, node.minX + 2 * hX, node.minZ + hZ),
            new QuadTreeNode<T>(node.minX + hX, node.minZ + hZ, node.minX + 2 * hX, node.minZ + 2 * hZ),
            new QuadTreeNode<T>(node.minX, node.minZ + hZ, node.minX + hX, node.minZ + 2 * hZ),
        ];
        if (hX > mMinmumWidthX)
            foreach (var child in node.childs) BuildNode(child);
    }

    static bool Insert(QuadTreeNode<T> node, T obj, int x, int z)
    {
        if (!node.Contains(x, z)) return false;
        if (node.childs == null)
        {
            (node.attachList ??= new List<T>()).Add(obj);
            return true;
        }
        foreach (var child in node.childs)
            if (Insert(child, obj, x, z)) return true;
        return false;
    }

    static void Search(QuadTreeNode<T> node, int minX, int minZ, int maxX, int maxZ, ICollection<T> ret)
    {
        if (!node.Overlaps(minX, minZ, maxX, maxZ)) return;
        if (node.childs != null)
        {
            foreach (var child in node.childs) Search(child, minX, minZ, maxX, maxZ, ret);
            return;
        }
        if (node.attachList == null) return;
        foreach (var o in node.attachList) ret.Add(o);
    }
}
