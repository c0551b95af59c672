-- The world-map demo: before the scene loads, the script fills the model, effect and plate rows of the table cache,
-- sets the map's size and valid regions and creates the player's castle and its neighbours and two transfer points
-- through the map facade; the map keeps them until its base data is loaded. The scene's launcher loads the shipped
-- map files and enters the map; once they are loaded the script spreads 500 buildings and 200 NPCs in all over cells
-- the map's river and scenery leave free. Terrain, scenery, buildings with their plates and effects, and
-- wandering NPCs are drawn as the camera's view reaches them, and a drag pans the map. A click on a building, an
-- NPC, a clickable effect, a marching soldier or a route line reports its tag; once the castle is drawn the script
-- clicks it itself. Once the map is ready, armies march between outposts round the castle (Demo.DemoMarches).
-- Building and NPC footprints block their cells. Five alliance territories lie about the start view, one of them
-- changing every 2 s; a drag near a region edge flashes the edge grid and the key G shows the grid over the whole view.
-- Once drawn, a castle avatar waits to be placed (Demo.DemoPlacement, keys C and O). Y turns the view a quarter round
-- (the plates turn with it), F follows the newest march, K hides and shows the first outpost, B the territories.
-- A click on a building marks its plate; T opens and closes the gates, N hands territory 105 to the next alliance,
-- X razes the neutral city 53 (its ruins block its cells) and H marks the free cell nearest the view centre.
local WorldMapDemo = {}

local Map = GameFramework.BigMapLuaInterface
local DemoMarches = require('Demo.DemoMarches')
local DemoPlacement = require('Demo.DemoPlacement')

local FlatHeight = 10
-- The player's castle stands in the cell the start view looks at.
local CastleId, CastleX, CastleZ = 1, 570, 570
-- The neutral city a key razes, and the size of the ruins it leaves.
local RazedCity, RuinSize = 53, 3
local Regions = { { 10, 10, 589, 589 }, { 610, 10, 1189, 589 }, { 10, 610, 589, 1189 }, { 610, 610, 1189, 1189 } }
local BuildingType, NpcType = 3, 4
-- The kind a click on a beacon reports: the beacons stand beside the resource points near the castle.
local BeaconClickType = 9
local TaskNpcId = 2001

local CastleModel, CityModel, ResourceModel, MineModel = 1, 2, 3, 4
local MonsterModel, BigMonsterModel, SoldierModel = 10, 11, 20
local PlateName, PlateNpc, PlateMarch, PlateAlliance = 0, 1, 2, 3
local White, Green, Red, Marked = 0, 1, 2, 3
-- The alliance colours follow the plates' colour rows in the shared colour table.
local TerritoryColours = 10
-- The cell the castle's footprint leaves free nearest first, and a cell in the gutter between two regions.
local SearchSize, SearchRadius = 3, 10
local GutterX, GutterZ = 600, 570
local FlagEffect, BeaconEffect
-- The transfer points' entity ids.
local Gates

local function fillTables()
  local T = TableDataCache
  T.AddModelInfo(CastleModel, T.ModelType_Build, 'bigmap_castle.prefab', '', '', '', 1, 3, 0, '7 5 7')
  T.AddModelInfo(CityModel, T.ModelType_Build, 'bigmap_city.prefab', '', '', '', 1, 3, 0, '5 3 5')
  T.AddModelInfo(ResourceModel, T.ModelType_Build, 'bigmap_resource.prefab', '', '', '', 1, 2, 0, '3 1.6 3')
  T.AddModelInfo(MineModel, T.ModelType_Build, '', 'bigmap_resource.prefab', '', '', 1.2, 2, 0, '3 1.6 3')
  T.AddModelInfo(MonsterModel, T.ModelType_MonsterGroup, 'bigmap_monster.prefab', '', '', '', 1.5, 1, 0, '1 1.6 1')
  T.AddModelInfo(BigMonsterModel, T.ModelType_MonsterGroup, 'bigmap_monster.prefab', '', '', '', 2, 1, 0, '1 1.6 1')
  T.AddModelInfo(SoldierModel, T.ModelType_Character, 'bigmap_soldier_red.prefab', 'bigmap_soldier_red.prefab', 'bigmap_soldier_red.prefab', '', 1, 1, 0, '0.6 1.8 0.4')
  for _, id in ipairs({ MonsterModel, BigMonsterModel }) do
    T.SetModelAnimNames(id, 'walk', 'idle', '', '', '', '', '', '', 'walk', 'idle')
  end
  T.SetModelAnimNames(SoldierModel, 'run', 'idle', '', '', '', '', 'run', '', 'run', 'idle')
  FlagEffect = T.AddEffectInfo('bigmap_fx_flag.prefab', 'FlagPoint', -1, 0, false)
  BeaconEffect = T.AddEffectInfo('bigmap_fx_beacon.prefab', '', BeaconClickType, 1, false)
  T.AddUIControlInfo('bigmap_plate_building.prefab', 'UIPoint', PlateName)
  T.AddUIControlInfo('bigmap_plate_npc.prefab', '', PlateNpc)
  T.AddUIControlInfo('bigmap_plate_march.prefab', '', PlateMarch)
  T.AddUIControlInfo('bigmap_plate_alliance.prefab', 'UIPoint', PlateAlliance)
  T.AddColor(White, 1, 1, 1)
  T.AddColor(Green, 0.55, 1, 0.55)
  T.AddColor(Red, 1, 0.55, 0.5)
  T.AddColor(Marked, 1, 0.9, 0.3)
  T.MyCastleID = CastleId
  T.MyTaskNPCID = TaskNpcId
end

-- The territory template and one colour per alliance; the template's row index.
local function fillTerritoryTables()
  local colours = { { 0.9, 0.2, 0.2 }, { 0.2, 0.5, 1 }, { 1, 0.85, 0.1 }, { 0.7, 0.3, 0.9 }, { 0.1, 0.9, 0.8 } }
  for i, c in ipairs(colours) do TableDataCache.AddColor(TerritoryColours + i - 1, c[1], c[2], c[3]) end
  return TableDataCache.AddResName('AllianceTerritory.prefab')
end

-- Five territories about the castle: rectangles (x0, z0, x1, z1), the fourth with a hole, so it has inner corners.
local Territories = {
  { uid = 101, rect = { 560, 573, 566, 579 } },
  { uid = 102, rect = { 575, 559, 581, 565 } },
  { uid = 103, rect = { 553, 560, 558, 566 } },
  { uid = 104, rect = { 575, 573, 581, 579 }, hole = { 577, 575, 579, 577 } },
  { uid = 105, rect = { 562, 553, 569, 557 } },
}

local function inside(r, x, z) return r and x >= r[1] and x <= r[3] and z >= r[2] and z <= r[4] end

local function createTerritories(resIndex)
  for colour, t in ipairs(Territories) do
    Map.InitTerritoryEntity(t.uid, resIndex, TerritoryColours + colour - 1)
    local r, n = t.rect, 0
    for x = r[1], r[3] do
      for z = r[2], r[4] do
        if not inside(t.hole, x, z) then
          Map.SetTerritoryCell(t.uid, x, z, resIndex, TerritoryColours + colour - 1)
          n = n + 1
        end
      end
    end
    print(string.format('[Demo] territory %d: %d cells', t.uid, n))
  end
end

-- Every 2 s the first territory takes a cell on its east side and gives one up on its west side, then back.
local function startTerritoryChanges(resIndex)
  local east, west, grown = { 567, 576 }, { 560, 576 }, false
  local function change()
    grown = not grown
    local add, remove = grown and east or west, grown and west or east
    Map.SetTerritoryCell(101, add[1], add[2], resIndex, TerritoryColours)
    Map.RemoveTerritoryCell(101, remove[1], remove[2])
    Demo.After(2, change)
  end
  Demo.After(2, change)
end

-- Positions from a small fixed sequence, so every visit places the same map; nothing lands in the gutters.
local FirstSeed = 20240501
local seed
local function nextRandom(n)
  seed = seed * 16807 % 2147483647
  return seed % n
end

local function nextCell(region)
  local minx, minz, maxx, maxz = region[1], region[2], region[3], region[4]
  return minx + 5 + nextRandom(maxx - minx - 10), minz + 5 + nextRandom(maxz - minz - 10)
end

-- A cell whose 3 x 3 square the map's own data leaves free: no river and no tree or rock in it.
local function nextOpenCell(region)
  while true do
    local x, z = nextCell(region)
    local open = true
    for dx = -1, 1 do
      for dz = -1, 1 do open = open and not Map.IsGridStaticBlocked(x + dx, z + dz) end
    end
    if open then return x, z end
  end
end

-- Around the castle, between the march outposts: two own cities, an enemy one and a neutral one with alliance plates, two resource points with
-- beacons, and six monsters, the first of them the player's task NPC.
local Neighbours = {
  { id = 50, model = CityModel, dx = -14, dz = 6, alliance = 'Azure Pact', side = 1, slider = 0.375 },
  { id = 51, model = CityModel, dx = 14, dz = 14, alliance = 'Ember Host', side = 2, slider = 0.6 },
  { id = 52, model = CityModel, dx = -6, dz = 18, alliance = 'Azure Pact', side = 1, slider = 1 },
  { id = 53, model = CityModel, dx = 18, dz = -6, side = 0, slider = 0 },
  { id = 60, model = ResourceModel, dx = -13, dz = -13 },
  { id = 61, model = MineModel, dx = 13, dz = -14 },
}
local Monsters = { { -5, -4 }, { 6, 4 }, { -4, 14 }, { 4, -7 }, { 11, 2 }, { -2, 10 } }

local function createObjects()
  Map.InitBuildingsEntity(BuildingType, CastleId, CastleModel, CastleX, CastleZ)
  Map.SetObjectUIInfo(CastleId, PlateName, 'My Castle', 'Lv.12', Green)
  Map.AddEffect(CastleId, FlagEffect)
  DemoMarches.PlaceOutposts(CastleId, CastleX, CastleZ)
  for _, n in ipairs(Neighbours) do
    Map.InitBuildingsEntity(BuildingType, n.id, n.model, CastleX + n.dx, CastleZ + n.dz)
    if n.alliance or n.side == 0 then
      Map.SetObjectUIInfo(n.id, PlateAlliance, n.alliance or '', 'City ' .. n.id, White, n.slider, n.side)
      Map.AddEffect(n.id, FlagEffect)
    else
      Map.SetObjectUIInfo(n.id, PlateName, 'Ore ' .. n.id, 'Lv.3', White)
      Map.AddEffect(n.id, BeaconEffect)
    end
  end
  for i, m in ipairs(Monsters) do
    local id = TaskNpcId + i - 1
    Map.InitNPCEntity(NpcType, id, i == 1 and BigMonsterModel or MonsterModel, CastleX + m[1], CastleZ + m[2])
    Map.SetObjectUIInfo(id, PlateNpc, i == 1 and 'Quest Ogre' or 'Goblin', 'Lv.' .. (4 + i), i == 1 and Green or Red)
  end
  Gates = {
    Map.AddTransPointEntity(1, CastleX + 9, CastleZ - 6, 'bigmap_transpoint.prefab'),
    Map.AddTransPointEntity(2, CastleX - 5, CastleZ + 10, 'bigmap_transpoint.prefab'),
  }
  Map.SetEntityUIInfo(Gates[1], 0, 'East Gate', '', Green)
  Map.SetEntityUIInfo(Gates[2], 0, 'North Gate', '', Green)
end

-- Towns and goblins all over the four regions, placed once the map's data is loaded, off its river and scenery.
local function createWilds()
  for i = 1, 499 - #Neighbours do
    local x, z = nextOpenCell(Regions[i % 4 + 1])
    Map.InitBuildingsEntity(BuildingType, 100 + i, CityModel + i % 3, x, z)
    Map.SetObjectUIInfo(100 + i, PlateName, 'Town ' .. (100 + i), 'Lv.' .. (1 + i % 9), White)
  end
  for i = 1, 200 - #Monsters do
    local x, z = nextOpenCell(Regions[i % 4 + 1])
    Map.InitNPCEntity(NpcType, 1000 + i, MonsterModel + i % 2, x, z)
    Map.SetObjectUIInfo(1000 + i, PlateNpc, 'Goblin', 'Lv.' .. (1 + i % 9), Red)
  end
end

local function onDrawn()
  print('[Demo] world map drawn')
  local _, err = Map.ShowGrid(GutterX, GutterZ, false)
  print(string.format('[Demo] grid on blocked cell: %s', err))
  -- The far corner of the map, far outside the view: drawn on request all the same.
  Map.RenderTerrainsFirst(1160, 1160, 10, function() print('[Demo] far terrain drawn') end)
  DemoPlacement.OnDrawn()
end

-- The building clicked last wears a marked plate; the one before gets its own colour back.
local marked
local function markBuilding(id)
  if marked and marked.id == id then return end
  if marked then Map.SetObjectUIColor(marked.id, marked.colour) end
  marked = { id = id, colour = id == CastleId and Green or White }
  Map.SetObjectUIColor(id, Marked)
  print(string.format('[Demo] plate of %d marked', id))
end

local function onClick(info)
  local tag = info and info.bindData
  if tag == nil then
    print('[Demo] click nothing')
    return
  end
  print(string.format('[Demo] click type=%d id=%d', tag.objectType, tag.id))
  if tag.objectType == BuildingType then markBuilding(tag.id) end
end

function WorldMapDemo.BeforeLoad()
  seed = FirstSeed
  fillTables()
  local territoryRes = fillTerritoryTables()
  DemoPlacement.AddRows()
  -- Watched before anything loads: the castle loads first of all the map's models.
  Map.WatchObjectRendedEvent(CastleId, function(_, castle)
    print('[Demo] castle drawn')
    -- The tutorial's way of clicking: straight onto the castle, as a finger would.
    print('[Demo] simulated click')
    local input = InputBase.Current
    local _, centre = input:GetViewCenterGroundPos()
    input:ClickTarget(castle, centre)
  end, 0)
  Map.RegisterBigMapSystemInitOKEvent(function()
    print('[Demo] world map ready')
    print('[Demo] map system init: ' .. tostring(Map.IsBigMapSystemInit()))
    createWilds()
    -- The castle's own footprint blocks its cell: the search looks around it.
    local found, x, z = Map.GetNearValidPos(CastleX, CastleZ, SearchSize, SearchSize, SearchRadius)
    if found then print(string.format('[Demo] free place near (%d,%d): (%d,%d)', CastleX, CastleZ, x, z)) end
    DemoMarches.Start(PlateMarch)
    Map.WaitUtilBigMapSystemWorkDone(onDrawn)
  end)
  Map.SetBigMapSize(0, 0, 1200, 1200, FlatHeight)
  for id, r in ipairs(Regions) do Map.AddValidRegion(id, r[1], r[2], r[3], r[4]) end
  createObjects()
  createTerritories(territoryRes)
  startTerritoryChanges(territoryRes)
end

-- A quarter turn of the view round the ground point at its centre, clockwise seen from above.
local function turnView()
  local input = InputBase.Current
  local found, centre = input:GetViewCenterGroundPos()
  if not found then return end
  local pos, euler = input:GetPosition(), input:GetEuler()
  local yaw = math.floor(euler.y + 90.5) % 360
  input:StartSmoothTransition(centre.x + (pos.z - centre.z), pos.y, centre.z - (pos.x - centre.x), euler.x, yaw, euler.z, 1.5,
    function() print(string.format('[Demo] view turned to yaw %d', yaw)) end, 0, false)
end

-- F follows the newest march (the culling keeps it drawn, ahead of the others) and stops following at the next press.
local followed
local function toggleFollow()
  if followed then
    DemoMarches.Light(followed, false)
    Map.SetCurrentFollowArmy(0)
    print(string.format('[Demo] no longer following march %d', followed))
    followed = nil
    return
  end
  followed = DemoMarches.Newest()
  if not followed then return end
  DemoMarches.Light(followed, true)
  Map.SetCurrentFollowArmy(followed)
  Map.SetArmyRenderPriority(followed, 1)
  print(string.format('[Demo] following march %d', followed))
  print(string.format('[Demo] march %d: team %.1f long, its route lit', followed, Map.EstimateArmyTeamLength(followed)))
end

-- K hides the first outpost whatever the view, and shows it again; B hides and shows the territories' borders.
local outpostHidden, bordersHidden = false, false
local function toggleOutpost()
  outpostHidden = not outpostHidden
  if outpostHidden then Map.ForceHideObject(DemoMarches.FirstOutpost) else Map.ClearForceHideObject(DemoMarches.FirstOutpost) end
  print(string.format('[Demo] outpost %d %s', DemoMarches.FirstOutpost, outpostHidden and 'hidden' or 'shown'))
end

local function toggleBorders()
  bordersHidden = not bordersHidden
  for _, t in ipairs(Territories) do Map.ToggleTeritoryCellVisible(t.uid, not bordersHidden) end
  print('[Demo] territories ' .. (bordersHidden and 'hidden' or 'shown'))
end

local gatesOpen, territoryOwner, cityRazed = true, 0, false
local function toggleGates()
  gatesOpen = not gatesOpen
  for _, gate in ipairs(Gates) do Map.SetEntityUIColor(gate, gatesOpen and Green or Red) end
  print('[Demo] gates ' .. (gatesOpen and 'open' or 'closed'))
end

-- The last territory passes round the five alliances' colours.
local function handOverTerritory()
  territoryOwner = (territoryOwner + 1) % #Territories
  local t = Territories[#Territories]
  Map.SetTerritoryColor(t.uid, TerritoryColours + (#Territories - 1 + territoryOwner) % #Territories)
  print(string.format('[Demo] territory %d handed over: colour %d', t.uid, territoryOwner))
end

-- The city goes from the map; its ruins keep its square blocked for placing and searching.
local function razeCity()
  if cityRazed then return end
  cityRazed = true
  local n
  for _, neighbour in ipairs(Neighbours) do
    if neighbour.id == RazedCity then n = neighbour end
  end
  local x, z = CastleX + n.dx, CastleZ + n.dz
  Map.DeleteObject(RazedCity)
  Map.SetGridBlocked(x - 1, z - 1, RuinSize, true)
  print(string.format('[Demo] city %d razed, ruins blocked: %s', RazedCity, tostring(Map.IsGridDynamicBlocked(x, z))))
end

-- A blinking square on the free cell nearest the view centre; the key again takes it off.
local markedCell
local function toggleCellMark()
  if markedCell then
    Map.HideGrid(markedCell.x, markedCell.z)
    print(string.format('[Demo] cell (%d,%d) unmarked', markedCell.x, markedCell.z))
    markedCell = nil
    return
  end
  local ok, centre = InputBase.Current:GetViewCenterGroundPos()
  if not ok then return end
  local found, x, z = Map.GetNearValidPos(math.floor(centre.x), math.floor(centre.z), 1, 1, SearchRadius)
  if not found then return end
  local square, err = Map.ShowGrid(x, z, true)
  if square == nil then
    print(string.format('[Demo] cell (%d,%d) not marked: %s', x, z, err))
    return
  end
  markedCell = { x = x, z = z }
  print(string.format('[Demo] cell (%d,%d) marked', x, z))
end

function WorldMapDemo.Start()
  print('[Demo] scene worldmap started')
  DemoPlacement.Start()
  local input = InputBase.Current
  input:CameraLookAt(CastleX, FlatHeight, CastleZ)
  input:RegisterOnViewPosChangedEvent(function(x, z) print(string.format('[Demo] view %.2f %.2f', x, z)) end)
  local C = GameFramework.ConstDefine
  for _, layer in ipairs({ C.Layer_Buildings, C.Layer_NPC, C.Layer_EffectCanClick, C.Layer_Army, C.Layer_MarchLine }) do
    input:AddRayCastLayerMask(Engine.Layers.GetMask(layer))
  end
  input:RegisterClickEvent(onClick)
  local viewGrid = false
  Demo.Beat(function()
    if Engine.Input.GetKeyDown(Engine.KeyCode.G) then
      viewGrid = not viewGrid
      Map.EnableUpdateViewGrid(viewGrid)
    end
    if Engine.Input.GetKeyDown(Engine.KeyCode.Y) then turnView() end
    if Engine.Input.GetKeyDown(Engine.KeyCode.F) then toggleFollow() end
    if Engine.Input.GetKeyDown(Engine.KeyCode.K) then toggleOutpost() end
    if Engine.Input.GetKeyDown(Engine.KeyCode.B) then toggleBorders() end
    if Engine.Input.GetKeyDown(Engine.KeyCode.T) then toggleGates() end
    if Engine.Input.GetKeyDown(Engine.KeyCode.N) then handOverTerritory() end
    if Engine.Input.GetKeyDown(Engine.KeyCode.X) then razeCity() end
    if Engine.Input.GetKeyDown(Engine.KeyCode.H) then toggleCellMark() end
  end)
end

-- Leaving the map releases what it drew and what waits to be drawn; clearing it drops its objects, so the next visit
-- starts from the data files again.
function WorldMapDemo.Stop()
  Map.ClearObjectRendedEvent(CastleId)
  Map.ClearAllForceHideInfo()
  Map.HideAllGrid()
  DemoMarches.Stop()
  followed, outpostHidden, bordersHidden, marked, markedCell, gatesOpen, territoryOwner, cityRazed =
    nil, false, false, nil, nil, true, 0, false
  Map.OnExitBigMap()
  Map.Clear()
  print('[Demo] world map left and cleared')
end

return WorldMapDemo
