-- The demo scenes that "--demo NAME" opens in place of the sample's bag, or its key on the start screen. A demo is a
-- scene, a script module whose Start runs once the scene is open (and whose BeforeLoad, when it has one, runs before
-- the scene loads), and its entry below, with the key that opens it when it has one. Adding one is adding those three.
Demo = {}

Demo.Scenes = {
  camera = { scene = 'DemoCamera.vantor', script = 'Demo.CameraDemo' },
  worldmap = { scene = 'DemoWorldMap.vantor', script = 'Demo.WorldMapDemo', key = 'M' },
  movers = { scene = 'DemoMovers.vantor', script = 'Demo.MoversDemo', key = 'V' },
  battlegrid = { scene = 'DemoBattleGrid.vantor', script = 'Demo.BattleGridDemo', key = 'B' },
  home = { scene = 'DemoHome.vantor', script = 'Demo.HomeDemo', key = 'H' },
  dungeon = { scene = 'DemoDungeon.vantor', script = 'Demo.DungeonDemo', key = 'D' },
  tutorial = { scene = 'DemoTutorial.vantor', script = 'Demo.TutorialDemo', key = 'T' },
}

-- The demo the application was asked for, or nil.
function Demo.Requested()
  local name = SampleHost.Demo
  if name == nil or name == '' then return nil end
  return name
end

-- Loads the demo's scene through the resource facade and starts its script there; false for a name with no demo.
function Demo.Start(name)
  local entry = Demo.Scenes[name]
  if entry == nil then
    local names = {}
    for known in pairs(Demo.Scenes) do names[#names + 1] = known end
    table.sort(names)
    Util.LogError(string.format("[Demo] no demo is named '%s'; the demos are %s", tostring(name), table.concat(names, ', ')))
    return false
  end
  local module = require(entry.script)
  if module.BeforeLoad then module.BeforeLoad() end
  Core.Instance.ResMgr:AsyncLoadScene(entry.scene, function() module.Start() end, nil, 0,
    function() Util.LogError(string.format('[Demo] the scene %s of demo %s did not load', entry.scene, name)) end)
  return true
end

-- Until a demo opens, the start screen answers each demo's key by closing the bag and opening the demo.
local function onKeys()
  for name, entry in pairs(Demo.Scenes) do
    if entry.key and Engine.Input.GetKeyDown(Engine.KeyCode[entry.key]) then
      LateUpdateBeat:Remove(onKeys)
      Core.Instance.PanelMgr:ClosePanel('Bag', false)
      Demo.Start(name)
      return
    end
  end
end

function Demo.WatchKeys() LateUpdateBeat:Add(onKeys) end
