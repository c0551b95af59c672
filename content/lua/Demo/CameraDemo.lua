-- The camera demo: ground, buildings and NPCs under the scene's input component. Clicks on buildings and NPCs
-- report their tags (buildings first, so a building behind an NPC wins); a drag reports that it began.
local CameraDemo = {}

local C = GameFramework.ConstDefine

local function onClick(info)
  if info == nil then
    print('[Demo] click nothing')
    return
  end
  local tag, hit = info.bindData, info.hitPos
  print(string.format('[Demo] click type=%d id=%d hit=(%.2f, %.2f, %.2f)',
    tag and tag.objectType or -1, tag and tag.id or 0, hit.x, hit.y, hit.z))
end

function CameraDemo.Start()
  print('[Demo] scene camera started')
  local input = InputBase.Current
  input:AddRayCastLayerMask(Engine.Layers.GetMask(C.Layer_Buildings))
  input:AddRayCastLayerMask(Engine.Layers.GetMask(C.Layer_NPC))
  input:RegisterClickEvent(onClick)
  input.Evt_OnDragBegin = function()
    print('[Demo] drag begin')
    return false
  end
  -- The tutorial's way of clicking: straight onto an object, here the castle in the middle of the view.
  print('[Demo] simulated click')
  local _, centre = input:GetViewCenterGroundPos()
  input:ClickTarget(Engine.SceneObject.FindByName('CentreCastle'), centre)
end

return CameraDemo
