-- The showcase's render page: the Field scene behind the page, at the quality level its buttons choose.
-- The page's argument, when there is one, is the level it opens at (VANTOR_SAMPLE=Render:10).
ShowcaseRenderPanel = {}

local Levels = { 'Lowest', 'Low', 'Medium', 'High' }
local levelText, listening, fieldAsked

local function showLevel(level)
  levelText.Value = 'Level ' .. tostring(level)
end

local function onLevel(level)
  print('[ShowcaseRender] level ' .. tostring(level))
  showLevel(level)
end

function ShowcaseRenderPanel.Awake(obj, behaviour)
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
    Core.Instance.ResMgr:AsyncLoadScene('Field.vantor', function() print('[ShowcaseRender] Field loaded') end)
  end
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
end

-- A page destroyed while shown still gives its listener back.
function ShowcaseRenderPanel.OnDestroy() stopListening() end
