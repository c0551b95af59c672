/*
 * Tests the script facade GameFramework.BigMapLuaInterface by running Lua against a DrawnMap and
 * then looking at the entities, region data, errors and script handles behind it. The Cases table
 * pairs each member's name with a script, a check and the state the map starts in; one theory runs
 * them all, each on a map of its own. A second test compares the table's keys with the facade's
 * methods by reflection, so a member without a case fails. The last covers calls made before the
 * map has its base data.
 */
using System.Numerics;
using Client.Tests.WorldMap.Core;
using Engine;
using Lua;

namespace Client.Tests.WorldMap.Render;

/// <summary>Every member of the world map's script facade, called from a script, and what it reached behind.</summary>
public sealed class FacadeTests
{
    enum Start
    {
        /// <summary>Entered, no templates: nothing loads.</summary>
        Entered,
        /// <summary>Entered with the templates: tiles are drawn.</summary>
        Drawn,
        /// <summary>No base data yet.</summary>
        Empty,
    }

    /// <summary>
    /// Lua runs first; Check then gets the map and the values the script returned. Check may run
    /// more frames or more scripts on the same VM, where globals such as gate or seen are still
    /// set.
    /// </summary>
    sealed record Case(string Lua, Action<DrawnMap, object?[]> Check, Start Start = Start.Entered);

    /// <summary>
    /// Building type 3, object id 7, model 2 at x 20, z 30. The newline at the end lets a case
    /// append further calls.
    /// </summary>
    const string Castle = "Map.InitBuildingsEntity(3, 7, 2, 20, 30)\n";
    /// <summary>
    /// Army type 5 with march id 40, the id that the Army helper looks up.
    /// </summary>
    const string March = "Map.InitArmyEntity(5, 40)\n";
    /// <summary>
    /// A march of one section from (30, 40) to (60, 40) in 10 seconds, so 3 units a second,
    /// starting at the global now that the runner sets beforehand. The empty last line leaves a
    /// newline in the text, so that another call can follow.
    /// </summary>
    const string Marching = March + """
        Map.SetMarchStartTime(40, now)
        Map.AddMarchLineNode(40, 30, 40, true, 0, 0)
        Map.AddMarchLineNode(40, 60, 40, false, 0, 0)
        Map.AddMarchSection(40, 30, 40, 60, 40, 10)
        Map.AddArmyModelRow(40, 3, 15)
        Map.InitMarchAfterDataSet(40)

        """;
    /// <summary>
    /// Territory 9 with resource index 1 and colour index 2. Its cell (42, 44) lies close to (40,
    /// 40), where the camera looks, so culling can find it.
    /// </summary>
    const string Territory = "Map.InitTerritoryEntity(9, 1, 2) Map.SetTerritoryCell(9, 42, 44, 1, 2)\n";

    static BuildingsEntity Building(DrawnMap m) => (BuildingsEntity)m.Map.Registry.GetEntityByObjectId(7)!;
    /// <summary>
    /// Null once the march is deleted or if it was never made; the checks that dereference it rely
    /// on their script having created march 40.
    /// </summary>
    static ArmyEntity? Army(DrawnMap m) => m.Map.Registry.GetArmyEntityByMarchId(40);
    static TerritoryEntity Land(DrawnMap m) => m.Map.Registry.GetTerritoryEntity(9)!;
    /// <summary>
    /// DataDirty holds one bit per kind of change, so the UI bit is masked out and other pending
    /// changes do not matter.
    /// </summary>
    static bool UIBit(BigMapEntity e) => (e.DataDirty & BigMapEntity.DataDirtyMask_UI) != 0;
    /// <summary>
    /// An entity has a render wrap only while it is shown, even if no template could be loaded for
    /// it, which lets visibility be tested without content.
    /// </summary>
    static bool Shown(DrawnMap m, BigMapEntity e) => m.Render.GetRenderWrap(e.EntityID) != null;

    /// <summary>A culling pass and what it shows afterwards.</summary>
    static bool ShownAfterPass(DrawnMap m, BigMapEntity e)
    {
        // Visibility is settled by a culling pass and not by the call itself, so about four frames
        // of 0.05 s run before it is read.
        m.Run(0.2);
        return Shown(m, e);
    }

    /// <summary>
    /// Keys must be the facade's exact method names: the theory takes its data from them and the
    /// count test compares them with reflection. A case needs an explicit Start only if templates
    /// must be loaded or base data must still be missing.
    /// </summary>
    static readonly Dictionary<string, Case> Cases = new()
    {
        ["InitBuildingsEntity"] = new(Castle, (m, _) =>
            Assert.Equal((3, 2, new Vector3(20, BigMapConst.ModelYPos, 30)), (Building(m).mObjectType, Building(m).mModelId, Building(m).mPos))),
        ["InitNPCEntity"] = new("Map.InitNPCEntity(4, 8, 5, 21, 31)", (m, _) =>
            Assert.Equal((4, 5, new Vector3(21, BigMapConst.ModelYPos, 31)), m.Map.Registry.GetEntityByObjectId(8) is NPCEntity n ? (n.mObjectType, n.mModelId, n.mPos) : default)),
        ["AddEffect"] = new(Castle + "Map.AddEffect(7, 12) Map.AddEffect(7, 13)", (m, _) => Assert.Equal([12, 13], Building(m).mBindEffectList!)),
        ["RemoveEffect"] = new(Castle + "Map.AddEffect(7, 12) Map.AddEffect(7, 13) Map.RemoveEffect(7, 12)", (m, _) => Assert.Equal([13], Building(m).mBindEffectList!)),
        ["DeleteObject"] = new(Castle + "Map.DeleteObject(7)", (m, _) => Assert.Null(m.Map.Registry.GetEntityByObjectId(7))),
        ["InitArmyEntity"] = new(March, (m, _) => Assert.Equal(5, Army(m)!.mObjectType)),
        ["ResetArmyInfo"] = new(March + "Map.AddArmyModelRow(40, 3, 15) Map.ResetArmyInfo(40, true, 150)", (m, _) =>
        {
            // The reset takes the new speed rate, drops the model row added just before and marks
            // the state as changed.
            Assert.Equal(150, Army(m)!.mSpeedUpRate);
            Assert.Empty(Army(m)!.mModelData.Rows);
            Assert.NotEqual(0u, Army(m)!.DataDirty & BigMapEntity.DataDirtyMask_State);
        }),
        ["SetArmyRenderPriority"] = new(March + "Map.SetArmyRenderPriority(40, 3)", (m, _) => Assert.Equal(3, Army(m)!.mRenderPriority)),
        ["SetMarchStartTime"] = new(March + "Map.SetMarchStartTime(40, 12.5)", (m, _) => Assert.Equal(12.5f, Army(m)!.mPathData.marchStartGameTime)),
        ["AddMarchLineNode"] = new(March + "Map.AddMarchLineNode(40, 1, 2, true, 1, 0.5) Map.AddMarchLineNode(40, 5, 2, false, 0, 0)", (m, _) =>
            Assert.Equal(2, Army(m)!.mPathData.lineNodeCount)),
        ["AddMarchSection"] = new(March + "Map.AddMarchSection(40, 0, 0, 10, 0, 5)", (m, _) => Assert.Equal(5f, Army(m)!.mPathData.totalCostTime)),
        ["AddArmyModelRow"] = new(March + "Map.AddArmyModelRow(40, 3, 15)", (m, _) =>
            Assert.Equal([(3, 15, Vector3.One)], Army(m)!.mModelData.Rows.Select(r => (r.tabModelInfo.modelId, r.modelCount, r.modelScale)))),
        ["InitMarchAfterDataSet"] = new(Marching + "Map.InitMarchAfterDataSet(41)", (m, _) =>
        {
            // The march state is entered at the next tick of the army.
            m.Run(0.1);
            Assert.True(Army(m)!.mIsInited && Army(m)!.IsMoving(out var at));
        }),
        ["InitMarchLineEntity"] = new(Marching + "Map.InitMarchLineEntity(6, 40, 2)", (m, _) =>
            Assert.Equal((6, 2), m.Map.Registry.GetMarchLineEntityByMarchId(40) is { } l ? (l.mObjectType, l.mMarchLineResIndex) : default)),
        ["UpdateMarchLineRes"] = new(Marching + "Map.InitMarchLineEntity(6, 40, 2) Map.UpdateMarchLineRes(40, 4)", (m, _) =>
            Assert.Equal(4, m.Map.Registry.GetMarchLineEntityByMarchId(40)!.mMarchLineResIndex)),
        ["DeleteMarch"] = new(Marching + "Map.InitMarchLineEntity(6, 40, 2) Map.DeleteMarch(40)", (m, _) =>
        {
            // Deleting the march has to remove both entities registered under its id, the army and
            // its line.
            Assert.Null(Army(m));
            Assert.Null(m.Map.Registry.GetMarchLineEntityByMarchId(40));
        }),
        ["QueryMarchArmyInfo"] = new(Marching, (m, _) =>
        {
            // Gives the army the tick in which it starts moving; before that the query would not
            // report a march under way.
            m.Run(0.1);
            // select('#') counts the results including nil ones. The unknown march 99 comes last,
            // since Lua expands only the last call in a list; r[4] is therefore its first result.
            var r = m.Run("local moving, pos, obj = Map.QueryMarchArmyInfo(40) return select('#', Map.QueryMarchArmyInfo(40)), moving, pos.x, obj, Map.QueryMarchArmyInfo(99)");
            Assert.Equal(3L, Convert.ToInt64(r[0]));
            Assert.Equal(true, r[1]);
            // At 3 units a second the army is near 30.3 after a tenth of a second; the range
            // leaves room for a slower run.
            Assert.InRange(Convert.ToDouble(r[2]), 30, 31);
            // No templates are loaded in this case, so the army has no scene object to hand out.
            Assert.Null(r[3]);
            Assert.Equal(false, r[4]);
        }),
        ["SetCurrentFollowArmy"] = new(Marching + "Map.SetCurrentFollowArmy(40)", (m, _) => Assert.Same(Army(m), m.Map.Registry.CurentFollowArmy)),
        ["EstimateArmyTeamLength"] = new(March + "return Map.EstimateArmyTeamLength(40), Map.EstimateArmyTeamLength(99)", (_, r) =>
            Assert.Equal([0.0, 0.0], r.Select(Convert.ToDouble))),
        ["AddTransPointEntity"] = new("Map.SetBigMapSize(0, 0, 1200, 1200, 12) return Map.AddTransPointEntity(1, 50, 60, 'gate.prefab'), Map.AddTransPointEntity(1, 0, 0, 'x')", (m, r) =>
        {
            var gate = (TranspointEntity)m.Map.Registry.GetEntityByEntityId(Convert.ToInt32(r[0]))!;
            // Read after the second call, which named another place and resource: the first values
            // must have stayed. The height 12 comes from the last argument of SetBigMapSize.
            Assert.Equal((new Vector3(50, 12, 60), "gate.prefab"), (gate.mWorldPos, gate.mResName));
            // The same first argument twice gives the same entity id, not a second entity.
            Assert.Equal(r[0], r[1]);
        }),
        ["InitTerritoryEntity"] = new("Map.InitTerritoryEntity(9, 1, 2)", (m, _) => Assert.Equal((1, 2), (Land(m).resNameIndex, Land(m).colorIndex))),
        ["SetTerritoryCell"] = new(Territory, (m, _) => Assert.True(Land(m).IsInRect(new Rect(41, 43, 2, 2), false))),
        ["SetTerritoryColor"] = new(Territory + "Map.SetTerritoryColor(9, 5)", (m, _) => Assert.Equal(5, Land(m).colorIndex)),
        ["RemoveTerritoryCell"] = new(Territory + "Map.RemoveTerritoryCell(9, 42, 44)", (m, _) => Assert.False(Land(m).IsInRect(new Rect(41, 43, 2, 2), false))),
        ["ToggleTeritoryCellVisible"] = new(Territory, (m, _) =>
        {
            // The territory must be seen first; otherwise its absence after the toggle would prove
            // nothing.
            Assert.True(ShownAfterPass(m, Land(m)));
            m.Run("Map.ToggleTeritoryCellVisible(9, false)");
            Assert.False(ShownAfterPass(m, Land(m)));
            m.Run("Map.ToggleTeritoryCellVisible(9, true)");
            Assert.True(ShownAfterPass(m, Land(m)));
        }),
        ["AddMarchTarget"] = new("Map.AddMarchTarget(100, 40) return Map.IsMarchTarget(100)", (_, r) => Assert.Equal(true, r[0])),
        ["RemoveMarchTarget"] = new("Map.AddMarchTarget(100, 40) Map.AddMarchTarget(100, 41) Map.RemoveMarchTarget(100, 40) local one = Map.IsMarchTarget(100) Map.RemoveMarchTarget(100, 41) return one, Map.IsMarchTarget(100)",
            (_, r) => Assert.Equal([true, false], r)),
        ["RemoveAllMarchTarget"] = new("Map.AddMarchTarget(100, 40) Map.AddMarchTarget(100, 41) Map.RemoveAllMarchTarget(100) return Map.IsMarchTarget(100)", (_, r) => Assert.Equal(false, r[0])),
        ["IsMarchTarget"] = new("return Map.IsMarchTarget(100)", (_, r) => Assert.Equal(false, r[0])),
        ["SetObjectUIInfo"] = new(Castle + "Map.InitBuildingsEntity(3, 8, 2, 25, 30) Map.InitBuildingsEntity(3, 9, 2, 26, 30)" +
            " Map.SetObjectUIInfo(7, 0, ' Keep ', '12', 3) Map.SetObjectUIInfo(8, 3, 'Allies', 'Town', 1, 0.5, 2) Map.SetObjectUIInfo(9, 3, 'Allies', 'Town', 1, 0.5, true)" +
            " return pcall(Map.SetObjectUIInfo, 7, 0, 'a', 'b', 1, 0.5)", (m, r) =>
        {
            // Index 0 with three values fills mUIParams1, and the blanks around the name are
            // trimmed.
            Assert.Equal((0, "Keep", "12", 3), (Building(m).mUIParams1!.uiIndex, Building(m).mUIParams1!.name, Building(m).mUIParams1!.lv, Building(m).mUIParams1!.colorIndex));
            Assert.True(UIBit(Building(m)));
            var enemy = (BuildingsEntity)m.Map.Registry.GetEntityByObjectId(8)!;
            // Index 3 takes the longer form with slider and own-city values, which is kept in
            // mUIParams2.
            Assert.Equal((3, "Allies", "Town", 1, 0.5f, 2), (enemy.mUIParams2!.uiIndex, enemy.mUIParams2.name1, enemy.mUIParams2.name2, enemy.mUIParams2.colorIndex, enemy.mUIParams2.sliderValue, enemy.mUIParams2.ownCity));
            // The last argument may be a number or a boolean; true is stored as 1.
            Assert.Equal(1, ((BuildingsEntity)m.Map.Registry.GetEntityByObjectId(9)!).mUIParams2!.ownCity);
            // Six arguments fit neither the form with five nor the one with seven, so the call
            // raises an error, which pcall returns as false and a message naming the function.
            Assert.Equal(false, r[0]);
            Assert.Contains("SetObjectUIInfo", (string)r[1]!);
        }),
        ["SetEntityUIInfo"] = new("gate = Map.AddTransPointEntity(1, 50, 60, 'gate.prefab') Map.SetEntityUIInfo(gate, 0, 'Gate', '', 4) return gate", (m, r) =>
        {
            var gate = (TranspointEntity)m.Map.Registry.GetEntityByEntityId(Convert.ToInt32(r[0]))!;
            Assert.Equal(("Gate", 4), (gate.mUIParams!.name, gate.mUIParams.colorIndex));
            Assert.True(UIBit(gate));
        }),
        ["SetObjectUIColor"] = new(Castle + "Map.SetObjectUIInfo(7, 0, 'Keep', '12', 3)", (m, _) =>
        {
            // Setting the UI info has already marked the entity, so the bit is cleared before the
            // colour calls are judged.
            Building(m).DataDirty = 0;
            m.Run("Map.SetObjectUIColor(7, 3)");
            Assert.False(UIBit(Building(m)), "the same colour leaves the UI bit clear");
            m.Run("Map.SetObjectUIColor(7, 5)");
            // Only a colour that differs from the stored one marks the UI for an update.
            Assert.Equal((true, 5), (UIBit(Building(m)), Building(m).mUIParams1!.colorIndex));
        }),
        ["SetEntityUIColor"] = new("gate = Map.AddTransPointEntity(1, 50, 60, 'gate.prefab') Map.SetEntityUIInfo(gate, 0, 'Gate', '', 4) return gate", (m, r) =>
        {
            var gate = m.Map.Registry.GetEntityByEntityId(Convert.ToInt32(r[0]))!;
            gate.DataDirty = 0;
            // The script variable gate is global and still holds the entity id from the first run.
            m.Run("Map.SetEntityUIColor(gate, 4)");
            Assert.False(UIBit(gate));
            m.Run("Map.SetEntityUIColor(gate, 6)");
            Assert.True(UIBit(gate));
        }),
        ["SetMarchUIInfo"] = new(March + "Map.SetMarchUIInfo(40, 2, 'Lord', '1200', 'icon_march.png')", (m, _) =>
        {
            Assert.Equal(("Lord", "1200", "icon_march.png"), (Army(m)!.mUIParams!.text1, Army(m)!.mUIParams!.text2, Army(m)!.mUIParams!.iconRes));
            Assert.True(UIBit(Army(m)!));
        }),
        ["ForceHideObject"] = new("Map.InitBuildingsEntity(3, 7, 2, 42, 42)", (m, _) =>
        {
            // The building stands at (42, 42), near the middle of the view, so only the forced
            // hiding can take it away.
            Assert.True(ShownAfterPass(m, Building(m)));
            m.Run("Map.ForceHideObject(7)");
            Assert.False(ShownAfterPass(m, Building(m)));
        }),
        ["ClearForceHideObject"] = new("Map.InitBuildingsEntity(3, 7, 2, 42, 42) Map.ForceHideObject(7)", (m, _) =>
        {
            // Confirms that the script's hiding took effect before it is lifted.
            Assert.False(ShownAfterPass(m, Building(m)));
            m.Run("Map.ClearForceHideObject(7)");
            Assert.True(ShownAfterPass(m, Building(m)));
        }),
        ["ClearAllForceHideInfo"] = new("Map.InitBuildingsEntity(3, 7, 2, 42, 42) Map.ForceHideObject(7)", (m, _) =>
        {
            Assert.False(ShownAfterPass(m, Building(m)));
            m.Run("Map.ClearAllForceHideInfo()");
            Assert.True(ShownAfterPass(m, Building(m)));
        }),
        ["WatchObjectRendedEvent"] = new(Castle + "seen = {} Map.WatchObjectRendedEvent(7, function(id, obj) seen[#seen + 1] = id end, 0)", (m, _) =>
        {
            // Raises the event by hand, as without templates no castle would ever be drawn to
            // cause it.
            m.System.GetEventNotify().OnObjectRended(7, new SceneObject("Castle"));
            Assert.Equal(1L, Convert.ToInt64(m.Run("return #seen")[0]));
        }),
        ["ClearObjectRendedEvent"] = new(Castle + "seen = 0 Map.WatchObjectRendedEvent(7, function() seen = seen + 1 end, 0) Map.ClearObjectRendedEvent(7)", (m, _) =>
        {
            // The watcher was removed by the script, so the raised event must not reach its
            // function.
            m.System.GetEventNotify().OnObjectRended(7, new SceneObject("Castle"));
            Assert.Equal(0L, Convert.ToInt64(m.Run("return seen")[0]));
        }),
        ["WaitArmyRender"] = new(March + "drawn = nil Map.WaitArmyRender(40, function(id, obj) drawn = obj.Name end)", (m, _) =>
        {
            m.System.GetEventNotify().OnMarchArmyRended(40, new SceneObject("Army"));
            // Reading the name inside Lua shows that the callback received the scene object
            // itself.
            Assert.Equal("Army", m.Run("return drawn")[0]);
        }),
        ["RenderTerrainsFirst"] = new("drawn = false Map.RenderTerrainsFirst(200, 200, 5, function() drawn = true end)", (m, _) =>
        {
            m.Run(1);
            Assert.Equal(true, m.Run("return drawn")[0]);
        }, Start.Drawn),
        ["RegisterBigMapSystemInitOKEvent"] = new("ready = 0 Map.RegisterBigMapSystemInitOKEvent(function() ready = ready + 1 end)", (m, _) =>
        {
            // The script registered before any base data existed; setting that data must call it
            // exactly once.
            m.Map.InitMap(MapWorld.Env(80, 80, 80));
            Assert.Equal(1L, Convert.ToInt64(m.Run("return ready")[0]));
        }, Start.Empty),
        ["IsBigMapSystemInit"] = new("return Map.IsBigMapSystemInit()", (m, r) =>
        {
            // The returned value was taken before InitMap, so one case sees both answers.
            Assert.Equal(false, r[0]);
            m.Map.InitMap(MapWorld.Env(80, 80, 80));
            Assert.Equal(true, m.Run("return Map.IsBigMapSystemInit()")[0]);
        }, Start.Empty),
        ["WaitUtilBigMapSystemWorkDone"] = new("done = 0 Map.WaitUtilBigMapSystemWorkDone(function() done = done + 1 end)", (m, _) =>
        {
            m.Run(1);
            // Counting instead of setting a flag shows that the callback does not repeat in later
            // frames.
            Assert.Equal(1L, Convert.ToInt64(m.Run("return done")[0]));
        }, Start.Drawn),
        ["OnExitBigMap"] = new("Map.OnExitBigMap()", (m, _) => Assert.False(m.System.IsRunning)),
        ["Clear"] = new("Map.OnExitBigMap() Map.Clear()", (m, _) => Assert.False(m.System.IsBaseDataInit())),
        ["SetBigMapSize"] = new("Map.SetBigMapSize(100, 200, 600, 700, 12)\n" + Castle, (m, _) =>
        {
            // SetBigMapSize takes start x, start z, width, height and ground height, in this
            // order.
            var region = m.System.GetRegionData();
            Assert.Equal((100, 200, 600, 700, 12), (region.MapStartX, region.MapStartZ, region.MapWidth, region.MapHeight, region.TerrainFlatHeight));
            // Models stand 0.05 above the ground height of 12. ModelYPos is static, so the runner
            // resets BigMapConst after every case to keep this value from the next one.
            Assert.Equal(12.05f, BigMapConst.ModelYPos, 4);
            // A building takes its height when it is created, which is why the script sets the map
            // size first.
            Assert.Equal(12.05f, Building(m).mPos.Y, 4);
        }),
        ["AddValidRegion"] = new("Map.AddValidRegion(1, 10, 10, 589, 589)", (m, _) => Assert.Empty(m.Map.Errors())),
        ["ShowGrid"] = new("return Map.ShowGrid(5, 7, true)", (m, r) =>
        {
            // Asked before the square's template has loaded.
            Assert.Equal([null, "[BigMapGridManager.ShowGrid]Error1"], r);
            // The failure is reported twice over: to the script as nil and a message, and as a
            // single logged error.
            Assert.Equal(["[BigMapGridManager.ShowGrid] mResGroup is not loaded!"], m.Map.Errors());
        }, Start.Drawn),
        ["HideGrid"] = new("Map.HideGrid(5, 7)", (m, _) => Assert.Empty(m.Map.Errors())),
        ["HideAllGrid"] = new("Map.HideAllGrid()", (m, _) => Assert.Empty(m.Map.Errors())),
        ["EnableUpdateViewGrid"] = new("Map.EnableUpdateViewGrid(true)", (m, _) => Assert.Empty(m.Map.Errors())),
        ["IsGridBlocked"] = new("return Map.IsGridBlocked(5, 7, 2)", (_, r) => Assert.Equal(false, r[0])),
        ["IsGridStaticBlocked"] = new("return Map.IsGridStaticBlocked(5, 7)", (_, r) => Assert.Equal(false, r[0])),
        ["IsGridDynamicBlocked"] = new("return Map.IsGridDynamicBlocked(5, 7)", (_, r) => Assert.Equal(false, r[0])),
        ["GetNearValidPos"] = new("return Map.GetNearValidPos(5, 7, 2, 2, 10)", (_, r) => Assert.Equal([true, 5.0, 7.0], r.Select(v => v is double d ? (object)d : v))),
        ["SetGridBlocked"] = new("Map.SetGridBlocked(5, 7, 2, true)", (m, _) =>
            Assert.Equal(["[BigMapBlockManager.SetDynamicData] no block data yet! x=5, z=7, size=2"], m.Map.Errors())),
        ["CreateCastleAvatar"] = new("return Map.CreateCastleAvatar('avatar', 77, 5, 7, false, 0, 0, 2, 2, 1, function() end)", (m, r) =>
        {
            // Model 77 is not in the table, so the placement fails, and the script function passed
            // with it must not leave a handle behind.
            Assert.Null(r[0]);
            Assert.Equal(["[CreateCastleAvatar] not find model info! modelId=77"], m.Map.Errors());
            Assert.Equal(0, m.Lua.HandleCount);
        }),
        ["CreateBuildRangeEffect"] = new("return Map.CreateBuildRangeEffect('avatar', 9, 5, 7, 3, 1)", (_, r) => Assert.Equal(false, r[0])),
        ["UpdateBuildRangeEffect"] = new("Map.UpdateBuildRangeEffect('avatar', 5, 7, 3)", (m, _) => Assert.Empty(m.Map.Errors())),
        // Clearing the avatars keeps the cancel function for the next placement.
        ["ClearCastleAvatar"] = new("Map.SetCancelAvatarCallback(function() end) Map.ClearCastleAvatar()", (m, _) => Assert.Equal(1, m.Lua.HandleCount)),
        ["SetCancelAvatarCallback"] = new("Map.SetCancelAvatarCallback(function() end) Map.SetCancelAvatarCallback(function() end)", (m, _) => Assert.Equal(1, m.Lua.HandleCount)),
        ["GetAvatarInfo"] = new("return Map.GetAvatarInfo('avatar')", (_, r) => Assert.Equal([0.0, 0.0, true], r.Select(v => v is double d ? (object)d : v))),
        ["SetAvatarPosValid"] = new("Map.SetAvatarPosValid('avatar', true)", (m, _) => Assert.Empty(m.Map.Errors())),
    };

    /// <summary>
    /// Only the names are passed to the theory, so each member shows up as a test of its own and
    /// its case is looked up again there.
    /// </summary>
    public static TheoryData<string> Members => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Members))]
    public void A_member_called_from_a_script_reaches_the_map_behind_it(string member)
    {
        var c = Cases[member];
        // Templates are shipped only for Drawn, and just Empty skips entering the map.
        using var map = new DrawnMap(content: c.Start == Start.Drawn, enter: c.Start != Start.Empty);
        try
        {
            // Marches run on the real time since start-up, which scripts read; their soldiers are of model 3.
            map.Run("now = Time.realtimeSinceStartup");
            // Model 3 is the one the scripts give to their army rows.
            TableDataCache.AddModelInfo(3, TableDataCache.ModelType_Character, "soldier_red.prefab", "", "", "", 1, 1, 0, "1|1|1");
            var results = map.Run(c.Lua);
            // Runs before BigMapConst is reset and the map disposed, since checks compare with
            // ModelYPos and run more scripts.
            c.Check(map, results);
        }
        finally { BigMapConst.Reset(); }
    }

    [Fact]
    public void The_table_holds_all_64_members_and_each_is_a_function_for_scripts()
    {
        // Overloads share a name, so Distinct counts them as one member.
        var members = typeof(GameFramework.BigMapLuaInterface).GetMethods(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Select(m => m.Name).Distinct().Order().ToList();
        // A new facade method changes this number and also needs an entry in Cases.
        Assert.Equal(64, members.Count);
        Assert.Equal(members, Cases.Keys.Order());
        // A bare VM with only the bindings registered is enough here, because the functions are
        // looked up and not called.
        using var lua = new LuaState();
        Client.ScriptBindings.Register(lua);
        foreach (var name in members)
            Assert.Equal("function", lua.DoString($"return type(GameFramework.BigMapLuaInterface.{name})")[0]);
    }

    [Fact]
    public void Calls_before_the_map_exists_make_it_and_keep_their_entities_until_its_base_data_arrives()
    {
        BigMapSystem.Reset();
        using var map = new DrawnMap(content: false, enter: false);
        // Drops the system again after the fixture is built, so that the script call below is the
        // first to ask for one.
        BigMapSystem.Reset();
        map.Run(Castle);

        // Must be the instance that the script call made; the castle can only be found in that
        // one.
        var system = BigMapSystem.Get();
        var castle = system.GetEntityManager().GetEntityByObjectId(7)!;
        Assert.False(system.IsBaseDataInit());
        // The entity is registered at once, but gets its scene node only when Init supplies the
        // base data.
        Assert.Null(castle.SceneNode);
        system.Init(MapWorld.Env(80, 80, 80));
        Assert.NotNull(castle.SceneNode);
    }
}
