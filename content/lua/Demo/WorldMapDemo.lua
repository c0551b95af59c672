-- The world-map demo: before the scene loads, the script sets the map's size and valid regions and creates the
-- player's castle, about 500 buildings, 200 NPCs and two transfer points through the map facade; the map keeps them
-- until its base data is loaded. The scene's launcher loads the shipped map files and enters the map; terrain
-- tiles, trees, rocks and the transfer points are drawn as the camera's view reaches them, and a drag pans the map.
-- Buildings and NPCs are kept and culled but not drawn yet. Once the map is ready, armies march between outposts
-- round the castle (Demo.DemoMarches); a click on a soldier or a route line prints the march's tag.
local WorldMapDemo = {}

local Map = GameFramework.BigMapLuaInterface
local DemoMarches = require('Demo.DemoMarches')

local FlatHeight = 10
-- The player's castle stands in the cell the start view looks at.
local CastleId, CastleX, CastleZ = 1, 570, 570
local Regions = { { 10, 10, 589, 589 }, { 610, 10, 1189, 589 }, { 10, 610, 589, 1189 }, { 610, 610, 1189, 1189 } }
local BuildingType, NpcType = 3, 4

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
  -- The far corner of the map, far outside the view: drawn on request all the same.
  Map.RenderTerrainsFirst(1160, 1160, 10, function() print('[Demo] far terrain drawn') end)
end

function WorldMapDemo.BeforeLoad()
  -- The demo's camera looks from farther than the game's: scenery is kept up to the top of its view.
  BigMapConst.CullingDistFar = 80
  Map.RegisterBigMapSystemInitOKEvent(function()
    print('[Demo] world map ready')
    DemoMarches.Start()
    Map.WaitUtilBigMapSystemWorkDone(onDrawn)
  end)
  Map.SetBigMapSize(0, 0, 1200, 1200, FlatHeight)
  for id, r in ipairs(Regions) do Map.AddValidRegion(id, r[1], r[2], r[3], r[4]) end
  createObjects()
end

-- A click on a soldier or on a route line reports the march's tag.
local function onClick(info)
  if info == nil then
    print('[Demo] click nothing')
    return
  end
  local tag, hit = info.bindData, info.hitPos
  print(string.format('[Demo] click type=%d id=%d hit=(%.2f, %.2f, %.2f)',
    tag and tag.objectType or -1, tag and tag.id or 0, hit.x, hit.y, hit.z))
end

function WorldMapDemo.Start()
  print('[Demo] scene worldmap started')
  local input = InputBase.Current
  local C = GameFramework.ConstDefine
  input:AddRayCastLayerMask(Engine.Layers.GetMask(C.Layer_Army))
  input:AddRayCastLayerMask(Engine.Layers.GetMask(C.Layer_MarchLine))
  input:RegisterClickEvent(onClick)
  input:CameraLookAt(CastleX, FlatHeight, CastleZ)
  input:RegisterOnViewPosChangedEvent(function(x, z) print(string.format('[Demo] view %.2f %.2f', x, z)) end)
end

return WorldMapDemo
