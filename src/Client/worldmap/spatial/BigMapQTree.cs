using Engine;

/// <summary>
/// The square quadtree over the world, split down to leaves 80 units wide; each placed entity sits in exactly one
/// leaf. Terrain tiles, buildings, NPCs and transfer points are placed; scenery, armies and march lines never are.
/// </summary>
public sealed class BigMapQTree
{
    public const float MinmumNodeQuad = 80f;

    static BigMapQTree? s_inst;

    BigMapNode? mRoot;
    bool mIsInit;

    public BigMapQTree() => s_inst = this;

    /// <summary>The tree made last.</summary>
    public static BigMapQTree? Get() => s_inst;

    public BigMapNode? Root => mRoot;

    public bool IsInit => mIsInit;

    /// <summary>
    /// A square root at the world's minimum corner whose side is 80 times a power of two covering the larger of the
    /// world's width and depth, so a world deeper than it is wide keeps its far entities.
    /// </summary>
    public void Init(Rect rect)
    {
        var extent = (int)MathF.Max(rect.Width, rect.Height);
        var side = MinmumNodeQuad;
        while (side < extent) side *= 2;
        CreateBranch(out mRoot, new Rect(rect.X, rect.Y, side, side));
        var depth = 0;
        for (var node = mRoot; node != null; node = node.mChildNodes?[0]) depth++;
        EngineLog.Log("BigMapQTree Init Success! Depth=" + depth);
        mIsInit = true;
    }

    public void CreateBranch(out BigMapNode? node, Rect rect)
    {
        node = null;
        if (rect.Width < MinmumNodeQuad) return;
        node = new BigMapNode { mWorldRect = rect };
        var h = rect.Width / 2f;
        if (h < MinmumNodeQuad) return;
        node.mChildNodes = new BigMapNode[4];
        Rect[] quarters = [new(rect.X, rect.Y, h, h), new(rect.X + h, rect.Y, h, h), new(rect.X + h, rect.Y + h, h, h), new(rect.X, rect.Y + h, h, h)];
        for (var i = 0; i < 4; i++)
        {
            CreateBranch(out var child, quarters[i]);
            node.mChildNodes[i] = child!;
        }
    }

    public void InsertEntity(BigMapEntity entity)
    {
        if (!mIsInit)
        {
            EngineLog.Error("[BigMapQTree.InsertEntity] tree not init!");
            return;
        }
        var kind = entity.GetEntityType();
        if (kind is eBigMapEntityType.StaticObj or eBigMapEntityType.Army or eBigMapEntityType.MarchLine) return;
        if (mRoot != null && recursionInsertEntity(mRoot, entity)) return;
        EngineLog.Error(entity is TerrainEntity t
            ? string.Format("[BigMapQTree]InsertEntity Failed! entityType={0}, CurPos={1}", kind, t.mPos)
            : string.Format("[BigMapQTree]InsertEntity Failed! entityType={0}", kind));
    }

    public bool recursionInsertEntity(BigMapNode node, BigMapEntity entity)
    {
        if (!entity.IsInRect(node.mWorldRect, true)) return false;
        if (node.mChildNodes != null)
        {
            foreach (var child in node.mChildNodes)
                if (recursionInsertEntity(child, entity)) return true;
            return false;
        }
        node.mEntitySet ??= new HashSet<BigMapEntity>();
        entity.SceneNode?.mEntitySet?.Remove(entity);
        entity.SceneNode = node;
        node.mEntitySet.Add(entity);
        if (entity is TerrainEntity terrain)
        {
            var terrains = node.mEntitySet.Count(e => e is TerrainEntity);
            if (terrains > 1)
                EngineLog.Warning(string.Format("Terrain Alloc To Same Node: Count={0}, curNodeRect={1}, curTerrainRect={2}, curTerrainPos={3}",
                    terrains, node.mWorldRect, terrain.mRect, terrain.mPos));
        }
        return true;
    }

    /// <summary>Adds the entities that match to the set; a tree without a root finds nothing.</summary>
    public void Search(BigMapQTreeSearchCondition condition, HashSet<BigMapEntity> result)
    {
        if (mRoot != null) recursionSearch(mRoot, condition, result);
    }

    public void recursionSearch(BigMapNode node, BigMapQTreeSearchCondition condition, HashSet<BigMapEntity> result)
    {
        if (!condition.rectRange.Overlaps(node.mWorldRect)) return;
        if (node.mChildNodes != null)
        {
            foreach (var child in node.mChildNodes) recursionSearch(child, condition, result);
            return;
        }
        if (node.mEntitySet == null || condition.additionCheck is not { } check) return;
        foreach (var entity in node.mEntitySet)
            if ((entity.GetMask() & condition.mask) != 0 && entity.IsInRect(condition.rectRange, false) && check(entity)) result.Add(entity);
    }

    public void Clear()
    {
        if (mRoot == null) return;
        ClearNode(mRoot);
        mRoot = null;
        mIsInit = false;
    }

    public void ClearNode(BigMapNode node)
    {
        node.mEntitySet?.Clear();
        if (node.mChildNodes == null) return;
        foreach (var child in node.mChildNodes) ClearNode(child);
    }
}
