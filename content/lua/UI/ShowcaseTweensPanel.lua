-- The showcase's tween page: a card that the group "Show" slides, scales and fades in; a badge pulsing back and
-- forth; a bar and a counter running from 0 to 1000 in 2 s; a coin flying between two slots in 1 s, every 2 s;
-- and a button that greys the row of items beside it.
ShowcaseTweensPanel = {}

local K = CvUIFrameWork
local page, panel
local flights, greyed = 0, false

local function child(path) return Util.Child(page, 'Area/' .. path) end

-- Odd flights go from the left slot to the right one, even ones back.
local function fly()
  flights = flights + 1
  local n = flights
  local from, to = child('SlotA'), child('SlotB')
  if n % 2 == 0 then from, to = to, from end
  UIInterface.StartTransTween(child('Coin'), from, to, 1, function() print('[ShowcaseTweens] flight ' .. n .. ' landed') end)
end

local function toggleGrey()
  greyed = not greyed
  UIInterface.GreyObject(child('Row'), greyed, not greyed, true)
  print('[ShowcaseTweens] row ' .. (greyed and 'greyed' or 'restored'))
end

function ShowcaseTweensPanel.Awake(obj, behaviour)
  page, panel = obj, behaviour
  panel:AddClickEvent(child('Grey'), toggleGrey)
end

function ShowcaseTweensPanel.OnShow()
  UIInterface.ResetAnimation(page, 'Show')
  UIInterface.PlayAnimation(page, 'Show', true, function() print('[ShowcaseTweens] group Show ended') end)

  K.TweenProgressBarValue.Begin(child('Bar'), 2, 0, 1000, 0)
  local counter = K.TweenText.Begin(child('Counter'):GetComponent(typeof(Engine.UI.Text)), 2, 0, 0, 1000)
  Core.Instance.GameMgr:AddTweenOnFinished(counter, function() print('[ShowcaseTweens] counter reached 1000') end)

  flights = 0
  fly()
  panel:AddTimerEvent('flight', 2, fly, true)
end

function ShowcaseTweensPanel.OnHide() panel:RemoveTimerEvent('flight') end
