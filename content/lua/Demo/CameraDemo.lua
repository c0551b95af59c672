-- The camera demo: ground, buildings and NPCs under the world-map input handler on the camera. Clicks on buildings
-- and NPCs report their tags (buildings first, so a building behind an NPC wins); a drag pans the camera with
-- inertia and reports where the view went. At start the camera glides to the marker, returns to where it began
-- from above, and settles there by a transition. Keys: G glides to the marker, R records the pose, T returns to
-- it, O flies the orbit.
local CameraDemo = {}

local C = GameFramework.ConstDefine
local Key = Engine.KeyCode

local function onClick(info)
  if info == nil then
    print('[Demo] click nothing')
    return
  end
  local tag, hit = info.bindData, info.hitPos
  print(string.format('[Demo] click type=%d id=%d hit=(%.2f, %.2f, %.2f)',
    tag and tag.objectType or -1, tag and tag.id or 0, hit.x, hit.y, hit.z))
end

local function distance(a, b)
  local dx, dy, dz = a.x - b.x, a.y - b.y, a.z - b.z
  return math.sqrt(dx * dx + dy * dy + dz * dz)
end

-- The camera looks at the marker's foot from as far as it looked at the ground at start.
local function glideToMarker(input, lookAtDistance, onArrived)
  local marker = Engine.SceneObject.FindByName('Marker').Transform.Position
  input:MoveCameraToLookAt_Time(marker.x, 0, marker.z, 0.5, lookAtDistance, onArrived, false)
end

-- Work for the next frame (the late beat comes every frame): a transition started from another transition's end
-- function would replace that very function, which is reported as an error.
local nextFrame

local function beat(input, lookAtDistance)
  return function()
    if nextFrame then
      local work = nextFrame
      nextFrame = nil
      work()
    end
    local down = Engine.Input.GetKeyDown
    if down(Key.G) then
      glideToMarker(input, lookAtDistance, function() print('[Demo] at the marker') end)
    elseif down(Key.R) then
      input:RecordPos('key')
      print('[Demo] pose recorded')
    elseif down(Key.T) then
      input:RevertPos('key', 0.5, function() print('[Demo] pose reverted') end, 0)
    elseif down(Key.O) then
      Engine.SceneObject.FindByName('Orbit'):GetComponent(typeof(SampleCameraOrbit)):Fly(function() print('[Demo] orbit end') end)
    end
  end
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
  input:RegisterOnViewPosChangedEvent(function(x, z) print(string.format('[Demo] view %.2f %.2f', x, z)) end)
  input:RegisterDragEndEvent(function(x, z) print(string.format('[Demo] glide end %.2f %.2f', x, z)) end)
  -- The tutorial's way of clicking: straight onto an object, here the castle in the middle of the view.
  print('[Demo] simulated click')
  local _, centre = input:GetViewCenterGroundPos()
  input:ClickTarget(Engine.SceneObject.FindByName('CentreCastle'), centre)

  local pos, euler = input:GetPosition(), input:GetEuler()
  local lookAtDistance = distance(pos, centre)
  input:RecordPos('start')
  glideToMarker(input, lookAtDistance, function()
    print('[Demo] arrived')
    input:RevertPos('start', 0.5, function()
      print('[Demo] reverted')
      nextFrame = function()
        input:StartSmoothTransition(pos.x, pos.y, pos.z, euler.x, euler.y, euler.z, 0.5,
          function() print('[Demo] transition end') end, 0, false)
      end
    end, pos.y + 10)
  end)
  Demo.Beat(beat(input, lookAtDistance))
end

return CameraDemo
