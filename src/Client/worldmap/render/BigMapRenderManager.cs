using Engine;
using MarchSystem;

/// <summary>
/// Owns the render wrappers: one pool per entity kind, filled when the map is entered (terrain tiles and scenery share
/// one), the wrappers shown now by entity id, a root object per kind, the march render system and the cells wandering
/// NPCs have claimed. The map system hands it the culling's show and hide lists and its periodic update.
/// </summary>
public sealed class BigMapRenderManager
{
    public const int StaticPoolSize = 1000, BuildingsPoolSize = 500, MovingPoolSize = 200, TransPointPoolSize = 2, TerritoryPoolSize = 100;

    readonly Dictionary<int, BigMapEntityRenderWrapBase> mRenderWrapMap = new();
    readonly Stack<BigMapEntityRenderWrapBase>?[] mRenderWrapPoolMap = new Stack<BigMapEntityRenderWrapBase>?[(int)eBigMapEntityType.Count];
    readonly Dictionary<eBigMapEntityType, Transform> mObjectRootMap = new();
    static BigMapRenderManager? s_inst;
    MarchRenderSystem? mMarchRenderSystem;
    readonly HashSet<(int x, int z)> mNPCWalkPosMap = new();
    bool mIsEnter;
    // The shown wrappers of one update, copied first: an update may remove an entity, and with it a wrapper.
    readonly List<BigMapEntityRenderWrapBase> mUpdating = new();

    public BigMapRenderManager() => s_inst = this;

    public static BigMapRenderManager? Get() => s_inst;

    /// <summary>The wrappers shown now, by entity id.</summary>
    internal IReadOnlyDictionary<int, BigMapEntityRenderWrapBase> Shown => mRenderWrapMap;

    /// <summary>The free wrappers of a kind's pool; 0 outside the map.</summary>
    internal int PoolCount(eBigMapEntityType kind) => mRenderWrapPoolMap[(int)kind]?.Count ?? 0;

    public void OnEnter()
    {
        if (mIsEnter)
        {
            var intact = mObjectRootMap.TryGetValue(eBigMapEntityType.Territory, out var root) && root && mRenderWrapPoolMap[(int)eBigMapEntityType.Territory] != null;
            EngineLog.Error("[BigMapRenderManager.OnEnter] already enter! data is ok=" + intact);
            if (intact) return;
        }
        mIsEnter = true;
        mMarchRenderSystem?.SetResContext(BigMapSystem.Get().GetResContext());
        mObjectRootMap.Clear();
        for (var kind = eBigMapEntityType.Unknown; kind < eBigMapEntityType.Count; kind++)
            mObjectRootMap[kind] = new SceneObject("Root_" + kind).Transform;

        var statics = new Stack<BigMapEntityRenderWrapBase>(StaticPoolSize);
        var buildings = new Stack<BigMapEntityRenderWrapBase>(BuildingsPoolSize);
        var npcs = new Stack<BigMapEntityRenderWrapBase>(MovingPoolSize);
        var armies = new Stack<BigMapEntityRenderWrapBase>(MovingPoolSize);
        var lines = new Stack<BigMapEntityRenderWrapBase>(MovingPoolSize);
        var transPoints = new Stack<BigMapEntityRenderWrapBase>(TransPointPoolSize);
        var territories = new Stack<BigMapEntityRenderWrapBase>(TerritoryPoolSize);
        Fill(statics, eBigMapEntityType.StaticObj, StaticPoolSize);
        Fill(buildings, eBigMapEntityType.Buildings, BuildingsPoolSize);
        for (var i = 0; i < MovingPoolSize; i++)
        {
            npcs.Push(Make(eBigMapEntityType.NPC, npcs)!);
            armies.Push(Make(eBigMapEntityType.Army, armies)!);
            lines.Push(Make(eBigMapEntityType.MarchLine, lines)!);
        }
        Fill(transPoints, eBigMapEntityType.TransPoint, TransPointPoolSize);
        Fill(territories, eBigMapEntityType.Territory, TerritoryPoolSize);

        mRenderWrapPoolMap[(int)eBigMapEntityType.Terrain] = statics;
        mRenderWrapPoolMap[(int)eBigMapEntityType.StaticObj] = statics;
        mRenderWrapPoolMap[(int)eBigMapEntityType.Buildings] = buildings;
        mRenderWrapPoolMap[(int)eBigMapEntityType.NPC] = npcs;
        mRenderWrapPoolMap[(int)eBigMapEntityType.Army] = armies;
        mRenderWrapPoolMap[(int)eBigMapEntityType.MarchLine] = lines;
        mRenderWrapPoolMap[(int)eBigMapEntityType.TransPoint] = transPoints;
        mRenderWrapPoolMap[(int)eBigMapEntityType.Territory] = territories;
    }

    static void Fill(Stack<BigMapEntityRenderWrapBase> pool, eBigMapEntityType kind, int count)
    {
        for (var i = 0; i < count; i++) pool.Push(Make(kind, pool)!);
    }

    /// <summary>A new wrapper of the kind's class bound to the kind's pool; null for a kind without wrappers or before the pools exist.</summary>
    public BigMapEntityRenderWrapBase? CreateWrap(eBigMapEntityType kind) =>
        kind is > eBigMapEntityType.Unknown and < eBigMapEntityType.Count && mRenderWrapPoolMap[(int)kind] is { } pool ? Make(kind, pool) : null;

    static BigMapEntityRenderWrapBase? Make(eBigMapEntityType kind, Stack<BigMapEntityRenderWrapBase> pool) => kind switch
    {
        eBigMapEntityType.Terrain or eBigMapEntityType.StaticObj => new BigMapEntityRenderWrap_Static(pool),
        eBigMapEntityType.Buildings => new BigMapEntityRenderWrap_Buildings(pool),
        eBigMapEntityType.NPC => new BigMapEntityRenderWrap_NPC(pool),
        eBigMapEntityType.Army => new BigMapEntityRenderWrap_Army(pool),
        eBigMapEntityType.MarchLine => new BigMapEntityRenderWrap_MarchLine(pool),
        eBigMapEntityType.TransPoint => new BigMapEntityRenderWrap_TransPoint(pool),
        eBigMapEntityType.Territory => new BigMapEntityRenderWrap_Territory(pool),
        _ => null,
    };

    /// <summary>Gives the entity a wrapper from its kind's pool (a new one when the pool ran dry) and starts drawing it.</summary>
    public void RequestShow(BigMapEntity entity)
    {
        if (mRenderWrapMap.ContainsKey(entity.EntityID)) return;
        var kind = entity.GetEntityType();
        if (kind is <= eBigMapEntityType.Unknown or >= eBigMapEntityType.Count || mRenderWrapPoolMap[(int)kind] is not { } pool)
        {
            EngineLog.Error($"[BigMapRenderManager.RequestShow] no wrapper pool for entity type={kind}, id={entity.EntityID}; is the map entered?");
            return;
        }
        BigMapEntityRenderWrapBase wrap;
        if (pool.Count == 0)
        {
            // It joins the pool when it is released, so the pool grows to what the map needs.
            wrap = CreateWrap(kind)!;
            EngineLog.Warning("[BigMapRenderManager] renderWrapPool init count all used! entity type=" + kind);
        }
        else wrap = pool.Pop();
        mRenderWrapMap[entity.EntityID] = wrap;
        entity.OnVisible();
        wrap.OnVisible(entity, mObjectRootMap[kind]);
    }

    public void RequestHide(BigMapEntity entity)
    {
        if (!mRenderWrapMap.Remove(entity.EntityID, out var wrap)) return;
        entity.OnInvisible();
        wrap.OnInvisible();
    }

    /// <summary>A removed entity's wrapper is let go without telling the entity it is hidden.</summary>
    public void OnRemoveEntity(int id)
    {
        if (mRenderWrapMap.Remove(id, out var wrap)) wrap.OnInvisible();
    }

    public BigMapEntityRenderWrapBase? GetRenderWrap(int id) => mRenderWrapMap.GetValueOrDefault(id);

    public bool IsEntityVisibleAndLoaded(int id) => mRenderWrapMap.TryGetValue(id, out var wrap) && wrap.MainObject != null;

    /// <summary>The periodic update of every shown wrapper, then the march render system's.</summary>
    public void Update()
    {
        mUpdating.Clear();
        mUpdating.AddRange(mRenderWrapMap.Values);
        foreach (var wrap in mUpdating) wrap.OnUpdate();
        mUpdating.Clear();
        mMarchRenderSystem?.Update();
    }

    public MarchRenderSystem GetMarchRenderSystem()
    {
        if (mMarchRenderSystem != null) return mMarchRenderSystem;
        mMarchRenderSystem = new MarchRenderSystem(true);
        mMarchRenderSystem.SetResContext(BigMapSystem.Get().GetResContext());
        return mMarchRenderSystem;
    }

    /// <summary>Lets go of everything the visit made: shown wrappers, pools, roots, the march views' context and the claimed cells.</summary>
    public void OnExit()
    {
        mIsEnter = false;
        foreach (var wrap in mRenderWrapMap.Values)
        {
            wrap.IsVisible = false;
            wrap.OnRelease();
        }
        mRenderWrapMap.Clear();
        for (var i = 0; i < mRenderWrapPoolMap.Length; i++)
        {
            mRenderWrapPoolMap[i]?.Clear();
            mRenderWrapPoolMap[i] = null;
        }
        if (mMarchRenderSystem != null)
        {
            mMarchRenderSystem.SetResContext(null);
            mMarchRenderSystem.Clear();
        }
        foreach (var root in mObjectRootMap.Values)
            if (root) EngineObject.Destroy(root.SceneObject);
        mObjectRootMap.Clear();
        mNPCWalkPosMap.Clear();
    }

    /// <summary>Forgets the shown wrappers, the roots and the claimed cells without releasing or destroying anything.</summary>
    public void Clear()
    {
        mNPCWalkPosMap.Clear();
        mRenderWrapMap.Clear();
        mObjectRootMap.Clear();
    }

    public void AddNPCWalkPos(int x, int z) => mNPCWalkPosMap.Add((x, z));

    public void ClearNPCWalkPos(int x, int z) => mNPCWalkPosMap.Remove((x, z));

    public bool NPCWalkPosExist(int x, int z) => mNPCWalkPosMap.Contains((x, z));
}
