-- The showcase's texts and controls: a counter rolling to 1,234,567 in 3 s, a count-down, a capacity, a typewriter
-- report in a box that grows with it, a level bar from 1.5 to 4.3 at a lap a second, a time picker set to now, a list
-- picker, three item cells, a paged view with dots, and every 2 s a volley of four floating numbers over a target in front of the main camera.
ShowcaseTextsPanel = {}

local page, panel, target
local hud = {}
local firstVolley

local function child(path) return Util.Child(page, path) end
local function part(path, class) return child('Area/' .. path):GetComponent(typeof(class)) end
local function say(text) print('[ShowcaseTexts] ' .. text) end

local Report = 'Enemy scouts sighted at the pass: two hundred riders, moving fast towards the east bridge.'

-- The numbers' styles, as UITextSpringNumber.NumberStyle counts them.
local Thousands, MemCapacity, TimeCountDown = 0, 1, 2

-- The hud pool: the template and seven copies, each one free until it is shown.
function ShowcaseTextsPanel.Awake(obj, behaviour)
  page, panel = obj, behaviour
  local template = child('Hud/HudText')
  hud[1] = template:GetComponent(typeof(UIHUDText))
  for i = 2, 8 do
    hud[i] = Engine.SceneObject.Instantiate(template, child('Hud').Transform):GetComponent(typeof(UIHUDText))
  end
  target = child('Target')
end

local function free()
  for _, text in ipairs(hud) do
    if text.IsFree then return text end
  end
end

-- A crit, a block, a plain hit and a heal; the first volley's texts are watched until all four are free again.
local shots = {
  { '-1288', true, true, false },
  { '-512', true, false, true },
  { '-96', true, false, false },
  { '+230', false, false, false },
}

local function volley()
  local camera = Util.GetMainCamera()
  if camera == nil then return end
  -- Where the page's mark shows the target, 10 units in front of the camera.
  target.Transform.Position = camera:ViewportToWorldPoint(Vector3.New(0.35, 0.18, 10))
  local shown = {}
  for _, shot in ipairs(shots) do
    local text = free()
    if text then
      text:Show(shot[1], target, shot[2], shot[3], false, shot[4], false, false, false)
      shown[#shown + 1] = text
    end
  end
  if firstVolley == nil then firstVolley = shown end
end

local function watchFirstVolley()
  for _, text in ipairs(firstVolley or {}) do
    if not text.IsFree then return end
  end
  if firstVolley then
    say('volley done')
    panel:RemoveTimerEvent('watch')
  end
end

local items = {
  { 101, 'common_icon_baoji', 'Crit', '12' },
  { 102, 'common_icon_gedang', 'Shield', '3' },
  { 103, 'common_icon_dikang', 'Ward', '1' },
}

function ShowcaseTextsPanel.OnShow()
  UITextSpringNumberScript.NumberStartGoto(child('Area/Counter'), Thousands, 0, 1234567, 1, '{d}', 3, 0,
    function(value) say('counter ended at ' .. value) end)
  UITextSpringNumberScript.NumberStartGoto(child('Area/Countdown'), TimeCountDown, 3725, 0, 1, '', 3725, 0, nil)
  UITextSpringNumberScript.NumberStart(child('Area/Capacity'), MemCapacity, 512, 0.01, '{d}B', 9876.5, 1)
  -- The report's box grows with its lines as they are typed, up to three.
  Util.ShowTypeWriterEffect(child('Area/Report/Line'), Report, 20, function() say('report typed') end)

  local level = part('Level', UISmoothSliderScript)
  local label = part('LevelLabel', Engine.UI.Text)
  level:SetCallBack(function(lap)
    label.Value = 'Level ' .. lap
    say('level ' .. lap)
  end, function(value) say(string.format('level bar ended at %.1f', value)) end)
  level:SetDuration(1)
  level:SetStartValue(1.5)
  level:UpdateEndValue(4.3)

  part('Clock', UITimerPickerScript):SetNow(false)
  part('List', UICommonPickerScript):ScrollAt(2, false)

  for i, item in ipairs(items) do
    panel:AddItemBox(child('Area/Cell' .. i), item[1], 'slot.png', item[2], item[3], item[4], '',
      function(id) say('item ' .. id) end)
  end

  local view = part('View', PageViewScript)
  view:SetLuaCall(function(index) say('page ' .. index) end)
  view:InitPageView(3)

  firstVolley = nil
  volley()
  panel:AddTimerEvent('volley', 2, volley, true)
  panel:AddTimerEvent('watch', 0.1, watchFirstVolley, true)
end

function ShowcaseTextsPanel.OnHide()
  panel:RemoveTimerEvent('volley')
  panel:RemoveTimerEvent('watch')
end
