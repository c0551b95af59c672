-- The showcase's tween page.
ShowcaseTweensPanel = {}

function ShowcaseTweensPanel.Awake(obj, behaviour) end
function ShowcaseTweensPanel.OnShow() print('[ShowcaseTweens] shown') end
