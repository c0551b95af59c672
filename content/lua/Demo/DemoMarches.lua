-- Marches on the world-map demo. Eight outposts stand round the player's castle, in the start view. From when the
-- map is ready, every 3 s (at most DemoMarches.Limit at once) an army of two soldier rows sets out from one of them
-- (or the castle) to another 15 to 40 units away, through the map facade: a route of 2 to 4 segments that fades in
-- after its first node and out before its last, one section a segment at 3 units a second, starting now. Once a
-- second the script asks each march whether it still moves and reports its arrival. One march in five, from the
-- first, is sped up a quarter of the way in: the same route is sent again from the same start with its section
-- times divided by 2.5, so its line flows faster and its soldiers catch up. Each march is noted as heading for its
-- goal while it marches; the map removes an army once it has arrived, and the script one it gives up.
local DemoMarches = { Limit = 50, Every = 3, Speed = 3, SpeedUpEvery = 5, SpeedUpRate = 150, FirstOutpost = 3001 }

local Map = GameFramework.BigMapLuaInterface

local ArmyType, LineType, BuildingType = 5, 6, 3
local OutpostModel = 2
local FadeDistance = 1.5
-- Two soldier models of the sample: a foot soldier and a rider, each with its size in world units.
local Soldiers = {
  { id = 9101, res = 'march_infantry_red.prefab', size = '0.8|1.6|0.8' },
  { id = 9102, res = 'march_cavalry_red.prefab', size = '1.1|1.8|1.6' },
}

-- Places from a small fixed sequence, so every visit marches alike.
local FirstSeed = 7
local seed
local function nextRandom(n)
  seed = seed * 16807 % 2147483647
  return seed % n
end

local places = {}
local lineRes, litLineRes
local plateIndex
local nextId = 1
local marching = {}
local marchingCount = 0
local ticks = 0

local function distance(a, b)
  local dx, dz = a.x - b.x, a.z - b.z
  return math.sqrt(dx * dx + dz * dz)
end

-- The castle and eight outposts on two rings round it, all in the start view; called before the map loads.
function DemoMarches.PlaceOutposts(castleId, x, z)
  places = { { id = castleId, x = x, z = z } }
  for i = 0, 7 do
    local angle = i * math.pi / 4
    local radius = i % 2 == 0 and 20 or 12
    local outpost = { id = DemoMarches.FirstOutpost + i, x = math.floor(x + radius * math.cos(angle) + 0.5), z = math.floor(z + radius * math.sin(angle) + 0.5) }
    Map.InitBuildingsEntity(BuildingType, outpost.id, OutpostModel, outpost.x, outpost.z)
    places[#places + 1] = outpost
  end
end

-- Two places 15 to 40 units apart.
local function pickPair()
  while true do
    local a, b = places[nextRandom(#places) + 1], places[nextRandom(#places) + 1]
    local d = distance(a, b)
    if d >= 15 and d <= 40 then return a, b end
  end
end

-- The route's points from a to b: the ends and points between them, each pushed aside by up to 4 units.
local function routePoints(a, b, segments)
  local dx, dz = b.x - a.x, b.z - a.z
  local length = math.sqrt(dx * dx + dz * dz)
  local sideX, sideZ = -dz / length, dx / length
  local points = { { x = a.x, z = a.z } }
  for i = 1, segments - 1 do
    local t, aside = i / segments, nextRandom(81) / 10 - 4
    points[#points + 1] = { x = a.x + dx * t + sideX * aside, z = a.z + dz * t + sideZ * aside }
  end
  points[#points + 1] = { x = b.x, z = b.z }
  return points
end

-- Sends the march's rows, route and sections (their times divided by the given factor) from its start; the total time.
local function sendMarch(id, march, factor)
  for _, row in ipairs(march.rows) do Map.AddArmyModelRow(id, row.id, row.count) end
  Map.SetMarchStartTime(id, march.started)
  local points = march.points
  for i, p in ipairs(points) do
    local fade = i == 1 and 1 or (i == #points and 2 or 0)
    Map.AddMarchLineNode(id, p.x, p.z, i < #points, fade, FadeDistance)
  end
  local total = 0
  for i = 2, #points do
    local seconds = distance(points[i - 1], points[i]) / DemoMarches.Speed / factor
    Map.AddMarchSection(id, points[i - 1].x, points[i - 1].z, points[i].x, points[i].z, seconds)
    total = total + seconds
  end
  Map.InitMarchAfterDataSet(id)
  Map.InitMarchLineEntity(LineType, id, march.lit and litLineRes or lineRes)
  return total
end

local function speedUp(id)
  local march = marching[id]
  if not march or not Map.QueryMarchArmyInfo(id) then return end
  local rate = DemoMarches.SpeedUpRate
  Map.ResetArmyInfo(id, false, rate)
  march.total = sendMarch(id, march, 1 + rate / 100)
  print(string.format('[Demo] march %d sped up: rate %d, %.1f s in all', id, rate, march.total))
end

local function startMarch()
  local id = nextId
  nextId = nextId + 1
  local from, to = pickPair()
  local march = { points = routePoints(from, to, 2 + nextRandom(3)), rows = {}, started = Time.realtimeSinceStartup }
  local soldiers = 0
  Map.InitArmyEntity(ArmyType, id)
  for _, row in ipairs(Soldiers) do
    local count = 3 + nextRandom(4)
    march.rows[#march.rows + 1] = { id = row.id, count = count }
    soldiers = soldiers + count
  end
  march.total = sendMarch(id, march, 1)
  march.target = to.id
  Map.AddMarchTarget(to.id, id)
  marching[id] = march
  marchingCount = marchingCount + 1
  if plateIndex then
    Map.SetMarchUIInfo(id, plateIndex, 'March ' .. id, soldiers .. ' soldiers', id % 2 == 0 and 'icon_march_gather.png' or 'icon_march_attack.png')
  end
  print(string.format('[Demo] march %d started: %d soldiers, %d sections, %.1f s', id, soldiers, #march.points - 1, march.total))
  Map.WaitArmyRender(id, function() print(string.format('[Demo] march %d drawn', id)) end)
  if (id - 1) % DemoMarches.SpeedUpEvery == 0 then
    Demo.After(march.total / 4, function() speedUp(id) end)
  end
end

-- A march seen moving that no longer moves has arrived; one never seen moving long after its time is given up.
local function poll()
  local now = Time.realtimeSinceStartup
  for id, march in pairs(marching) do
    local moving = Map.QueryMarchArmyInfo(id)
    local done = false
    if moving then
      march.seen = true
    elseif march.seen then
      print(string.format('[Demo] march %d arrived after %.1f s', id, now - march.started))
      done = true
    elseif now - march.started > march.total + 5 then
      Util.LogError(string.format('[Demo] march %d never moved', id))
      Map.DeleteMarch(id)
      done = true
    end
    if done then
      Map.RemoveMarchTarget(march.target, id)
      print(string.format('[Demo] march %d off %d: still a goal %s', id, march.target, tostring(Map.IsMarchTarget(march.target))))
      marching[id] = nil
      marchingCount = marchingCount - 1
    end
  end
end

local function second()
  poll()
  if ticks % DemoMarches.Every == 0 and marchingCount < DemoMarches.Limit then startMarch() end
  ticks = ticks + 1
  Demo.After(1, second)
end

-- The newest march still on its way, or nil.
function DemoMarches.Newest()
  local newest
  for id in pairs(marching) do
    if not newest or id > newest then newest = id end
  end
  return newest
end

-- The march's route drawn bright (lit) or as every other route, also when a speed-up sends it again.
function DemoMarches.Light(id, lit)
  if marching[id] then marching[id].lit = lit end
  Map.UpdateMarchLineRes(id, lit and litLineRes or lineRes)
end

-- Leaving the map: no place stays anyone's goal.
function DemoMarches.Stop()
  for _, place in ipairs(places) do Map.RemoveAllMarchTarget(place.id) end
end

-- The soldier models and the line's template, then the first march at once and one every 3 s; each march gets a
-- head plate of the row given.
function DemoMarches.Start(headPlateIndex)
  plateIndex = headPlateIndex
  seed, nextId, marching, marchingCount, ticks = FirstSeed, 1, {}, 0, 0
  for _, s in ipairs(Soldiers) do
    TableDataCache.AddModelInfo(s.id, TableDataCache.ModelType_Character, s.res, '', '', '', 1, 1, 0, s.size)
    TableDataCache.SetModelAnimNames(s.id, 'run', 'idle', 'die', 'attack', 'hurt', 'defend', 'run', 'show', 'walk', 'idle')
  end
  lineRes = TableDataCache.AddResName('march_line.prefab')
  litLineRes = TableDataCache.AddResName('march_line_lit.prefab')
  second()
end

return DemoMarches
