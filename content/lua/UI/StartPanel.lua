-- The start screen: every place of the sample as a button with the key that opens it (the bag and the showcase's pages
-- on the left, the demo scenes on the right), a line on how to come back, and the language switch. From a place the
-- platform's back key (Esc) comes back here, as does the Back button of the showcase and the bag's close button; Esc
-- here offers to quit. The labels are keys of the language tables ("entry_<name>", "about_<name>").
StartPanel = {}

local Text, KeyCode = typeof(Engine.UI.Text), Engine.KeyCode
local Chosen, Other = Color.New(1, 0.86, 0.55, 1), Color.New(0.6, 0.62, 0.66, 1)

local root, panel, quit
-- The entry buttons; each carries its place.
local entries = {}
-- What is open in place of the start screen: an entry, or nil while the start screen shows.
local away

local function panels() return Core.Instance.PanelMgr end

local function entry(kind, name, key) return { kind = kind, name = name, key = key } end

-- The bag, then the pages by their number, on the left; the demos in their order on the right.
local function places()
  local left, right = { entry('bag', 'Bag', 'I') }, {}
  for i, page in ipairs(ShowcasePanel.Pages) do left[#left + 1] = entry('page', page, tostring(i)) end
  for _, name in ipairs(Demo.Order) do right[#right + 1] = entry('demo', name, Demo.Scenes[name].key) end
  return left, right
end

local function keyCode(key) return KeyCode[key:match('^%d$') and ('Alpha' .. key) or key] end

-- Opens the place in place of the start screen.
function StartPanel.Go(place)
  panels():ClosePanel('Start', false)
  away = place
  print(string.format('[StartPanel] open %s %s', place.kind, place.name))
  if place.kind == 'bag' then
    BagPanel.Open('sword', 3)
  elseif place.kind == 'page' then
    ShowcasePanel.Open(place.name)
  elseif not Demo.Start(place.name) then
    away = nil
    StartPanel.Open()
  end
end

-- Opens the start screen on the lobby's scene, leaving the scene a demo or a page brought.
local function home()
  if Game.Scene == nil or Game.Scene == 'Start' or Game.Scene == 'Lobby' then
    StartPanel.Open()
  else
    Demo.Leave(StartPanel.Open)
  end
end

-- Leaves the place that is open and comes back to the start screen.
function StartPanel.Back()
  local place = away
  if not place then return end
  away = nil
  print(string.format('[StartPanel] back from %s %s', place.kind, place.name))
  if place.kind == 'bag' then
    panels():ClosePanel('Bag', false)
  elseif place.kind == 'page' then
    panels():ClosePanel('Showcase', false)
  end
  home()
end

local function showQuit(shown)
  quit:SetActive(shown)
  if shown then print('[StartPanel] quit offered') end
end

-- The back key: back to the start screen from a place; here the quit box, and a second press takes it away again.
local function onBackKey()
  if away then
    StartPanel.Back()
  elseif quit and quit.ActiveSelf then
    showQuit(false)
    Core.Instance.SDKMgr:ReturnGame()
  elseif quit then
    showQuit(true)
  end
end

-- The back key is the platform's: its SDK asks the scripts through the exit callback.
function StartPanel.ListenToBackKey() Core.Instance.SDKMgr:OnExitGameCallBack(onBackKey) end

-- Marks a place opened without the start screen (VANTOR_SAMPLE, --demo), so the back key comes here from it.
function StartPanel.OpenedDirectly(place) away = place end

local function placeOf(button) return button:GetComponent(typeof(GameFramework.ObjectBindData)):GetBindSingleData() end

local function onKeys()
  if quit.ActiveSelf then return end
  for _, button in ipairs(entries) do
    local place = placeOf(button)
    if Engine.Input.GetKeyDown(keyCode(place.key)) then
      StartPanel.Go(place)
      return
    end
  end
end

local function addEntry(template, column, place)
  local button = Engine.SceneObject.Instantiate(template, column.Transform)
  button.Name = place.name:lower()
  Util.Child(button, 'Key/Letter'):GetComponent(Text).Value = place.key
  -- The labels translate themselves: with no key of their own, their first text is the key.
  Util.Child(button, 'Label'):GetComponent(Text).Value = 'entry_' .. place.name:lower()
  Util.Child(button, 'About'):GetComponent(Text).Value = 'about_' .. place.name:lower()
  button:GetComponent(typeof(GameFramework.ObjectBindData)):AddBindSingleData(place)
  button:SetActive(true)
  panel:AddClickEvent(button, function() StartPanel.Go(placeOf(button)) end)
  entries[#entries + 1] = button
end

-- The language in use shows in full colour, the others greyed; the labels and fonts follow the switch.
local languages = {}

local function markLanguage()
  local current = Util.GetLanguageIndex()
  for index, button in pairs(languages) do
    UIInterface.GreyObject(button, index ~= current, true, true)
  end
end

local function addLanguages(row, template)
  for index = 0, Util.GetLanguageCount() - 1 do
    Util.GetLanguageInfoByIndex(index, function(name, id, icon, font, shownName)
      local button = Engine.SceneObject.Instantiate(template, row.Transform)
      button.Name = name
      Util.Child(button, 'Label'):GetComponent(Text).Value = shownName
      button:SetActive(true)
      panel:AddClickEvent(button, function()
        Util.SetLanguage(index)
        print('[StartPanel] language ' .. Util.GetLanguage())
        markLanguage()
      end)
      languages[index] = button
    end)
  end
end

-- The player's portrait, once the login road has it; shown whenever the start screen is there.
local portrait
local function showPortrait()
  local frame = Util.Child(root, 'Portrait')
  Util.Child(frame, 'Picture'):GetComponent(typeof(Engine.UI.RawImage)).Texture = portrait
  frame:SetActive(true)
end

function StartPanel.ShowPortrait(texture)
  portrait = texture
  if root then showPortrait() end
end

function StartPanel.Awake(obj, behaviour)
  root, panel = obj, behaviour
  if portrait then showPortrait() end
  quit = Util.Child(obj, 'Quit')
  local template = Util.Child(obj, 'Content/Entry')
  local left, right = places()
  for _, place in ipairs(left) do addEntry(template, Util.Child(obj, 'Content/Panels'), place) end
  for _, place in ipairs(right) do addEntry(template, Util.Child(obj, 'Content/Scenes'), place) end
  addLanguages(Util.Child(obj, 'Languages'), Util.Child(obj, 'Languages/Language'))
  behaviour:AddClickEvent(Util.Child(quit, 'Box/Leave'), function()
    print('[StartPanel] quit')
    Core.Instance.SDKMgr:ExitGame()
  end)
  behaviour:AddClickEvent(Util.Child(quit, 'Box/Stay'), function()
    showQuit(false)
    Core.Instance.SDKMgr:ReturnGame()
  end)
end

function StartPanel.OnShow()
  showQuit(false)
  markLanguage()
  LateUpdateBeat:Add(onKeys)
  print('[StartPanel] shown')
end

function StartPanel.OnHide() LateUpdateBeat:Remove(onKeys) end

-- On the game layer in a mutex group of its own, kept for the whole run.
function StartPanel.Open()
  panels():CreatePanel('Start', 'Start', '6', -1, ScriptFramework.UIlogicLayer.LayerGame, 0, '', 0, 0, true)
end
