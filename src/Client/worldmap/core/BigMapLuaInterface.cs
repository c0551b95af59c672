/*
 * Turns the ids and plain numbers that scripts pass into calls on the map's managers. Ids are
 * first resolved to entities through the registry; plate changes are then written to the entity
 * and flagged in its DataDirty, while hiding, drawing watches, grid, blocking and castle placement
 * go to their own managers. An id that resolves to nothing is passed over quietly in the lookups
 * made here, so scripts get no sign of it. Nothing is stored in this class; state lives in the
 * managers and in BigMapConst.TerrainFlat. SetBigMapSize has to run before transfer points or
 * castles are placed, because they take their height from the region data at the moment of the
 * call.
 */
using System.Numerics;
using Engine;
using Lua;

namespace GameFramework;

/// <summary>
/// The scripts' one door to the world map. Every member forwards to a map manager through <see cref="BigMapSystem.Get"/>,
/// which makes the system on first use, so entities set up before the map loads are kept until it does. A script
/// function handed in belongs to the map from then on: it is called once and released, or released uncalled where
/// nothing will call it (nothing to wait for, a watch cleared or the map left).
/// </summary>
[ScriptVisible]
public static class BigMapLuaInterface
{
    /// <summary>
    /// Inside this class the name System means this property and hides the namespace, so a type
    /// such as Math has to be reached by its short name or through global::System.
    /// </summary>
    static BigMapSystem System => BigMapSystem.Get();

    static BigMapEntityManager Registry => System.GetEntityManager();

    /// <summary>
    /// May return null; callers here test the result or use ?. on it, and a new caller must do the
    /// same.
    /// </summary>
    static BigMapEntity? ByObjectId(uint objId) => Registry.GetEntityByObjectId(objId);

    /// <summary>
    /// Accepts null so that callers can pass a lookup result straight on.
    /// </summary>
    static void MarkUI(BigMapEntity? entity)
    {
        // Or-ing keeps the other bits that are still pending in DataDirty; a plain assignment
        // would drop them.
        if (entity != null) entity.DataDirty |= BigMapEntity.DataDirtyMask_UI;
    }

    // Entities, marches and territories.

    public static void InitBuildingsEntity(int objType, uint objId, int modelId, float xPos, float zPos) =>
        Registry.CreateBuildingsEntity(objType, objId, modelId, xPos, zPos);

    public static void InitNPCEntity(int objType, uint objId, int modelId, float xPos, float zPos) =>
        Registry.CreateNPCEntity(objType, objId, modelId, xPos, zPos);

    public static void AddEffect(uint objId, int effectId) => Registry.AddEffect(objId, effectId);

    public static void RemoveEffect(uint objId, int effectId) => Registry.RemoveEffect(objId, effectId);

    public static void DeleteObject(uint objId) => Registry.RemoveObject(objId);

    public static void InitArmyEntity(int objType, uint marchId) => Registry.CreateArmyEntity(objType, marchId);

    public static void ResetArmyInfo(uint marchId, bool isStateChanged, int speedUpRate) => Registry.ResetArmyInfo(marchId, isStateChanged, speedUpRate);

    public static void SetArmyRenderPriority(uint marchId, int renderPriority) => Registry.SetArmyRenderPriority(marchId, renderPriority);

    public static void SetMarchStartTime(uint marchId, float startTime) => Registry.SetMarchStartTime(marchId, startTime);

    public static void AddMarchLineNode(uint marchId, float x, float z, bool isContinusToNext, int fadeType, float fadeDist) =>
        Registry.AddMarchLineNode(marchId, x, z, isContinusToNext, fadeType, fadeDist);

    public static void AddMarchSection(uint marchId, float sx, float sz, float ex, float ez, float costTime) =>
        Registry.AddMarchSection(marchId, sx, sz, ex, ez, costTime);

    public static void AddArmyModelRow(uint marchId, int modelId, int modelCount) => Registry.AddArmyModelRow(marchId, modelId, modelCount);

    /// <summary>
    /// The march is looked up as an army entity; when it has none, the call does nothing.
    /// </summary>
    public static void InitMarchAfterDataSet(uint marchId) => Registry.GetArmyEntityByMarchId(marchId)?.InitAfterDataSet();

    public static void InitMarchLineEntity(int objType, uint marchId, int resIndex) => Registry.CreateMarchLineEntity(objType, marchId, resIndex);

    public static void UpdateMarchLineRes(uint marchId, int resIndex) => Registry.UpdateMarchLineRes(marchId, resIndex);

    public static void DeleteMarch(uint marchId) => Registry.RemoveMarch(marchId);

    /// <summary>Whether the army moves, where it is, and its drawn object once it has a wrapper; false, zero and nil without an army.</summary>
    public static void QueryMarchArmyInfo(uint marchId, out bool isMoving, out Vector3 curPos, out SceneObject? armyMainObject)
    {
        (isMoving, curPos, armyMainObject) = (false, Vector3.Zero, null);
        // The out parameters were filled just above, because C# demands a value for each before
        // this early return.
        if (Registry.GetArmyEntityByMarchId(marchId) is not { } army) return;
        // The flag and the position come from the same call, so they describe the same moment.
        isMoving = army.IsMoving(out curPos);
        // The army is found by march id but its wrapper by entity id. With no wrapper yet the
        // result stays null, even though the army exists and its position is valid.
        armyMainObject = System.GetRenderManager().GetRenderWrap(army.EntityID)?.MainObject;
    }

    public static void SetCurrentFollowArmy(uint marchId) => Registry.SetCurrentFollowArmy(marchId);

    /// <summary>
    /// A missing army also gives 0, so 0 does not prove that the march has an army.
    /// </summary>
    public static float EstimateArmyTeamLength(uint marchId) => Registry.GetArmyEntityByMarchId(marchId)?.EstimateTeamLength() ?? 0f;

    /// <summary>The transfer point's entity id; it stands on the flat ground the scripts set with the map size.</summary>
    public static int AddTransPointEntity(uint clientId, float x, float z, string res) =>
        Registry.CreateTransPointEntity(clientId, new Vector3(x, System.GetRegionData().TerrainFlatHeight, z), res);

    public static void InitTerritoryEntity(uint uid, int resindex, int color) => Registry.CreateTerritoryEntity(uid, resindex, color);

    public static void SetTerritoryCell(uint uid, int gridx, int gridz, int resIndex, int colorIndex) =>
        Registry.SetTerritoryCell(uid, gridx, gridz, resIndex, colorIndex);

    public static void SetTerritoryColor(uint uid, int colorIndex) => Registry.SetTerritoryColor(uid, colorIndex);

    public static void RemoveTerritoryCell(uint uid, int gridx, int gridz) => Registry.RemoveTerritoryCell(uid, gridx, gridz);

    /// <summary>The culling's next pass shows or hides the territory.</summary>
    public static void ToggleTeritoryCellVisible(uint uid, bool visible)
    {
        if (Registry.GetTerritoryEntity(uid) is not { } territory) return;
        // True only lifts the forced hiding. It does not force the territory into view, so
        // ordinary culling still decides whether it is drawn.
        if (visible) System.GetCullingManager().RemoveForceHideEntity(territory);
        else System.GetCullingManager().AddForceHideEntity(territory);
    }

    public static void AddMarchTarget(uint targetId, uint marchId) => Registry.AddMarchTarget(targetId, marchId);

    public static void RemoveMarchTarget(uint targetId, uint marchId) => Registry.RemoveMarchTarget(targetId, marchId);

    public static void RemoveAllMarchTarget(uint targetId) => Registry.RemoveAllMarchTarget(targetId);

    public static bool IsMarchTarget(uint targetId) => Registry.IsMarchTarget(targetId);

    // Plates and visibility.

    public static void SetObjectUIInfo(uint objId, int uiIndex, string name, string lv, int colorIndex)
    {
        var entity = ByObjectId(objId);
        // The values are not compared with the old ones: each call on a known entity raises the UI
        // bit, unlike the colour setters below.
        entity?.SetUIInfo(uiIndex, name, lv, colorIndex);
        MarkUI(entity);
    }

    /// <summary>The alliance-city plate; ownCity is 0 (none), 1 (own city) or 2 (enemy city), as the plate reads it.</summary>
    public static void SetObjectUIInfo(uint objId, int uiIndex, string name1, string name2, int colorIndex, float sliderValue, int ownCity)
    {
        var entity = ByObjectId(objId);
        entity?.SetUIInfo(uiIndex, name1, name2, colorIndex, sliderValue, ownCity);
        MarkUI(entity);
    }

    /// <summary>A script that passes a boolean means an own city (true, 1) or none (false, 0).</summary>
    public static void SetObjectUIInfo(uint objId, int uiIndex, string name1, string name2, int colorIndex, float sliderValue, bool ownCity) =>
        SetObjectUIInfo(objId, uiIndex, name1, name2, colorIndex, sliderValue, ownCity ? 1 : 0);

    /// <summary>
    /// Takes the map's own int entity id, such as AddTransPointEntity returns, and not the uint
    /// object id that scripts choose. The two are looked up separately, so one cannot stand in for
    /// the other.
    /// </summary>
    public static void SetEntityUIInfo(int entityId, int uiIndex, string name, string lv, int colorIndex)
    {
        var entity = Registry.GetEntityByEntityId(entityId);
        entity?.SetUIInfo(uiIndex, name, lv, colorIndex);
        MarkUI(entity);
    }

    /// <summary>The plate is shown again only when its colour changed.</summary>
    public static void SetObjectUIColor(uint objId, int colorIndex) => SetUIColor(ByObjectId(objId), colorIndex);

    public static void SetEntityUIColor(int entityId, int colorIndex) => SetUIColor(Registry.GetEntityByEntityId(entityId), colorIndex);

    /// <summary>
    /// The entity's own SetUIColor reports whether the colour changed, and the UI bit follows that
    /// answer: setting colour 3 twice marks the plate at most once for the second value onwards.
    /// </summary>
    static void SetUIColor(BigMapEntity? entity, int colorIndex)
    {
        if (entity != null && entity.SetUIColor(colorIndex)) MarkUI(entity);
    }

    public static void SetMarchUIInfo(uint marchId, int uiIndex, string text1, string text2, string iconRes)
    {
        var army = Registry.GetArmyEntityByMarchId(marchId);
        army?.SetUIInfo(uiIndex, text1, text2, iconRes);
        MarkUI(army);
    }

    public static void ForceHideObject(uint objId)
    {
        // The id is resolved now and not remembered: hiding an object before its entity is created
        // has no effect on the entity made later.
        if (ByObjectId(objId) is { } entity) System.GetCullingManager().AddForceHideEntity(entity);
    }

    public static void ClearForceHideObject(uint objId)
    {
        if (ByObjectId(objId) is { } entity) System.GetCullingManager().RemoveForceHideEntity(entity);
    }

    /// <summary>
    /// This also reaches territories hidden through ToggleTeritoryCellVisible, since they are
    /// registered with the same culling manager.
    /// </summary>
    public static void ClearAllForceHideInfo() => System.GetCullingManager().ClearForceHideEntity();

    /// <summary>Called with (objId, object) at once when the object is drawn already, else when it is drawn, unless timeoutTime seconds pass first (0: no limit).</summary>
    public static void WatchObjectRendedEvent(uint objId, LuaFunction callback, float timeoutTime)
    {
        // An unknown id, an entity without a wrapper and a wrapper without a main object all fail
        // this test and go on to the waiting watch, so a script may watch an object before
        // creating it.
        if (ByObjectId(objId) is { } entity && System.GetRenderManager().GetRenderWrap(entity.EntityID)?.MainObject is { } drawn)
        {
            LuaFunction? once = callback;
            // The function is used up here. A script error in this direct call is not caught in
            // this method, while one in a waiting watch is logged by BigMapEventNotify.
            ScriptHandles.CallOnce(ref once, objId, drawn);
            // Without this return the function just released would also be put on the waiting
            // list.
            return;
        }
        // The limit becomes a point in real time: 5 seconds asked for at 100 expires after 105.
        // Expiry is tested only when the object is drawn, so a drawing at 106 releases the
        // function uncalled.
        System.GetEventNotify().AddObjectRendedEvent(objId, callback, timeoutTime);
    }

    /// <summary>
    /// Removes every waiting watch of this object, whichever script call added it, and releases
    /// their functions.
    /// </summary>
    public static void ClearObjectRendedEvent(uint objId) => System.GetEventNotify().ClearObjectRendedEvent(objId);

    /// <summary>
    /// Unlike WatchObjectRendedEvent, this does not look whether the army is drawn already and has
    /// no time limit: the function waits for the next drawing report or for the notifier's OnExit.
    /// </summary>
    public static void WaitArmyRender(uint marchId, LuaFunction onRenderCallback) => System.GetEventNotify().AddMarchArmyRendedEvent(marchId, onRenderCallback);

    /// <summary>Draws the tiles near the point first, even outside the view, and calls back once they are all drawn.</summary>
    public static void RenderTerrainsFirst(float x, float z, float rad, LuaFunction callback)
    {
        var terrains = System.GetCullingManager().GetTerrainFromPos(x, z, rad);
        // Matches null as well as an empty list. An empty one must stop here, because the notifier
        // would find no tile undrawn and call back at once as if the area had been drawn.
        if (terrains is not { Count: > 0 })
        {
            EngineLog.Error("[RenderTerrainsFirst] Get TerrainList Failed!");
            // Ownership came with the call, so the function is released here, where nothing else
            // will do it.
            callback?.Dispose();
            return;
        }
        // With three tiles of which two are drawn, only the third is forced into view. If all
        // three are drawn, the callback runs before this method returns.
        System.GetEventNotify().AddTerrainRendedEvent(terrains, callback);
    }

    // System.

    public static void RegisterBigMapSystemInitOKEvent(LuaFunction fun) => System.RegisterSystemInitOKEvent(fun);

    /// <summary>
    /// Asking is not free of effects: going through System makes the map system when there is none
    /// yet.
    /// </summary>
    public static bool IsBigMapSystemInit() => System.IsBaseDataInit();

    public static void WaitUtilBigMapSystemWorkDone(LuaFunction func) => System.NotifyLuaWorkDone(func);

    public static void OnExitBigMap() => System.Exit();

    public static void Clear() => System.Clear();

    /// <summary>The flat height also moves everything the map places afterwards.</summary>
    public static void SetBigMapSize(int startx, int startz, int width, int height, int terrainflatheight)
    {
        var region = System.GetRegionData();
        region.MapStartX = startx;
        region.MapStartZ = startz;
        region.MapWidth = width;
        region.MapHeight = height;
        region.TerrainFlatHeight = terrainflatheight;
        // The height is kept twice and both copies must change together. Transfer points and
        // castles read the region's value, while ModelYPos and its neighbours derive from this
        // one: a height of 12 puts models at 12.05 and march lines at 12.08.
        BigMapConst.TerrainFlat = terrainflatheight;
    }

    /// <summary>
    /// Takes two corners, minimum and maximum, whereas SetBigMapSize takes a start and a size.
    /// </summary>
    public static void AddValidRegion(int id, int minx, int minz, int maxx, int maxz) => System.GetRegionData().AddRegion(id, minx, minz, maxx, maxz);

    // Ground grid and blocking.

    public static SceneObject? ShowGrid(int x, int z, bool isblink, out string err) => System.GetGridManager().ShowGrid(x, z, isblink, out err);

    public static void HideGrid(int x, int z) => System.GetGridManager().HideGrid(x, z);

    public static void HideAllGrid() => System.GetGridManager().HideAll();

    public static void EnableUpdateViewGrid(bool enable) => System.GetGridManager().EnableUpdateViewGrid(enable, false);

    public static bool IsGridBlocked(int x, int z, int gridSize) => System.GetBlockManager().IsRangeBlocked(x, z, gridSize);

    public static bool IsGridStaticBlocked(int x, int z) => System.GetBlockManager().IsGridStaticBlocked(x, z);

    public static bool IsGridDynamicBlocked(int x, int z) => System.GetBlockManager().IsGridDynamicBlocked(x, z);

    public static bool GetNearValidPos(int x, int z, int xrange, int zrange, int searchRadius, out int retx, out int retz) =>
        System.GetBlockManager().GetNearValidPos(x, z, xrange, zrange, searchRadius, out retx, out retz);

    /// <summary>
    /// Writes 1 for blocked and 0 for free, the same coding as the block grid. Only the dynamic
    /// data is written, so unblocking a cell leaves its static state as it was.
    /// </summary>
    public static void SetGridBlocked(int x, int z, int gridSize, bool isBlocked) =>
        System.GetBlockManager().SetDynamicData(x, z, gridSize, (byte)(isBlocked ? 1 : 0));

    // Castle placement.

    /// <summary>The avatar's model object, or nil when the model row is unknown (the callback is then let go uncalled).</summary>
    public static SceneObject? CreateCastleAvatar(string name, int modelId, int initPosX, int initPosZ, bool isBlocked, float modelOffsetX, float modelOffsetZ,
        int gridWidth, int gridHeight, int rangeLine, LuaFunction callback)
    {
        // Tested before anything is built, so a failed call leaves no half-made castle with the
        // drag manager.
        if (TableDataCache.GetModelInfo(modelId) is not { } model)
        {
            EngineLog.Error("[CreateCastleAvatar] not find model info! modelId=" + modelId);
            callback?.Dispose();
            return null;
        }
        var castle = new DragableCastle(name, model, new Vector3(initPosX, System.GetRegionData().TerrainFlatHeight, initPosZ), isBlocked,
            modelOffsetX, modelOffsetZ, gridWidth, gridHeight, rangeLine);
        // Attached before the manager receives the castle, so the callback is in place by the time
        // the manager can act on it.
        castle.AddEventListener(callback);
        // From here on the castle is reached by its name, which the range effect, info and
        // validity calls below depend on.
        System.GetDragObjManager().AddObject(castle);
        return castle.GetMainObject();
    }

    /// <summary>
    /// False when no drag object has this name or it is not a DragableCastle. The alliance id
    /// serves as the territory's uid; for an alliance without a territory, null render data is
    /// passed and the castle decides the result.
    /// </summary>
    public static bool CreateBuildRangeEffect(string name, uint allianceId, int startx, int startz, int width, int colorIndex) =>
        System.GetDragObjManager().GetDragObject(name) is DragableCastle castle
        && castle.CreateBuildRangeEffect(Registry.GetTerritoryEntity(allianceId)?.RenderData, startx, startz, width, colorIndex);

    /// <summary>
    /// Does nothing when the name is unknown or belongs to another kind of drag object.
    /// </summary>
    public static void UpdateBuildRangeEffect(string name, int startx, int startz, int width) =>
        (System.GetDragObjManager().GetDragObject(name) as DragableCastle)?.UpdateBuildRangeEffect(startx, startz, width);

    public static void ClearCastleAvatar() => System.GetDragObjManager().Clear();

    public static void SetCancelAvatarCallback(LuaFunction func) => System.GetDragObjManager().RegisterCancelCallback(func);

    public static void GetAvatarInfo(string name, out int x, out int z, out bool isBlocked) =>
        System.GetDragObjManager().GetDragObjectInfo(name, out x, out z, out isBlocked);

    /// <summary>
    /// Works on whatever drag object has the name, with no cast to DragableCastle; an unknown name
    /// is ignored.
    /// </summary>
    public static void SetAvatarPosValid(string name, bool isPosValid) => System.GetDragObjManager().GetDragObject(name)?.SetPosLogicState(isPosValid);
}
