-- The demo scenes that "--demo NAME" or their button on the start screen opens. A demo is a scene, a script module
-- whose Start runs once the scene is open (whose BeforeLoad, when it has one, runs before the scene loads, and whose
-- Stop, when it has one, runs before the demo is left), and its entry below with the key that opens it on the start
-- screen. Adding one is adding those three. The beats and timers a demo asks for through Demo.Beat and Demo.After end
-- with it.
Demo = {}

Demo.Scenes = {
  worldmap = { scene = 'DemoWorldMap.vantor', script = 'Demo.WorldMapDemo', key = 'M' },
  camera = { scene = 'DemoCamera.vantor', script = 'Demo.CameraDemo', key = 'C' },
  movers = { scene = 'DemoMovers.vantor', script = 'Demo.MoversDemo', key = 'V' },
  battlegrid = { scene = 'DemoBattleGrid.vantor', script = 'Demo.BattleGridDemo', key = 'B' },
  home = { scene = 'DemoHome.vantor', script = 'Demo.HomeDemo', key = 'H' },
  dungeon = { scene = 'DemoDungeon.vantor', script = 'Demo.DungeonDemo', key = 'D' },
  tutorial = { scene = 'DemoTutorial.vantor', script = 'Demo.TutorialDemo', key = 'T' },
}

-- The order the start screen lists them in.
Demo.Order = { 'worldmap', 'camera', 'movers', 'battlegrid', 'home', 'dungeon', 'tutorial' }

-- The scene the start screen stands on once a demo is left.
local Lobby = 'Lobby.vantor'

local current, beats, timers = nil, {}, {}

-- The demo the application was asked for, or nil.
function Demo.Requested()
  local name = SampleHost.Demo
  if name == nil or name == '' then return nil end
  return name
end

local function known(name)
  if Demo.Scenes[name] then return true end
  local names = {}
  for known in pairs(Demo.Scenes) do names[#names + 1] = known end
  table.sort(names)
  Util.LogError(string.format("[Demo] no demo is named '%s'; the demos are %s", tostring(name), table.concat(names, ', ')))
  return false
end

-- Starts the demo's script on its scene, which is open already.
local function run(name)
  current = require(Demo.Scenes[name].script)
  current.Start()
end

-- Loads the demo's scene through the resource facade and starts its script there; false for a name with no demo.
function Demo.Start(name)
  if not known(name) then return false end
  local entry = Demo.Scenes[name]
  local module = require(entry.script)
  if module.BeforeLoad then module.BeforeLoad() end
  Core.Instance.ResMgr:AsyncLoadScene(entry.scene, function() run(name) end, nil, 0,
    function() Util.LogError(string.format('[Demo] the scene %s of demo %s did not load', entry.scene, name)) end)
  return true
end

-- A late beat that runs until the demo ends.
function Demo.Beat(func)
  LateUpdateBeat:Add(func)
  beats[#beats + 1] = func
end

-- A one-shot timer of game time that is dropped when the demo ends first.
function Demo.After(seconds, func)
  local id
  id = Core.Instance.LuaTimerMgr:Add(function()
    timers[id] = nil
    func()
  end, seconds, 0)
  timers[id] = true
end

-- Ends the running demo's script, its beats and its timers; its scene stays until another one replaces it.
function Demo.Stop()
  if current and current.Stop then current.Stop() end
  current = nil
  for _, func in ipairs(beats) do LateUpdateBeat:Remove(func) end
  beats = {}
  for id in pairs(timers) do Core.Instance.LuaTimerMgr:Remove(id) end
  timers = {}
end

-- Ends the demo and opens the lobby's scene in place of its own; onHome runs once it is open.
function Demo.Leave(onHome)
  Demo.Stop()
  Core.Instance.ResMgr:AsyncLoadScene(Lobby, onHome, nil, 0,
    function() Util.LogError('[Demo] the lobby scene did not load') end)
end
