-- The world-map demo: before the scene loads, the script sets the map's size and valid regions and creates the
-- player's castle, about 500 buildings, 200 NPCs and two transfer points through the map facade; the map keeps them
-- until its base data is loaded. The scene's launcher loads the shipped map files and enters the map; terrain
-- tiles, trees, rocks and the transfer points are drawn as the camera's view reaches them, and a drag pans the map.
-- Buildings and NPCs are kept and culled but not drawn yet; their footprints block cells. Once the map is ready,
-- armies march between outposts round the castle (Demo.DemoMarches). Five alliance territories lie about the start
-- view, one of them changing every 2 s; a drag near a region edge flashes the edge grid and the key G shows the grid
-- over the whole view. Once drawn, a castle avatar waits to be placed (Demo.DemoPlacement, keys C and O).
local WorldMapDemo = {}

local Map = GameFramework.BigMapLuaInterface
local DemoMarches = require('Demo.DemoMarches')
local DemoPlacement = require('Demo.DemoPlacement')

local FlatHeight = 10
-- The player's castle stands in the cell the start view looks at.
local CastleId, CastleX, CastleZ = 1, 570, 570
local Regions = { { 10, 10, 589, 589 }, { 610, 10, 1189, 589 }, { 10, 610, 589, 1189 }, { 610, 610, 1189, 1189 } }
local BuildingType, NpcType = 3, 4
-- The cell the castle's footprint leaves free nearest first, and a cell in the gutter between two regions.
local SearchSize, SearchRadius = 3, 10
local GutterX, GutterZ = 600, 570

-- Positions from a small fixed sequence, so every run places the same map; nothing lands in the gutters.
local seed = 20240501
local function nextRandom(n)
  seed = seed * 16807 % 2147483647
  return seed % n
end

local function nextCell(region)
  local minx, minz, maxx, maxz = region[1], region[2], region[3], region[4]
  return minx + 5 + nextRandom(maxx - minx - 10), minz + 5 + nextRandom(maxz - minz - 10)
end

-- The rows the map reads: footprints by model, the territory template, one colour per alliance.
local function addTableRows()
  TableDataCache.AddModelInfo(1, TableDataCache.ModelType_Build, '', '', '', '', 1, 3, 0, '3,3,3')
  for model = 2, 4 do TableDataCache.AddModelInfo(model, TableDataCache.ModelType_Build, '', '', '', '', 1, 2, 0, '2,2,2') end
  for model = 10, 11 do TableDataCache.AddModelInfo(model, TableDataCache.ModelType_Character, '', '', '', '', 1, 1, 0, '1,1,1') end
  local colours = { { 0.9, 0.2, 0.2 }, { 0.2, 0.5, 1 }, { 1, 0.85, 0.1 }, { 0.7, 0.3, 0.9 }, { 0.1, 0.9, 0.8 } }
  for i, c in ipairs(colours) do TableDataCache.AddColor(i - 1, c[1], c[2], c[3]) end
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
    local r, n = t.rect, 0
    for x = r[1], r[3] do
      for z = r[2], r[4] do
        if not inside(t.hole, x, z) then
          Map.SetTerritoryCell(t.uid, x, z, resIndex, colour - 1)
          n = n + 1
        end
      end
    end
    print(string.format('[Demo] territory %d: %d cells', t.uid, n))
  end
end

-- Every 2 s the first territory takes a cell on its east side and gives one up on its west side, then back.
local function startTerritoryChanges(resIndex)
  local timers, east, west, grown = Core.Instance.LuaTimerMgr, { 567, 576 }, { 560, 576 }, false
  local function change()
    grown = not grown
    local add, remove = grown and east or west, grown and west or east
    Map.SetTerritoryCell(101, add[1], add[2], resIndex, 0)
    Map.RemoveTerritoryCell(101, remove[1], remove[2])
    timers:Add(change, 2, 0)
  end
  timers:Add(change, 2, 0)
end

local function createObjects()
  Map.InitBuildingsEntity(BuildingType, CastleId, 1, CastleX, CastleZ)
  DemoMarches.PlaceOutposts(CastleId, CastleX, CastleZ)
  for i = 1, 499 do
    local x, z = nextCell(Regions[i % 4 + 1])
    Map.InitBuildingsEntity(BuildingType, 100 + i, 2 + i % 3, x, z)
  end
  for i = 1, 200 do
    local x, z = nextCell(Regions[i % 4 + 1])
    Map.InitNPCEntity(NpcType, 1000 + i, 10 + i % 2, x, z)
  end
  local gate1 = Map.AddTransPointEntity(1, CastleX + 9, CastleZ - 6, 'bigmap_transpoint.prefab')
  local gate2 = Map.AddTransPointEntity(2, CastleX - 5, CastleZ + 10, 'bigmap_transpoint.prefab')
  Map.SetEntityUIInfo(gate1, 0, 'East Gate', '', 0)
  Map.SetEntityUIInfo(gate2, 0, 'North Gate', '', 0)
end

local function onDrawn()
  print('[Demo] world map drawn')
  local _, err = Map.ShowGrid(GutterX, GutterZ, false)
  print(string.format('[Demo] grid on blocked cell: %s', err))
  -- The far corner of the map, far outside the view: drawn on request all the same.
  Map.RenderTerrainsFirst(1160, 1160, 10, function() print('[Demo] far terrain drawn') end)
  DemoPlacement.OnDrawn()
end

function WorldMapDemo.BeforeLoad()
  -- The demo's camera looks from farther than the game's: scenery is kept up to the top of its view.
  BigMapConst.CullingDistFar = 80
  local resIndex = addTableRows()
  DemoPlacement.AddRows()
  Map.RegisterBigMapSystemInitOKEvent(function()
    print('[Demo] world map ready')
    -- The castle's own footprint blocks its cell: the search looks around it.
    local found, x, z = Map.GetNearValidPos(CastleX, CastleZ, SearchSize, SearchSize, SearchRadius)
    if found then print(string.format('[Demo] free place near (%d,%d): (%d,%d)', CastleX, CastleZ, x, z)) end
    DemoMarches.Start()
    Map.WaitUtilBigMapSystemWorkDone(onDrawn)
  end)
  Map.SetBigMapSize(0, 0, 1200, 1200, FlatHeight)
  for id, r in ipairs(Regions) do Map.AddValidRegion(id, r[1], r[2], r[3], r[4]) end
  createObjects()
  createTerritories(resIndex)
  startTerritoryChanges(resIndex)
end

function WorldMapDemo.Start()
  print('[Demo] scene worldmap started')
  DemoPlacement.Start()
  local input = InputBase.Current
  input:CameraLookAt(CastleX, FlatHeight, CastleZ)
  input:RegisterOnViewPosChangedEvent(function(x, z) print(string.format('[Demo] view %.2f %.2f', x, z)) end)
  local viewGrid = false
  LateUpdateBeat:Add(function()
    if Engine.Input.GetKeyDown(Engine.KeyCode.G) then
      viewGrid = not viewGrid
      Map.EnableUpdateViewGrid(viewGrid)
    end
  end)
end

return WorldMapDemo
