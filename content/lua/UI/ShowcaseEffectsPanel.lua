-- The showcase's effects page: a quarter-mirrored emblem, a circular raw image and a three-quarter circle, a title
-- with a gradient and letter spacing, a blended and a greyed emblem, a scrolling band, a frame sheet the template's
-- material plays, and a turning cube shown through a model view. Its legend arrives with the page, before its first show; its badge shows without a blink.
-- Two seconds after showing it opens a dialog over a blurred snapshot of the page.
ShowcaseEffectsPanel = {}

local Dialog = 'ShowcaseEffectsDialog'
local page, panel

local function child(path) return Util.Child(page, 'Area/' .. path) end

local function openDialog()
  require('UI.' .. Dialog .. 'Panel')
  -- Its background is the blurred snapshot the start-up configuration names "ShowcaseBlur".
  Core.Instance.PanelMgr:CreatePanel(Dialog, Dialog, '', 0, 4, 0, 'ShowcaseBlur', 0, 0, true)
end

function ShowcaseEffectsPanel.Awake(obj, behaviour)
  page, panel = obj, behaviour
  -- The cube turns far below the scene, where only its own camera looks.
  panel:LoadPrefab('ShowcaseEffectsCube', true, nil, function(cube) if cube then cube:SetActive(true) end end)
end

function ShowcaseEffectsPanel.OnShow()
  local legend = child('LegendSlot/Legend')
  if legend then
    legend:SetActive(true)
    print('[ShowcaseEffects] legend ready before OnShow')
  end
  UIInterface.GreyObject(child('Grey'), true, true, false)
  panel:UnBlinkShow(child('Badge'), function() print('[ShowcaseEffects] badge in place') end)
  panel:AddUIModelTexture(child('Model'), 0, -1000, -4, 0, 0, 0, false, false, 15)
  panel:AddTimerEvent('dialog', 2, openDialog, false)
end

function ShowcaseEffectsPanel.OnHide() Core.Instance.PanelMgr:ClosePanel(Dialog, false) end
