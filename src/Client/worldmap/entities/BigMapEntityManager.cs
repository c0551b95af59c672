using System.Numerics;
using Engine;

/// <summary>
/// Owns every world-map entity: gives ids, maps the scripts' object, march, client and territory ids to entities,
/// creates an entity on the first call for an id and updates it on later ones, removes entities, keeps the army and
/// march-line lists the culling walks, and announces additions, removals and moves. Entities made before the base
/// data exists are kept and announced, in creation order, once it does.
/// </summary>
public sealed partial class BigMapEntityManager
{
    public delegate void OnEntityAdd(BigMapEntity entity);
    public delegate void OnEntityRemove(BigMapEntity entity);
    public delegate void OnEntityPosChanged(BigMapEntity entity, Vector3 oldPos);

    public event OnEntityAdd? Evt_EntityAdd;
    public event OnEntityRemove? Evt_EntityRemove;

    /// <summary>Fired once a building stands at its new position, with the one it left.</summary>
    public event OnEntityPosChanged? Evt_EntityPosChanged;

    readonly BigMapSystem mSystem;
    int mEntityIdAlloc;
    readonly Dictionary<int, BigMapEntity> mEntityMap = new();
    readonly List<BigMapEntity> mEntityCacheBeforeSystemInit = new();
    readonly Dictionary<uint, int> mLogicObjectIdToEntityIdMap = new();
    readonly Dictionary<uint, int> mClientIdToEntityIdMap = new();

    public BigMapEntityManager(BigMapSystem system) => mSystem = system;

    public int AllocId() => ++mEntityIdAlloc;

    public BigMapEntity CreateEntity(TerrainInfo info)
    {
        var entity = new TerrainEntity { EntityID = AllocId(), mRect = info.mTerrainRange, mPos = info.mTerrainPos, mResName = info.mPrefabName };
        AddEntity(entity);
        return entity;
    }

    public BigMapEntity CreateEntity(StaticObjInfo info)
    {
        var entity = new StaticObjEntity { EntityID = AllocId(), mPos = info.mPos, mDir = info.mDir, mScale = info.mScale, mResName = info.mPrefabName, mRad = info.mRadius };
        AddEntity(entity);
        return entity;
    }

    public void AddEntity(BigMapEntity entity)
    {
        mEntityMap[entity.EntityID] = entity;
        if (!mSystem.IsBaseDataInit())
        {
            mEntityCacheBeforeSystemInit.Add(entity);
            return;
        }
        Announce(entity);
    }

    void Announce(BigMapEntity entity)
    {
        if (entity.GetEntityType() != eBigMapEntityType.Army) mSystem.GetSceneTree().InsertEntity(entity);
        Evt_EntityAdd?.Invoke(entity);
    }

    /// <summary>Places and announces what was made before the base data existed, in creation order.</summary>
    public void OnBaseDataInit()
    {
        if (!mSystem.IsBaseDataInit())
        {
            EngineLog.Error("[BigMapEntityManager.OnBaseDataInit] but base data not init!");
            return;
        }
        foreach (var entity in mEntityCacheBeforeSystemInit) Announce(entity);
        mEntityCacheBeforeSystemInit.Clear();
    }

    /// <summary>A new building, or null after updating a known one: a new model sets the Res bit, a move the Pos bit.</summary>
    public BigMapEntity? CreateBuildingsEntity(int objType, uint objId, int modelId, float xPos, float zPos)
    {
        if (mLogicObjectIdToEntityIdMap.TryGetValue(objId, out var id))
        {
            if (!mEntityMap.TryGetValue(id, out var found)) return null;
            if (found is not BuildingsEntity building)
            {
                EngineLog.Error(string.Format("CreateBuildingsEntity Error! objType={0},objId={1},entType={2}", objType, objId, found.GetEntityType()));
                return null;
            }
            var modelChanged = building.mModelId != modelId;
            if (modelChanged)
            {
                building.mModelId = modelId;
                building.DataDirty |= BigMapEntity.DataDirtyMask_Res;
            }
            if (MathX.Approximately(building.mPos.X, xPos) && MathX.Approximately(building.mPos.Z, zPos))
            {
                // A new model where it stands: the block manager takes its square again, at the new model's size.
                if (modelChanged) WhenEntityPosChanged(building, building.mPos);
                return null;
            }
            var oldPos = building.mPos;
            building.mPos = new Vector3(xPos, building.mPos.Y, zPos);
            WhenEntityPosChanged(building, oldPos);
            building.DataDirty |= BigMapEntity.DataDirtyMask_Pos;
            Replace(building);
            return null;
        }
        var entity = new BuildingsEntity
        {
            EntityID = AllocId(), mModelId = modelId, mPos = new Vector3(xPos, BigMapConst.ModelYPos, zPos), mObjectType = objType, mObjectId = objId,
        };
        AddEntity(entity);
        mLogicObjectIdToEntityIdMap[objId] = entity.EntityID;
        return entity;
    }

    /// <summary>A moved entity leaves its old leaf, so searches find it where it now is and nowhere else.</summary>
    void Replace(BigMapEntity entity)
    {
        if (!mSystem.IsBaseDataInit()) return;
        LeaveLeaf(entity);
        mSystem.GetSceneTree().InsertEntity(entity);
    }

    static void LeaveLeaf(BigMapEntity entity)
    {
        entity.SceneNode?.mEntitySet?.Remove(entity);
        entity.SceneNode = null;
    }

    /// <summary>A new NPC, or null after updating a known one; an NPC is never moved.</summary>
    public BigMapEntity? CreateNPCEntity(int objType, uint objId, int modelId, float xPos, float zPos)
    {
        if (mLogicObjectIdToEntityIdMap.TryGetValue(objId, out var id))
        {
            if (!mEntityMap.TryGetValue(id, out var found)) EngineLog.Error("[CreateNPCEntity] entity not found in EntityMap!");
            else if (found.GetEntityType() != eBigMapEntityType.NPC) EngineLog.Error(string.Format("[CreateNPCEntity] get exist entity type is not npc! type={0}", found.GetEntityType()));
            else if (found is not NPCEntity npc) EngineLog.Error("[CreateNPCEntity] entity type cast error!");
            else if (npc.mModelId != modelId)
            {
                npc.mModelId = modelId;
                npc.DataDirty |= BigMapEntity.DataDirtyMask_Res;
                // Its square follows the new model's size.
                WhenEntityPosChanged(npc, npc.mPos);
            }
            return null;
        }
        var entity = new NPCEntity
        {
            EntityID = AllocId(), mModelId = modelId, mPos = new Vector3(xPos, BigMapConst.ModelYPos, zPos), mDir = Util.Random(0, 360),
            mObjectType = objType, mObjectId = objId,
        };
        AddEntity(entity);
        mLogicObjectIdToEntityIdMap[objId] = entity.EntityID;
        return entity;
    }

    /// <summary>The entity id of the client id's transfer point, made on the first call; later calls change nothing.</summary>
    public int CreateTransPointEntity(uint clientId, Vector3 worldPos, string resName)
    {
        if (mClientIdToEntityIdMap.TryGetValue(clientId, out var known)) return known;
        var entity = new TranspointEntity { EntityID = AllocId(), mResName = resName, mWorldPos = worldPos };
        AddEntity(entity);
        mClientIdToEntityIdMap[clientId] = entity.EntityID;
        return entity.EntityID;
    }

    public BigMapEntity? GetEntityByEntityId(int id) => mEntityMap.GetValueOrDefault(id);

    public BigMapEntity? GetEntityByObjectId(uint objId) =>
        mLogicObjectIdToEntityIdMap.TryGetValue(objId, out var id) ? GetEntityByEntityId(id) : null;

    public void AddEffect(uint objId, int effectId)
    {
        switch (GetEntityByObjectId(objId))
        {
            case BuildingsEntity b: b.AddEffect(effectId); break;
            case NPCEntity n: n.AddEffect(effectId); break;
        }
    }

    public void RemoveEffect(uint objId, int effectId)
    {
        switch (GetEntityByObjectId(objId))
        {
            case BuildingsEntity b: b.RemoveEffect(effectId); break;
            case NPCEntity n: n.RemoveEffect(effectId); break;
        }
    }

    public void ClearEffect(uint objId)
    {
        switch (GetEntityByObjectId(objId))
        {
            case BuildingsEntity b: b.ClearEffect(); break;
            case NPCEntity n: n.ClearEffect(); break;
        }
    }

    public void RemoveObject(uint objId)
    {
        if (!mLogicObjectIdToEntityIdMap.TryGetValue(objId, out var id)) return;
        if (GetEntityByEntityId(id) is { } entity) RemoveEntity(entity);
        else EngineLog.Error("[RemoveObject] GetEntityByEntityId return null!");
    }

    public void RemoveEntity(BigMapEntity entity)
    {
        entity.DataDirty |= BigMapEntity.DataDirtyMask_Removed;
        mSystem.GetRenderManager().OnRemoveEntity(entity.EntityID);
        entity.OnRemove();
        mEntityMap.Remove(entity.EntityID);
        LeaveLeaf(entity);
        switch (entity)
        {
            case BuildingsEntity b:
                mLogicObjectIdToEntityIdMap.Remove(b.mObjectId);
                break;
            case NPCEntity n:
                mLogicObjectIdToEntityIdMap.Remove(n.mObjectId);
                RemoveAllMarchTarget(n.mObjectId);
                break;
            case ArmyEntity a:
                mLogicMarchIdToArmyEntityMap.Remove(a.mObjectId);
                mArmyList.Remove(a);
                break;
            case MarchLineEntity l:
                mLogicMarchIdToMarchLineEntityMap.Remove(l.mObjectId);
                mMarchLineList.Remove(l);
                break;
        }
        Evt_EntityRemove?.Invoke(entity);
    }

    public void WhenEntityPosChanged(BigMapEntity entity, Vector3 oldPos) => Evt_EntityPosChanged?.Invoke(entity, oldPos);

    public void OnEnter() { }

    public void OnExit()
    {
        foreach (var territory in mTerritoryData.Values) territory.CheckReleaseRenderData();
    }

    /// <summary>Empties the registry without remove events; ids count from 1 again.</summary>
    public void Clear()
    {
        mEntityIdAlloc = 0;
        foreach (var entity in mEntityMap.Values) entity.OnRemove();
        mEntityMap.Clear();
        mEntityCacheBeforeSystemInit.Clear();
        mLogicObjectIdToEntityIdMap.Clear();
        mLogicMarchIdToArmyEntityMap.Clear();
        mLogicMarchIdToMarchLineEntityMap.Clear();
        mClientIdToEntityIdMap.Clear();
        mArmyList.Clear();
        mMarchLineList.Clear();
        mTerritoryData.Clear();
        mMarchTargetInfo.Clear();
        mCurFollowArmy = null;
    }
}
