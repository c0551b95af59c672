-- A small dialog of the effects page, over the panel background "ShowcaseBlur": a blurred snapshot of what the UI
-- showed when it opened.
ShowcaseEffectsDialogPanel = {}

function ShowcaseEffectsDialogPanel.Awake(obj, behaviour)
  behaviour:AddClickEvent(Util.Child(obj, 'Box/Close'), function() Core.Instance.PanelMgr:ClosePanel('ShowcaseEffectsDialog', false) end)
end

function ShowcaseEffectsDialogPanel.OnShow() print('[ShowcaseEffects] dialog over a blurred page') end
