using System.Numerics;
using Engine;
using GameFramework;

/// <summary>
/// Which ground cells are blocked. The static layer is the block file, never changed. The dynamic layer has two
/// parts: the cells the scripts block or free, and a count per cell of the building and NPC footprints covering it,
/// so a cell stays blocked while any footprint or the scripts hold it. Cells outside the grid count as blocked.
/// </summary>
public sealed class BigMapBlockManager
{
    static BigMapBlockManager? s_inst;

    internal BigMapGridBlockData? mStaticBlockData;
    /// <summary>The scripts' own layer: what <see cref="SetDynamicData"/> writes.</summary>
    BigMapGridBlockData? mDynamicBlockData;
    ushort[,] mFootprintCount = new ushort[0, 0];
    /// <summary>The square each entity holds now, so a move or removal frees exactly what it took.</summary>
    readonly Dictionary<BigMapEntity, (int x, int z, int size)> mFootprints = new();
    bool mSubscribed;
    BigMapEmptyPosFinder? mFinder;

    public BigMapBlockManager() => s_inst = this;

    public static BigMapBlockManager? Get() => s_inst;

    public int ColumnCount => mStaticBlockData?.maxColNum ?? 0;

    public int RowCount => mStaticBlockData?.maxRowNum ?? 0;

    public bool HasBlockData => mStaticBlockData != null;

    public void Init() =>
        BigMapSerializerMgr.Get().ParseBlockData(Path.GetFileName(GameBaseConfig.GetBigmapDataPath_BlockData()), OnBlockDataLoaded);

    /// <summary>Sets both layers up from the block file's grid, all footprints forgotten, and follows the registry from then on.</summary>
    internal void OnBlockDataLoaded(BigMapGridBlockData data)
    {
        mStaticBlockData = data;
        mDynamicBlockData = new BigMapGridBlockData(data.maxColNum, data.maxRowNum);
        mFootprintCount = new ushort[data.maxColNum, data.maxRowNum];
        mFootprints.Clear();
        if (mSubscribed) return;
        var registry = BigMapSystem.Get().GetEntityManager();
        if (registry == null)
        {
            EngineLog.Error("BigMapEntityManager Must Create Before BigMapBlockManager Create!");
            return;
        }
        registry.Evt_EntityRemove += OnEntityRemove;
        registry.Evt_EntityAdd += OnEntityAdd;
        registry.Evt_EntityPosChanged += OnEntityPosChanged;
        mSubscribed = true;
    }

    public bool IsValid(int x, int z) => mStaticBlockData != null && Inside(x, z);

    bool Inside(int x, int z) => (uint)x < (uint)mStaticBlockData!.maxColNum && (uint)z < (uint)mStaticBlockData.maxRowNum;

    public bool IsGridBlocked(int x, int z)
    {
        if (mStaticBlockData == null) return false;
        if (!Inside(x, z)) return true;
        return mStaticBlockData.GetData(x, z) == 1 || DynamicBlocked(x, z);
    }

    bool DynamicBlocked(int x, int z) => mDynamicBlockData!.GetData(x, z) == 1 || mFootprintCount[x, z] > 0;

    /// <summary>False outside the grid and before the block file.</summary>
    public bool IsGridStaticBlocked(int x, int z) => IsValid(x, z) && mStaticBlockData!.GetData(x, z) == 1;

    /// <summary>False outside the grid and before the block file.</summary>
    public bool IsGridDynamicBlocked(int x, int z) => IsValid(x, z) && DynamicBlocked(x, z);

    public bool IsRangeBlocked(int startX, int startZ, int gridSize) => IsRectBlocked(startX, startZ, gridSize, gridSize);

    /// <summary>
    /// Whether any cell of the rectangle is blocked; false for an empty one. A rectangle reaching outside the grid is
    /// blocked without looking further, so only cells inside are ever looped over.
    /// </summary>
    internal bool IsRectBlocked(int startX, int startZ, int width, int depth)
    {
        if (width <= 0 || depth <= 0 || mStaticBlockData == null) return false;
        if (startX < 0 || startZ < 0 || (long)startX + width > mStaticBlockData.maxColNum || (long)startZ + depth > mStaticBlockData.maxRowNum) return true;
        for (var x = startX; x < startX + width; x++)
            for (var z = startZ; z < startZ + depth; z++)
                if (mStaticBlockData.GetData(x, z) == 1 || DynamicBlocked(x, z)) return true;
        return false;
    }

    /// <summary>The scripts' blocking: v into every cell of the square inside the grid.</summary>
    public void SetDynamicData(int startX, int startZ, int gridSize, byte v)
    {
        if (mDynamicBlockData == null)
        {
            EngineLog.Error(string.Format("[BigMapBlockManager.SetDynamicData] no block data yet! x={0}, z={1}, size={2}", startX, startZ, gridSize));
            return;
        }
        if (!Clip(startX, startZ, gridSize, out var x0, out var z0, out var x1, out var z1)) return;
        for (var x = x0; x < x1; x++)
            for (var z = z0; z < z1; z++)
                mDynamicBlockData.SetData(x, z, v);
    }

    /// <summary>The part of the square inside the grid, ends exclusive; false when nothing is left.</summary>
    bool Clip(int startX, int startZ, int size, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Max(startX, 0);
        z0 = Math.Max(startZ, 0);
        x1 = (int)Math.Min((long)startX + size, mStaticBlockData!.maxColNum);
        z1 = (int)Math.Min((long)startZ + size, mStaticBlockData.maxRowNum);
        return size > 0 && x0 < x1 && z0 < z1;
    }

    /// <summary>One finder serves every search, so its stacks and marks are made once, not per search.</summary>
    public bool GetNearValidPos(int startX, int startZ, int rangeX, int rangeZ, int searchRadius, out int x, out int z)
    {
        if (mFinder == null) mFinder = new BigMapEmptyPosFinder(startX, startZ, rangeX, rangeZ, searchRadius);
        else mFinder.Init(startX, startZ, rangeX, rangeZ, searchRadius);
        return mFinder.GetResult(out x, out z);
    }

    public static void GetGirdPosByWorldPos(Vector3 position, out int x, out int z)
    {
        x = (int)MathF.Floor(position.X + 0.1f);
        z = (int)MathF.Floor(position.Z + 0.1f);
    }

    public void OnEntityAdd(BigMapEntity entity) => UpdateEntityGridState(entity, true);

    public void OnEntityRemove(BigMapEntity entity) => UpdateEntityGridState(entity, false);

    /// <summary>Called once the entity stands at its new place; the square it held is known, so the old position is not needed.</summary>
    public void OnEntityPosChanged(BigMapEntity entity, Vector3 oldPos) => UpdateEntityGridState(entity, true);

    /// <summary>
    /// Gives back the square the entity held, if any, and with <paramref name="blocked"/> takes the square at its
    /// current cell. Without a model row nothing changes.
    /// </summary>
    public void UpdateEntityGridState(BigMapEntity entity, bool blocked)
    {
        int modelId;
        Vector3 pos;
        switch (entity)
        {
            case BuildingsEntity b: (modelId, pos) = (b.mModelId, b.mPos); break;
            case NPCEntity n: (modelId, pos) = (n.mModelId, n.mPos); break;
            default: return;
        }
        if (mStaticBlockData == null) return;
        TableDataCache.ModelInfo? model = null;
        if (blocked && (model = TableDataCache.GetModelInfo(modelId)) == null)
        {
            EngineLog.Error("GetModelInfo errro! modelId=" + modelId);
            return;
        }
        if (mFootprints.Remove(entity, out var held)) AddFootprint(held.x, held.z, held.size, -1);
        if (model == null) return;
        GetGirdPosByWorldPos(pos, out var x, out var z);
        mFootprints[entity] = (x, z, model.gridSize);
        AddFootprint(x, z, model.gridSize, 1);
    }

    void AddFootprint(int startX, int startZ, int size, int delta)
    {
        if (!Clip(startX, startZ, size, out var x0, out var z0, out var x1, out var z1)) return;
        for (var x = x0; x < x1; x++)
            for (var z = z0; z < z1; z++)
                mFootprintCount[x, z] = (ushort)(mFootprintCount[x, z] + delta);
    }
}
