-- The tutorial demo: the story's first march. Three castles stand on a meadow; the helper finds the camera and the
-- first and third castles by name, warms its pool with the army's soldiers, then marches them from the first castle
-- to the third in 8 s with a route line while the camera follows. A list of the scene's two flags (with an empty
-- slot between them) is counted at the end.
local TutorialDemo = {}

local Infantry, Cavalry = 9221, 9222
local find = Engine.SceneObject.FindByName

-- The tutorial's soldiers name one template for both colours: the preload warms what the army view then loads.
local function models()
  TableDataCache.AddModelInfo(Infantry, TableDataCache.ModelType_Character, 'march_infantry_blue.prefab', '', '', '', 1, 1, 0, '0.8|1.6|0.8')
  TableDataCache.AddModelInfo(Cavalry, TableDataCache.ModelType_Character, 'march_cavalry_blue.prefab', '', '', '', 1, 1, 0, '1.1|1.8|1.6')
  for _, id in ipairs({ Infantry, Cavalry }) do
    TableDataCache.SetModelAnimNames(id, 'run', 'idle', 'die', 'attack', 'hurt', 'defend', 'run', 'show', 'walk', 'idle')
  end
end

local function marchEnded()
  print('[Demo] tutorial march ended')
  local list = find('Flags'):GetComponent(typeof(GameFramework.GameObjList))
  print(string.format('[Demo] list count %d', list:GetObjCount()))
end

function TutorialDemo.Start()
  print('[Demo] scene tutorial started')
  models()
  local plot = find('Plot'):GetComponent(typeof(NewPlayerPlotRenderHelper))
  print(string.format('[Demo] tutorial init %s', tostring(plot:Init())))
  plot:PreLoadModel({ Infantry, Cavalry }, { 8, 4 }, 2, function()
    print('[Demo] tutorial preloaded')
    plot:AddArmyModelRow(Infantry, 8, 1)
    plot:AddArmyModelRow(Cavalry, 4, 1)
    plot:StartMarch('march_line.prefab', 8, marchEnded, Vector3.New(0, 0, 0))
  end)
end

return TutorialDemo
