-- The battle-grid demo: the scene's stand-in authoring tool builds a 4 by 4 grid, edits a few cells, saves it to
-- "battlegrid_demo.xml" in the persistent folder and reads it back, an outline draws the grid's area, and a skill
-- preview pair of soldiers plays a delayed animation. A drag pans the battle camera by its glide, within its box.
local BattleGridDemo = {}

local FileName = 'battlegrid_demo.xml'

local function previewSkill(tool)
  Core.Instance.ResMgr:AsyncLoadGameObject('soldier.prefab', function(template)
    if not template then return end
    local function soldierAt(spot)
      local soldier = Engine.SceneObject.Instantiate(template, Engine.SceneObject.FindByName(spot).Transform)
      soldier.Transform.LocalPosition = Vector3.New(0, 0, 0)
      return soldier
    end
    tool:PreviewSkill(soldierAt('PlayerSpot'), soldierAt('EnemySpot'), 'run', 1)
    print('[Demo] skill preview started')
  end, false, 0)
end

function BattleGridDemo.Start()
  print('[Demo] scene battlegrid started')
  local tool = Engine.SceneObject.FindByName('BattleGrid'):GetComponent(typeof(SampleBattleTool))
  print(string.format('[Demo] battle grid saved %d cells', tool:SaveGrid(FileName)))
  print(string.format('[Demo] battle grid loaded %d cells', tool:LoadGrid(FileName)))
  previewSkill(tool)
  local input = InputBase.Current
  input:RegisterDragBeginEvent(function() print('[Demo] battle drag begin') end)
  input:RegisterDraggingEvent(function(x, z) print(string.format('[Demo] battle view %.2f %.2f', x, z)) end)
  input:RegisterDragEndEvent(function(x, z) print(string.format('[Demo] battle glide end %.2f %.2f', x, z)) end)
end

return BattleGridDemo
