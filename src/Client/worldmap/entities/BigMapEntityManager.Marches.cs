/*
 * Tracks marches by march id: an army entity, the line drawn for it, the army being followed, and
 * which marches head for which target. Scripts create or reset an army, feed it rows, nodes,
 * sections and a start time, and start it through its InitAfterDataSet; only then does
 * CreateMarchLineEntity accept it. Update ticks the armies, and one whose march has ended comes
 * back through RemoveMarch, which hands army and line to RemoveEntity; that call clears the id
 * maps and lists kept here. Target counts are fed separately and only tell whether an object is
 * being marched on.
 */
using System.Numerics;
using Engine;

public sealed partial class BigMapEntityManager
{
    /// <summary>
    /// Both march maps hold entity ids, not references, so a lookup takes a second step through the
    /// entity map and can still give null there.
    /// </summary>
    readonly Dictionary<uint, int> mLogicMarchIdToArmyEntityMap = new();
    readonly Dictionary<uint, int> mLogicMarchIdToMarchLineEntityMap = new();
    readonly List<ArmyEntity> mArmyList = new();
    readonly List<MarchLineEntity> mMarchLineList = new();
    ArmyEntity? mCurFollowArmy;
    /// <summary>
    /// March ids by target object id. A list can stay here empty after its last march is taken out,
    /// so a present key alone does not make a target.
    /// </summary>
    readonly Dictionary<uint, List<uint>> mMarchTargetInfo = new();

    public List<MarchLineEntity> MarchLineList => mMarchLineList;

    public List<ArmyEntity> ArmyList => mArmyList;

    public ArmyEntity? CurentFollowArmy { get => mCurFollowArmy; set => mCurFollowArmy = value; }

    /// <summary>A new army, or null (nothing changed) when the march has one.</summary>
    public ArmyEntity? CreateArmyEntity(int objType, uint marchId)
    {
        // Tested before AllocId, so a repeated march uses up no entity id.
        if (mLogicMarchIdToArmyEntityMap.ContainsKey(marchId)) return null;
        var army = new ArmyEntity { EntityID = AllocId(), mObjectType = objType, mObjectId = marchId };
        // With the base data loaded this raises Evt_EntityAdd at once, before the id map and the
        // list below know the army. A listener must use the entity it is handed, as a lookup by
        // march id still gives null.
        AddEntity(army);
        mLogicMarchIdToArmyEntityMap[marchId] = army.EntityID;
        mArmyList.Add(army);
        return army;
    }

    public ArmyEntity? GetArmyEntityByMarchId(uint marchId) =>
        mLogicMarchIdToArmyEntityMap.TryGetValue(marchId, out var id) ? GetEntityByEntityId(id) as ArmyEntity : null;

    public MarchLineEntity? GetMarchLineEntityByMarchId(uint marchId) =>
        mLogicMarchIdToMarchLineEntityMap.TryGetValue(marchId, out var id) ? GetEntityByEntityId(id) as MarchLineEntity : null;

    /// <summary>
    /// Logs the caller's message when the march has no army and returns null, so the callers' null
    /// checks turn the request into a no-op.
    /// </summary>
    ArmyEntity? ArmyOr(uint marchId, string error)
    {
        var army = GetArmyEntityByMarchId(marchId);
        if (army == null) EngineLog.Error(error);
        return army;
    }

    /// <summary>Empties the army's rows and route before the scripts send the march again.</summary>
    public void ResetArmyInfo(uint marchId, bool isStateChange, int speedUpRate)
    {
        // Clear also drops mIsInited, so the line cannot be made or refreshed until
        // InitAfterDataSet has run again.
        if (ArmyOr(marchId, "[BigMapEntityManager.ClearArmyWayInfo] Get Entity return null!") is not { } army) return;
        army.Clear();
        if (isStateChange) army.DataDirty |= BigMapEntity.DataDirtyMask_State;
        // The Speed bit marks a real change only: going from rate 1 to 2 sets it, 2 to 2 does not.
        // InitAfterDataSet reads it as isSpeedChanged, then zeroes the dirty bits, so this reset
        // must come before it.
        if (army.mSpeedUpRate == speedUpRate) return;
        army.mSpeedUpRate = speedUpRate;
        army.DataDirty |= BigMapEntity.DataDirtyMask_Speed;
    }

    public void SetMarchStartTime(uint marchId, float startTime) =>
        ArmyOr(marchId, "[BigMapEntityManager.SetArmyStartTime] Get Entity return null!")?.SetMarchStartTime(startTime);

    /// <summary>
    /// An unknown march is passed over without an error, unlike in the setters that go through
    /// ArmyOr.
    /// </summary>
    public void SetArmyRenderPriority(uint marchId, int priority)
    {
        if (GetArmyEntityByMarchId(marchId) is { } army) army.mRenderPriority = priority;
    }

    /// <summary>
    /// Line nodes lie at MarchLineYPos, while the sections the models walk lie at ModelYPos; the
    /// scripts give only x and z.
    /// </summary>
    public void AddMarchLineNode(uint marchId, float x, float z, bool isContinuousToNext, int fadeType, float fadeDist) =>
        ArmyOr(marchId, "[BigMapEntityManager.AddMarchPathNode] Get Entity return null!")?.AddLineNode(new Vector3(x, BigMapConst.MarchLineYPos, z), isContinuousToNext, fadeType, fadeDist);

    public void AddMarchSection(uint marchId, float sx, float sz, float ex, float ez, float costtime) =>
        ArmyOr(marchId, "[BigMapEntityManager.AddMarchSection] Get Entity return null!")
            ?.AddSection(new Vector3(sx, BigMapConst.ModelYPos, sz), new Vector3(ex, BigMapConst.ModelYPos, ez), costtime);

    public void AddArmyModelRow(uint marchId, int modelId, int modelCount) =>
        ArmyOr(marchId, "[BigMapEntityManager.AddArmyModelRow] Get Entity return null!")?.AddModelInfo(modelId, modelCount);

    /// <summary>Makes the march's line, or re-initialises it, once its army has started.</summary>
    public void CreateMarchLineEntity(int objType, uint marchId, int resIndex)
    {
        var army = GetArmyEntityByMarchId(marchId);
        if (army == null)
        {
            EngineLog.Error("not find army entity when create march line entity! marchId=" + marchId);
            return;
        }
        if (!army.mIsInited)
        {
            EngineLog.Error("ArmyEntity not Inited when create march line entity! marchId=" + marchId);
            return;
        }
        MarchLineEntity line;
        if (mLogicMarchIdToMarchLineEntityMap.TryGetValue(marchId, out var id))
        {
            // Stops when the mapped id leads to no entity or to one of another kind, rather than
            // making a second line for the march.
            if (GetEntityByEntityId(id) is not MarchLineEntity known)
            {
                EngineLog.Error("[CreateMarchLineEntity] GetEntityByEntityId return cast to null!");
                return;
            }
            line = known;
        }
        else
        {
            line = new MarchLineEntity { EntityID = AllocId(), mObjectType = objType, mObjectId = marchId };
            AddEntity(line);
            mLogicMarchIdToMarchLineEntityMap[marchId] = line.EntityID;
            mMarchLineList.Add(line);
        }
        // New and known lines both end here. A new one may already have been announced by
        // AddEntity, so listeners saw it before it had its resource index or route.
        line.mMarchLineResIndex = resIndex;
        line.Init(army);
    }

    public void UpdateMarchLineRes(uint marchId, int resIndex)
    {
        if (GetMarchLineEntityByMarchId(marchId) is not { } line || line.mMarchLineResIndex == resIndex) return;
        line.mMarchLineResIndex = resIndex;
        line.DataDirty |= BigMapEntity.DataDirtyMask_Res;
    }

    /// <summary>Removes the march's army, then its line.</summary>
    public void RemoveMarch(uint marchId)
    {
        // Removing the army clears only the army's own map entry, so the line can still be found
        // by the same march id afterwards.
        if (mLogicMarchIdToArmyEntityMap.TryGetValue(marchId, out var armyId))
        {
            if (GetEntityByEntityId(armyId) is { } army) RemoveEntity(army);
            else EngineLog.Error("[RemoveMarch] GetEntityByEntityId return null1!");
        }
        if (mLogicMarchIdToMarchLineEntityMap.TryGetValue(marchId, out var lineId))
        {
            if (GetEntityByEntityId(lineId) is { } line) RemoveEntity(line);
            else EngineLog.Error("[RemoveMarch] GetEntityByEntityId return null2!");
        }
    }

    /// <summary>Advances every army in list order; an army whose march ended removes itself (and its line) on the way.</summary>
    public void Update(float dt)
    {
        // Indexed because army.Update can shrink the list through RemoveMarch, which would make a
        // foreach throw.
        for (var i = 0; i < mArmyList.Count; i++)
        {
            var army = mArmyList[i];
            army.Update(dt);
            // If the army left, its successor now sits at i, so the index steps back to avoid
            // skipping it. With A, B, C and B removed at i = 1, i drops to 0, the loop raises it
            // to 1, and C is ticked next.
            if (i >= mArmyList.Count || mArmyList[i] != army) i--;
        }
    }

    /// <summary>Follows the march's army, which the culling then keeps drawn; 0 only stops following.</summary>
    public void SetCurrentFollowArmy(uint marchId)
    {
        var culling = mSystem.GetCullingManager();
        // The old army must leave the force-show set before the field is overwritten, or it would
        // stay drawn with nothing left here to release it.
        if (mCurFollowArmy != null)
        {
            culling.RemoveForceShowEntity(mCurFollowArmy);
            mCurFollowArmy = null;
        }
        if (marchId == 0) return;
        mCurFollowArmy = GetArmyEntityByMarchId(marchId);
        if (mCurFollowArmy != null) culling.AddForceShowEntity(mCurFollowArmy);
    }

    public void AddMarchTarget(uint targetId, uint marchId)
    {
        if (!mMarchTargetInfo.TryGetValue(targetId, out var marches)) mMarchTargetInfo[targetId] = marches = new List<uint>();
        if (marches.Contains(marchId)) return;
        marches.Add(marchId);
        // The State bit is set only when the first march arrives; a second or third changes
        // nothing in what IsMarchTarget answers.
        if (marches.Count == 1) MarkTargetState(targetId);
    }

    public void RemoveMarchTarget(uint targetId, uint marchId)
    {
        if (!mMarchTargetInfo.TryGetValue(targetId, out var marches) || !marches.Remove(marchId)) return;
        // The counterpart of the first arrival: with two marches, removing one marks nothing,
        // removing the other does.
        if (marches.Count == 0) MarkTargetState(targetId);
    }

    void MarkTargetState(uint targetId)
    {
        // Only NPCs are marked; targets of other kinds, or with no entity yet, are still counted.
        if (GetEntityByObjectId(targetId) is NPCEntity npc) npc.DataDirty |= BigMapEntity.DataDirtyMask_State;
    }

    /// <summary>
    /// RemoveEntity calls this for a removed NPC; the list goes without setting a State bit.
    /// </summary>
    public void RemoveAllMarchTarget(uint targetId) => mMarchTargetInfo.Remove(targetId);

    public bool IsMarchTarget(uint targetId) => mMarchTargetInfo.TryGetValue(targetId, out var marches) && marches.Count > 0;
}
