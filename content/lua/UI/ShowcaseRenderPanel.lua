-- The showcase's render page: the Field scene behind the page, at the quality level its buttons choose.
-- The page's argument, when there is one, is the level it opens at (VANTOR_SAMPLE=Render:10). Effects play over the
-- field once it has loaded (the Effects block at the end). Music plays while the page shows, the level buttons click
-- and a button plays the opening movie again (the Sound and movie block).
ShowcaseRenderPanel = {}

-- ---- Sound and movie ----------------------------------------------------------------------------------------------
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
-- ---- end of Sound and movie ---------------------------------------------------------------------------------------

local Levels = { 'Lowest', 'Low', 'Medium', 'High' }
local levelText, listening, fieldAsked, fieldReady, page
local Effects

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
  Effects.Awake(obj, behaviour)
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
  -- The scene stays once loaded while the showcase is open; coming back to the page finds it there. Back on the start
  -- screen the lobby's scene replaces it, and the next visit loads it again.
  if fieldReady and Game.Scene ~= 'Field' then
    fieldReady, fieldAsked, Soldiers.ids = false, false, {}
  end
  if fieldReady then
    Effects.Start()
  elseif not fieldAsked then
    fieldAsked = true
    Core.Instance.ResMgr:AsyncLoadScene('Field.vantor', function()
      print('[ShowcaseRender] Field loaded')
      fieldReady = true
      Soldiers.place()
      Effects.Start()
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
  SoundAndMovie.OnHide()
  stopListening()
  Soldiers.show(false)
  Effects.Stop(true)
end

-- A page destroyed while shown still gives its listener back.
function ShowcaseRenderPanel.OnDestroy()
  stopListening()
  Effects.Stop(false)
end

-- ---- Effects -------------------------------------------------------------------------------------------------------
-- Over the field: a looping aura on a figure, a one-second hit every two seconds (two are made ahead, and the second
-- comes back from the pool with the first one's id), a sparkle that stays inside its mask, a house blinking twice, a
-- selection flash every three seconds and a coin flown into the purse, where a one-shot burst plays inside its box.
-- Leaving the page clears the field's effects and their pools.
Effects = {}

local fx = { hits = 0 }

function Effects.Awake(obj, behaviour)
  fx.panel = behaviour
  fx.sparkle = Util.Child(obj, 'Area/Effects/Sparkle')
  fx.coin = Util.Child(obj, 'Area/Effects/Coin')
  fx.purse = Util.Child(obj, 'Area/Effects/Purse')
end

local function hit()
  Core.Instance.ParticleMgr:PlayEffect('FxHit.prefab', nil, 6, 1.6, 4, 1, 1, 1, function(_, id)
    fx.hits = fx.hits + 1
    print('[ShowcaseRender] hit ' .. fx.hits .. ' id=' .. id)
  end)
end

local function flash()
  local npc = Engine.SceneObject.FindByName('NPC1')
  if npc then Util.ShowSelectEffect(npc) end
end

function Effects.Start()
  if fx.running then return end
  fx.running = true
  local particles = Core.Instance.ParticleMgr
  particles:PreloadEffect('FxHit.prefab', false, 2)
  local soldier = Engine.SceneObject.FindByName('Army1')
  fx.aura = particles:PlayEffect('FxAura.prefab', soldier, 0, 0.5, 0, 1, 1, 1)
  fx.sparkleId = particles:PlayUIEffect('FxSparkle.prefab', fx.sparkle, 0, 0, 0, 1, 1, 1)
  hit()
  fx.panel:AddTimerEvent('effectsHit', 2, hit, true)
  flash()
  fx.panel:AddTimerEvent('effectsFlash', 3, flash, true)
  fx.house = Engine.SceneObject.FindByName('House')
  if fx.house then
    -- Embers over the roof: drifting, flickering from place to place, and a late one that wanders.
    fx.embers = particles:PlayEffect('FxEmbers.prefab', fx.house, 0, 2, 0, 1, 1, 1)
    HomeLuaInterface.SetBlinkMaterialColor(fx.house, 1, 1, 1, 1, 1, 0, 0, 1)
    HomeLuaInterface.StartBlinkMaterial(fx.house, 0.6, 2, function() print('[ShowcaseRender] blink ended') end)
  end
  TweenHelper.CreateAvatarTransform(fx.coin, fx.purse, 1.5, function()
    print('[ShowcaseRender] coin landed')
    fx.panel:PlayOnceEffect('FxBurst', fx.purse, 0, 0, 0, function() print('[ShowcaseRender] burst played out') end)
  end)
end

-- Hidden, the page shows its coin again for the next flight; destroyed, it has no coin left.
function Effects.Stop(hidden)
  if not fx.running then return end
  fx.running = false
  local particles = Core.Instance.ParticleMgr
  particles:StopEffect(fx.aura)
  if fx.embers then particles:StopEffect(fx.embers) end
  particles:StopUIEffect(fx.sparkleId)
  fx.panel:RemoveTimerEvent('effectsHit')
  fx.panel:RemoveTimerEvent('effectsFlash')
  if fx.house then HomeLuaInterface.StopBlinkMaterial(fx.house) end
  particles:ClearSceneEffect()
  print('[ShowcaseRender] effects cleared')
  if hidden then fx.coin:SetActive(true) end
end
-- ---- end of Effects ------------------------------------------------------------------------------------------------
