-- The game's script side: start-up, the application's notices, and a heartbeat on the three beats.
require('Logic.GlobalBehaviour')
require('UI.BagPanel')
require('UI.SettingsPanel')
require('UI.ShowcasePanel')
require('UI.StartPanel')
require('Logic.Demo')

Game = {}

local lateBeats, fixedSteps, updateBeats = 0, 0, 0

local function onUpdate(deltaTime, unscaledDeltaTime)
  updateBeats = updateBeats + 1
  print(string.format('[Game] UpdateBeat #%d dt=%.2f unscaled=%.2f late=%d fixed=%d',
    updateBeats, deltaTime, unscaledDeltaTime, lateBeats, fixedSteps))
end

local function onLateUpdate() lateBeats = lateBeats + 1 end
local function onFixedUpdate() fixedSteps = fixedSteps + 1 end

-- Timers fire once; the last one starts a chain that adds its successor each time it fires.
local function startTimers(timers)
  timers:Add(function(n) print('[Game] timer ' .. n .. ': first, after 0.5 s') end, 0.5, 1)
  timers:Add(function(n) print('[Game] timer ' .. n .. ': second, after 1.5 s') end, 1.5, 2)
  local ticks = 0
  local function tick(n)
    ticks = ticks + 1
    print('[Game] timer ' .. n .. ': tick ' .. ticks .. ', every 2 s')
    timers:Add(tick, 2, n + 1)
  end
  timers:Add(tick, 2, 3)
end

function Game.OnInitOK()
  print('[Game] OnInitOK: the scripts drive the game')
  -- Ready to log in: the update screen is handed over and removed.
  Core.Instance.GameMgr:OnReadyToLogin()
  Util.DeleteUIHotFix()
  UpdateBeat:Add(onUpdate)
  LateUpdateBeat:Add(onLateUpdate)
  FixedUpdateBeat:Add(onFixedUpdate)
  startTimers(Core.Instance.LuaTimerMgr)
  -- The start screen leads everywhere; a demo (--demo NAME) or VANTOR_SAMPLE=Page or Page:argument opens that place
  -- directly, and the back key comes from there to the start screen all the same.
  StartPanel.ListenToBackKey()
  local sample = os.getenv('VANTOR_SAMPLE')
  local demo = Demo.Requested()
  if demo then
    if Demo.Start(demo) then StartPanel.OpenedDirectly({ kind = 'demo', name = demo }) end
  elseif sample and sample ~= '' then
    local page, arg = sample:match('^([^:]*):?(.*)$')
    ShowcasePanel.Open(page, arg ~= '' and arg or nil)
    StartPanel.OpenedDirectly({ kind = 'page', name = page })
  else
    StartPanel.Open()
  end
  -- With a web API (--web-api URL) the game logs in and enters its server.
  if GWebApiUrl ~= '' then
    require('Logic.Login')
    Login.Start()
  end
end

function Game.OnUIExcpetion(panelName, step, message)
  print(string.format('[Game] OnUIExcpetion %s in %s: %s', tostring(panelName), tostring(step), tostring(message)))
end

function Game.OnApplicationFocus(focus) print('[Game] OnApplicationFocus ' .. tostring(focus)) end
function Game.OnApplicationQuit() print('[Game] OnApplicationQuit') end
function Game.OnLowMemory() print('[Game] OnLowMemory') end
function Game.OnLanguageChanged() print('[Game] OnLanguageChanged') end
-- The scene open now, by name: the start screen knows from it whether a demo or a page brought a scene of its own.
function Game.OnActiveSceneChanged(sceneName)
  print('[Game] OnActiveSceneChanged ' .. tostring(sceneName))
  Game.Scene = sceneName
end
function Game.OnQualityChanged(level) print('[Game] OnQualityChanged ' .. tostring(level)) end
