-- The showcase's render page: the Field scene behind the page, at the quality level its buttons choose.
-- The page's argument, when there is one, is the level it opens at (VANTOR_SAMPLE=Render:10).
ShowcaseRenderPanel = {}

local Levels = { 'Lowest', 'Low', 'Medium', 'High' }
local levelText, listening, fieldAsked, page

-- ---- Soldiers ------------------------------------------------------------------------------------------------------
-- 200 copies of the soldier template stand in the field in ranks, registered with the animation manager under tag 1.
-- They run looped, and every 3 s while the page is shown they cross-fade to idle and back.
local Soldiers = { count = 200, columns = 25, spacing = 1, front = 6, switchSeconds = 3, ids = {}, idle = false, shown = false }

function Soldiers.play(clip, crossFade)
  local animations = Core.Instance.AnimMgr
  for _, id in ipairs(Soldiers.ids) do animations:Play(id, clip, 1, false, true, crossFade, '') end
  if clip == 'idle' then print('[ShowcaseRender] soldiers idle')
  else print('[ShowcaseRender] soldiers ' .. #Soldiers.ids .. ' running') end
end

function Soldiers.switch()
  Soldiers.idle = not Soldiers.idle
  Soldiers.play(Soldiers.idle and 'idle' or 'run', true)
end

-- The switches run while the page is shown and the soldiers stand.
function Soldiers.show(shown)
  Soldiers.shown = shown
  if not shown then page:RemoveTimerEvent('soldiers')
  elseif #Soldiers.ids > 0 then page:AddTimerEvent('soldiers', Soldiers.switchSeconds, Soldiers.switch, true) end
end

-- Once the field is open: the ranks face the camera, centred across the ground.
function Soldiers.place()
  Core.Instance.ResMgr:AsyncLoadGameObject('soldier.prefab', function(template)
    if not template then return end
    local animations = Core.Instance.AnimMgr
    local width = (Soldiers.columns - 1) * Soldiers.spacing
    for i = 0, Soldiers.count - 1 do
      local soldier = Engine.SceneObject.Instantiate(template)
      local column, rank = i % Soldiers.columns, math.floor(i / Soldiers.columns)
      soldier.Transform.LocalPosition = Vector3.New(column * Soldiers.spacing - width / 2, 0, Soldiers.front + rank * Soldiers.spacing)
      soldier.Transform.LocalEulerAngles = Vector3.New(0, 180, 0)
      Soldiers.ids[#Soldiers.ids + 1] = animations:AddObject(soldier, 1)
    end
    Soldiers.play('run', false)
    Soldiers.show(Soldiers.shown)
  end, false, 0)
end
-- ---- end of Soldiers -----------------------------------------------------------------------------------------------

local function showLevel(level)
  levelText.Value = 'Level ' .. tostring(level)
end

local function onLevel(level)
  print('[ShowcaseRender] level ' .. tostring(level))
  showLevel(level)
end

function ShowcaseRenderPanel.Awake(obj, behaviour)
  page = behaviour
  local bar = Util.Child(obj, 'Area/Bar')
  levelText = Util.Child(bar, 'Level'):GetComponent(typeof(Engine.UI.Text))
  for _, name in ipairs(Levels) do
    behaviour:AddClickEvent(Util.Child(bar, name), function()
      GameQuality.SetQualityLevelByPlayer(GameQuality.CustomQualityLevel[name])
    end)
  end
end

function ShowcaseRenderPanel.OnShow(arg)
  ShowcasePanel.ShowBackdrop(false)
  if not listening then
    GameQuality.qualityChanged:Add(onLevel)
    listening = true
  end
  local level = tonumber(arg)
  if level then GameQuality.SetQualityLevelByPlayer(GameQuality.CustomQualityLevel.IntToEnum(level)) end
  showLevel(GameQuality.QualityLevel)
  -- The scene stays once loaded; coming back to the page finds it there.
  if not fieldAsked then
    fieldAsked = true
    Core.Instance.ResMgr:AsyncLoadScene('Field.vantor', function()
      print('[ShowcaseRender] Field loaded')
      Soldiers.place()
    end)
  end
  Soldiers.show(true)
end

local function stopListening()
  if listening then
    GameQuality.qualityChanged:Remove(onLevel)
    listening = false
  end
end

function ShowcaseRenderPanel.OnHide()
  ShowcasePanel.ShowBackdrop(true)
  stopListening()
  Soldiers.show(false)
end

-- A page destroyed while shown still gives its listener back.
function ShowcaseRenderPanel.OnDestroy() stopListening() end
