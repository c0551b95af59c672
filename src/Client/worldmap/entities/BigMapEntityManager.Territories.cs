public sealed partial class BigMapEntityManager
{
    /// <summary>
    /// Keyed by the scripts' uid. The EntityID comes from the shared counter, but
    /// GetEntityByEntityId does not find a territory by it.
    /// </summary>
    readonly Dictionary<uint, TerritoryEntity> mTerritoryData = new();

    /// <summary>Territories live here only: not in the entity map, not in the quadtree, never announced.</summary>
    public Dictionary<uint, TerritoryEntity> TerritoryEntityMap => mTerritoryData;

    public TerritoryEntity? GetTerritoryEntity(uint uid) => mTerritoryData.GetValueOrDefault(uid);

    /// <summary>
    /// Returns the territory whether new or known, and marks just what differs: a known one with
    /// resource 2 and colour 5, called with 2 and 7, gets only the Color bit.
    /// </summary>
    public TerritoryEntity CreateTerritoryEntity(uint uid, int resIndex, int colorIndex)
    {
        if (mTerritoryData.TryGetValue(uid, out var territory))
        {
            if (territory.resNameIndex != resIndex)
            {
                territory.resNameIndex = resIndex;
                territory.DataDirty |= BigMapEntity.DataDirtyMask_Res;
            }
            if (territory.colorIndex != colorIndex)
            {
                territory.colorIndex = colorIndex;
                territory.DataDirty |= BigMapEntity.DataDirtyMask_Color;
            }
            return territory;
        }
        territory = new TerritoryEntity { uid = uid, EntityID = AllocId(), resNameIndex = resIndex, colorIndex = colorIndex };
        mTerritoryData[uid] = territory;
        return territory;
    }

    /// <summary>
    /// Resource and colour belong to the whole territory, so the values sent with the latest cell
    /// replace those of the earlier cells.
    /// </summary>
    public void SetTerritoryCell(uint uid, int gridX, int gridZ, int resIndex, int colorIndex) =>
        CreateTerritoryEntity(uid, resIndex, colorIndex).AddCell(gridX, gridZ);

    public void SetTerritoryColor(uint uid, int colorIndex)
    {
        // An unknown uid is ignored, not created, and an equal colour leaves the dirty bits alone.
        if (GetTerritoryEntity(uid) is not { } territory || territory.colorIndex == colorIndex) return;
        territory.colorIndex = colorIndex;
        territory.DataDirty |= BigMapEntity.DataDirtyMask_Color;
    }

    /// <summary>
    /// The territory keeps its entry in the map here; Clear empties the map.
    /// </summary>
    public void RemoveTerritoryCell(uint uid, int gridX, int gridZ) => GetTerritoryEntity(uid)?.RemoveCell(gridX, gridZ);
}
