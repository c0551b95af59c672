-- The showcase's render page: the Field scene behind the page, at the quality level its buttons choose, with music,
-- a click on every level button and a button that plays the opening movie again.
-- The page's argument, when there is one, is the level it opens at (VANTOR_SAMPLE=Render:10).
ShowcaseRenderPanel = {}

-- Sound and movie -------------------------------------------------------------------------------------------------
-- Music while the page shows, a click for each level button, and the opening movie again as a normal video.
local SoundAndMovie = {}

local function audio() return Core.Instance.AudioMgr end

function SoundAndMovie.Awake(bar, behaviour)
  behaviour:AddClickEvent(Util.Child(bar, 'Movie'), function()
    audio():PlayVideo('movie.mp4', nil, function() print('[ShowcaseRender] movie ended') end, 1920, 1080,
      AudioManager.eVideoType.Normal)
  end)
end

function SoundAndMovie.Click() audio():PlaySound('click.wav') end

function SoundAndMovie.OnShow() audio():PlayMusic('music.ogg', 0.6) end

function SoundAndMovie.OnHide() audio():StopMusic() end
-- End of sound and movie ------------------------------------------------------------------------------------------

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
      SoundAndMovie.Click()
      GameQuality.SetQualityLevelByPlayer(GameQuality.CustomQualityLevel[name])
    end)
  end
  SoundAndMovie.Awake(bar, behaviour)
end

function ShowcaseRenderPanel.OnShow(arg)
  ShowcasePanel.ShowBackdrop(false)
  SoundAndMovie.OnShow()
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
  SoundAndMovie.OnHide()
  stopListening()
end

-- A page destroyed while shown still gives its listener back.
function ShowcaseRenderPanel.OnDestroy() stopListening() end
