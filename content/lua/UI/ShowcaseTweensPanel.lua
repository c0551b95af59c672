-- The showcase's tween page: a card that the group "Show" slides, scales and fades in; a badge pulsing back and
-- forth; a bar and a counter running from 0 to 1000 in 2 s; a coin flying between two slots in 1 s, every 2 s;
-- a button that greys the row of items beside it; a notice fading in with its right end fainter, a tag drawn over
-- the card's corner, a lamp whose animator glows on and off while the page shows, a star that turns and grows into its
-- place once the card is in, a marker sliding to its place, and a gem flown onto the badge every 3 s.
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

-- The marker slides on its own to the end its template names.
local function markerReport()
  print(string.format('[ShowcaseTweens] marker at x=%d', math.floor(child('Marker').Transform.LocalPosition.x + 0.5)))
end

local function flyGem()
  TweenHelper.SimpleTransform(child('Gem'), child('Pulse'), 1.6, 0.8, function() print('[ShowcaseTweens] gem flown') end, true)
end

-- The star's tweens are set up for the turn, then its group plays them from their start.
local function turnStar()
  TweenHelper.RotateScaleTransform(child('Star'), child('StarFrom').Transform, child('StarTo').Transform, 1.5, 0.4, 1, 0, 360,
    function() print('[ShowcaseTweens] star turned in') end)
  UIInterface.ResetAnimation(page, 'Star')
  UIInterface.PlayAnimation(page, 'Star', true, nil)
end

function ShowcaseTweensPanel.Awake(obj, behaviour)
  page, panel = obj, behaviour
  panel:AddClickEvent(child('Grey'), toggleGrey)
end

function ShowcaseTweensPanel.OnShow()
  UIInterface.ResetAnimation(page, 'Show')
  -- The page's groups share one end callback: the star turns once the card is in.
  UIInterface.PlayAnimation(page, 'Show', true, function()
    print('[ShowcaseTweens] group Show ended')
    turnStar()
  end)

  K.TweenProgressBarValue.Begin(child('Bar'), 2, 0, 1000, 0)
  local counter = K.TweenText.Begin(child('Counter'):GetComponent(typeof(Engine.UI.Text)), 2, 0, 0, 1000)
  Core.Instance.GameMgr:AddTweenOnFinished(counter, function() print('[ShowcaseTweens] counter reached 1000') end)

  flights = 0
  fly()
  panel:AddTimerEvent('flight', 2, fly, true)

  TweenHelper.PlayAnimator(child('Lamp'))
  panel:AddTimerEvent('marker', 3, markerReport, false)
  flyGem()
  panel:AddTimerEvent('gem', 3, flyGem, true)
end

function ShowcaseTweensPanel.OnHide()
  for _, timer in ipairs({ 'flight', 'marker', 'gem' }) do panel:RemoveTimerEvent(timer) end
  TweenHelper.DisableAnimator(child('Lamp'))
end
