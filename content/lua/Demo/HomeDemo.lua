-- The home city demo: two areas (the town and the harbour) with their own cameras and bounds, a castle in the
-- middle, four characters who talk in bubbles over them, and a guard whose tag can be clicked. At start the camera
-- flies the intro along the camera path, then glides to the harbour. Drags pan (or turn, by the operation mode),
-- the wheel zooms. Keys: C cycles the operation mode, 1 and 2 switch to an area's camera, N glides to the next
-- area, M opens and closes the map, whose taps report where on the map they fell.
local HomeDemo = {}

local Key = Engine.KeyCode
local find = Engine.SceneObject.FindByName

local lines = {
  'Fine weather for the harvest.',
  'The harbour is busy today.',
  'Have you seen the new walls?',
}

HomeHudPanel = {}

-- The HUD holds the bubble template and the guard's tag, pinned over the guard; a click on the tag goes through the
-- guard's model component. The HUD binds itself to the scene each time it shows: a visit after the last one finds
-- a new guard.
local hud

function HomeHudPanel.Awake(obj) hud = obj end

function HomeHudPanel.OnShow()
  HomeNPCChatControl.NPCTipsUITemplate = Util.FindInAllChild(hud, 'NpcTips')
  local guard = find('Guard')
  local tag = Util.FindInAllChild(hud, 'GuardTag')
  tag:GetComponent(typeof(GameFramework.UIBindSceneObjectScale)):BindGameObject(guard, false, 0, 2.8, 0)
  guard:GetComponent(typeof(GameFramework.ModelUIBehaviour)):AddClickEvent(tag, function(_, name)
    print('[Demo] model click ' .. name)
  end, 'Guard')
end

HomeMapPanel = {}

function HomeMapPanel.Awake(obj)
  Util.FindInAllChild(obj, 'View'):GetComponent(typeof(GameFramework.UIDragAndScaleControl)):RegisterClickLuaEvent(function(u, v)
    print(string.format('[Demo] map tap %.0f %.0f', u, v))
  end)
end

local mapShown = false

local function toggleMap()
  local panels = Core.Instance.PanelMgr
  mapShown = not mapShown
  if mapShown then
    panels:CreatePanel('HomeMap', 'HomeMap', '', -1, ScriptFramework.UIlogicLayer.LayerGame, 0, '', 0, 0, false)
  else
    panels:ClosePanel('HomeMap', false)
  end
  print('[Demo] map ' .. (mapShown and 'shown' or 'hidden'))
end

-- The characters talk on a short rhythm: two seconds of silence, then a bubble for thirty. Two chatters speak at
-- once: the fisher on the quay, and whichever of the others stands nearest the centre; of two bubbles that overlap,
-- the one over the nearer character covers the other. The chatters wait in the scene switched off until the bubble
-- template is there.
local function startChatter()
  HomeNPCChatControl.InitNPCChatString(lines)
  HomeNPCChatControl.ChatIntervalTime = 2
  HomeNPCChatControl.ChatResidenceTime = 30
  HomeNPCChatControl.UIOffset = Vector3.New(0, 2.5, 0)
  local speakers = { Quayside = { 'Fisher' }, Chatter = { 'Guard', 'Smith', 'Farmer', 'Sailor' } }
  for _, chatterName in ipairs({ 'Quayside', 'Chatter' }) do
    local chatter = Util.FindInAllChild(find('Characters'), chatterName)
    chatter:SetActive(true)
    local chat = chatter:GetComponent(typeof(HomeNPCChatControl))
    for _, name in ipairs(speakers[chatterName]) do chat:AddGameObject(find(name)) end
  end
end

-- The intro lands on a view of the harbour from the town, then the camera glides to the harbour's own view.
local function playIntro(input)
  input:PlayFirstEnterOrbit(function()
    print('[Demo] intro done')
    input:ForceTransitionToSubScene(1, function() print('[Demo] area 1') end)
  end, Vector3.New(10, 25, -10), Vector3.New(26.57, 36.87, 0), 2.5)
end

local function keys(input)
  local down = Engine.Input.GetKeyDown
  if down(Key.C) then
    print('[Demo] op mode ' .. input:ChangeOpMode())
  elseif down(Key.Alpha1) or down(Key.Alpha2) then
    local area = down(Key.Alpha1) and 0 or 1
    input:SwitchCameraToSubScene(area, false)
    print('[Demo] switched to area ' .. input.CurSubSceneIndex)
  elseif down(Key.N) then
    input:ToggleTransitionSubScene()
    print('[Demo] gliding to area ' .. input.CurSubSceneIndex)
  elseif down(Key.M) then
    toggleMap()
  end
end

function HomeDemo.Start()
  print('[Demo] scene home started')
  local input = InputBase.Current
  input:RegisterDragBeginEvent(function() print('[Demo] drag begin') end)
  input:RegisterDragEndEvent(function() print('[Demo] drag end') end)
  mapShown = false
  Core.Instance.PanelMgr:CreatePanel('HomeHud', 'HomeHud', '', -1, ScriptFramework.UIlogicLayer.LayerHUD, 0, '', 0, 0, false)
  startChatter()
  local intro = false
  Demo.Beat(function()
    -- The handler sets its areas up in its first frame; the intro waits for that.
    if not intro and input.CurSubSceneIndex >= 0 then
      intro = true
      playIntro(input)
    end
    keys(input)
  end)
end

function HomeDemo.Stop()
  Core.Instance.PanelMgr:ClosePanel('HomeHud', false)
  Core.Instance.PanelMgr:ClosePanel('HomeMap', false)
end

return HomeDemo
