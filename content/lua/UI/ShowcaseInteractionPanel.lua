-- The showcase's interaction page. Left: three tabs recolouring a banner, a long-press button, a repeating "+" with
-- its counter, a switch, two grouped check boxes and a button that moves the check by animation, pads a finger lights
-- by sliding across them and a press area. Middle: an accordion of four items with four details each. Right: five
-- cards to drag between two zones.
ShowcaseInteractionPanel = {}

local Text, Image = typeof(Engine.UI.Text), typeof(Engine.UI.Image)
local BannerColors = {
  Red = Color.New(0.86, 0.26, 0.24, 1),
  Green = Color.New(0.3, 0.72, 0.32, 1),
  Blue = Color.New(0.26, 0.46, 0.92, 1),
}
local SweptColor, PadColor = Color.New(0.95, 0.76, 0.3, 1), Color.New(0.3, 0.33, 0.4, 1)
local LampOn, LampOff = Color.New(1, 0.85, 0.3, 1), Color.New(0.35, 0.3, 0.2, 1)
local Cards = {
  { zone = 'Top', color = Color.New(0.93, 0.33, 0.27, 1) },
  { zone = 'Top', color = Color.New(0.96, 0.62, 0.2, 1) },
  { zone = 'Top', color = Color.New(0.95, 0.85, 0.25, 1) },
  { zone = 'Bottom', color = Color.New(0.25, 0.8, 0.85, 1) },
  { zone = 'Bottom', color = Color.New(0.65, 0.4, 0.9, 1) },
}

local page, panel, tabs, accordion, cards
local count, built, cardsAdded

local function child(path) return Util.Child(page, 'Area/' .. path) end
local function label(obj, text) Util.Child(obj, 'Label'):GetComponent(Text).Value = text end

local function tabChosen(name, tab, selected)
  if not selected then return end
  child('Banner'):GetComponent(Image).Color = BannerColors[name]
  print('[ShowcaseInteraction] tab ' .. name .. ' selected')
end

local function wrapItem(name, obj) label(obj, name) end
local function wrapDetail(name, obj, data) label(obj, name .. ' / detail ' .. data) end
local function detailChosen(name, data, index) print('[ShowcaseInteraction] detail ' .. name .. '/' .. index) end

local function wrapCard(zone, id, param, obj)
  obj:GetComponent(Image).Color = Cards[id].color
  label(obj, tostring(id))
  built = built + 1
  if built == #Cards then print('[ShowcaseInteraction] cards built: ' .. built) end
end

local function cardDropped(zone, id) print('[ShowcaseInteraction] card ' .. id .. ' dropped on ' .. zone) end

local function say(text) return function() print('[ShowcaseInteraction] ' .. text) end end

function ShowcaseInteractionPanel.Awake(obj, behaviour)
  page, panel = obj, behaviour
  count, built, cardsAdded = 0, 0, false
  tabs = child('Tabs'):GetComponent(typeof(UITabGroupScript))
  tabs:SetLuaCall(tabChosen)
  accordion = child('Accordion'):GetComponent(typeof(UIAccordionScript))
  accordion:SetLuaWrapItem(wrapItem)
  accordion:SetLuaWrapDetail(wrapDetail)
  accordion:SetLuaClick(detailChosen)
  cards = child('Cards'):GetComponent(typeof(UIDragScript))
  cards:SetWrapCall(wrapCard)
  cards:SetDropCall(cardDropped)
  panel:AddLongPressEvent(child('Hold'), say('held'), say('let go after holding'), say('tapped'))
  -- A tap counts one (the click repeats once); a hold repeats every tenth of a second after 0.3 s.
  panel:AddRepeatPressEventEx(child('Plus'), function()
    count = count + 1
    child('Count'):GetComponent(Text).Value = tostring(count)
  end, nil)
  -- The knob covers one label and leaves the other, lit, telling the state; the page gives the labels their words.
  local labels = child('Switch'):GetComponent(typeof(Switch)).OnOffText
  labels.ON.Value, labels.OFF.Value = 'ON', 'OFF'
  panel:AddSwitchEvent(child('Switch'), function(on) print('[ShowcaseInteraction] switch ' .. (on and 'on' or 'off')) end)
  for _, name in ipairs({ 'CheckA', 'CheckB' }) do
    panel:AddToggleEvent(child('Checks/' .. name), function(on) print('[ShowcaseInteraction] ' .. name .. ' ' .. tostring(on)) end)
  end
  -- An animation fades the other box's check mark in: the box follows its mark's alpha and switches on, and the
  -- group switches the first one off.
  local animations = Core.Instance.AnimMgr
  local checks = animations:AddObject(child('Checks'), 1)
  panel:AddClickEvent(child('Swap'), function()
    local aOn = child('Checks/CheckA'):GetComponent(typeof(UIToggleEx)).isOn
    animations:Play(checks, aOn and 'CheckBIn' or 'CheckAIn', 1, false, false, false, '')
  end)
  -- A finger held down and slid across the pads lights each one it enters; the press area, larger than its lamp and
  -- drawing nothing itself, lights the lamp while it is held.
  for i = 1, 5 do
    local pad = child('Sweep/Pad' .. i)
    panel:AddSweepEvent(pad, function()
      pad:GetComponent(Image).Color = SweptColor
      print('[ShowcaseInteraction] swept ' .. i)
    end)
  end
  local lamp = child('Press/Lamp'):GetComponent(Image)
  panel:AddPressDownEvent(child('Press'), function()
    lamp.Color = LampOn
    print('[ShowcaseInteraction] pressed')
  end)
  panel:AddPressUpEvent(child('Press'), function()
    lamp.Color = LampOff
    print('[ShowcaseInteraction] let up')
  end)
end

function ShowcaseInteractionPanel.OnShow()
  for i = 1, 5 do child('Sweep/Pad' .. i):GetComponent(Image).Color = PadColor end
  tabs:LocationTab('Red')
  accordion:ClearData()
  for i = 0, 3 do accordion:SetDataCount('Item' .. i, 4) end
  accordion:Show()
  if not cardsAdded then
    cardsAdded = true
    for id, card in ipairs(Cards) do cards:AddData(card.zone, id) end
  end
  -- The drag face hands its controller the UI camera once it has started, before its first frame.
  Core.Instance.LuaTimerMgr:Add(function() cards:Show() end, 0, 0)
end
