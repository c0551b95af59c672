-- The dungeon demo: five levels on a floor at height 10, a statue placed in the scene on level 2 and two blocking
-- walls. The script reloads the level table as the scene has it (so the statue stays level 2's model), shows level
-- models, an extra model, effects, level names and the guide from level 1 to 2, opens the wall before level 3 and
-- marches an army of two rows along levels 1, 2 and 3 with its route line. When the march ends the army stands at
-- level 3. Drags pan the camera inside its two boxes; the wheel zooms.
local DungeonDemo = {}

local Tower, Idol, Statue, Infantry, Cavalry = 9201, 9202, 9203, 9211, 9212
local FadeIn, FadeOut = 1, 2
local MarchSeconds = 6
local names = { 'Gate', 'Hall', 'Crypt', 'Vault', 'Throne' }

local function models()
  TableDataCache.AddModelInfo(Tower, 1, 'dungeon_tower.prefab', '', '', '', 1, 1, 0, '2|3|2')
  TableDataCache.AddModelInfo(Idol, TableDataCache.ModelType_Character, 'dungeon_idol.prefab', '', '', '', 1, 1, 0, '1.2|2.4|1.2')
  TableDataCache.AddModelInfo(Statue, 1, 'dungeon_tower.prefab', '', '', '', 1, 1, 0, '1.4|3|1.4')
  TableDataCache.AddModelInfo(Infantry, TableDataCache.ModelType_Character, 'march_infantry_red.prefab', '', '', '', 1, 1, 0, '0.8|1.6|0.8')
  TableDataCache.AddModelInfo(Cavalry, TableDataCache.ModelType_Character, 'march_cavalry_red.prefab', '', '', '', 1, 1, 0, '1.1|1.8|1.6')
  for _, id in ipairs({ Infantry, Cavalry }) do
    TableDataCache.SetModelAnimNames(id, 'run', 'idle', 'die', 'attack', 'hurt', 'defend', 'run', 'show', 'walk', 'idle')
  end
end

-- The table as the scene has it (statue on level 2, walls on levels 3 and 5): the models already shown stay.
local function reload(helper)
  helper:ReloadLevelDataBegin()
  for id = 1, 5 do
    local model = id == 2 and Statue or -1
    local block = id == 3 and 'Blocks/Block1' or (id == 5 and 'Blocks/Block2' or '')
    helper:ReloadLevelData(id, 'Levels/Level' .. id, model, block)
  end
  helper:ReloadLevelDataEnd(false)
  print(string.format('[Demo] dungeon table kept: level 2 model %s', tostring(helper:GetLevelData(2).curModelId)))
end

local function dress(helper)
  helper:ShowLevelModel(1, Tower, 1, 0, true)
  helper:ShowLevelModel(2, Idol, 1, 0, false)
  helper:ShowLevelModel(4, Tower, 1.2, 0, true)
  helper:ShowLevelModel(5, Idol, 1.3, 0, false)
  helper:CreateTempModel(1, 1, Idol, 0.6, 0, 2.5, 0, 1.5, 2)
  helper:AddEffect(1, 'dungeon_glow.prefab', 'start', -100)
  helper:AddEffect(3, 'dungeon_glow.prefab', 'goal', -100)
  helper:AddEffect(4, 'dungeon_glow.prefab', 'later', -100)
  helper:RemoveEffectByTag('later')
  helper:SetLevelNameRes('dungeon_name.prefab')
  -- Above the tallest model (the tower on level 4 stands 4 high), so no name hides behind its level's model.
  for id, name in ipairs(names) do
    helper:SetLevelName(id, name, Color.New(1, 0.95, 0.8, 1), Vector3.New(0, 6, 0), Vector3.New(60, 0, 0), Vector3.New(1, 1, 1))
  end
  helper:SetDirectionGuideEffectRes('dungeon_guide.prefab')
  helper:ShowDirectionGuide(1, 2)
  helper:HideLevelBlock(3)
  print('[Demo] dungeon levels dressed')
end

local function standAtLevel3(helper)
  local at = helper:GetLevelNode(3).Transform.Position
  helper:CreatIdleArmyBegin()
  helper:AddArmyModelRow(Infantry, 6, 1)
  helper:AddArmyModelRow(Cavalry, 2, 1)
  helper:CreateIdleArmyEnd(Vector3.New(at.x, 10.05, at.z), Vector3.New(1, 0, 0.5))
  print('[Demo] dungeon army standing at level 3')
end

local function march(helper)
  helper:MarchBegin()
  helper:AddPath(1, FadeIn)
  helper:AddPath(2, 0)
  helper:AddPath(3, FadeOut)
  helper:AddArmyModelRow(Infantry, 6, 1)
  helper:AddArmyModelRow(Cavalry, 2, 1)
  local started = Time.realtimeSinceStartup
  helper:SetMarchTime(started, started + MarchSeconds)
  helper:SetMarchLineRes('march_line.prefab')
  print(string.format('[Demo] dungeon march started: %.1f s', MarchSeconds))
  helper:MarchEnd(function()
    print(string.format('[Demo] dungeon march ended after %.1f s', Time.realtimeSinceStartup - started))
    helper:HideDirectionGuide()
    standAtLevel3(helper)
  end)
end

function DungeonDemo.Start()
  print('[Demo] scene dungeon started')
  models()
  local helper = Engine.SceneObject.FindByName('Dungeon'):GetComponent(typeof(DungeonRenderHelper))
  reload(helper)
  dress(helper)
  march(helper)
end

return DungeonDemo
