-- The movers demo: a cart runs two ways by speed and, from the second way's end function, a third by time; a soldier
-- wanders between four points; three balls fly one arc each, one arc of each kind. A drag moves the camera along its
-- road, which bends towards the east; off the road it stays.
local MoversDemo = {}

local function mover(name, kind)
  return Util.AddComponent(Engine.SceneObject.FindByName(name), 'GameFramework', kind)
end

local function runCart()
  local cart = mover('Cart', 'MoveObjectControl')
  cart:RotateOn(false)
  cart:Begin(true)
  cart:AddPos(-8, 0.7, -4) cart:AddPos(-8, 0.7, 4) cart:AddPos(0, 0.7, 4)
  cart:End(function() print('[Demo] way 1 arrived') end)
  cart:Begin(false)
  cart:AddPos(0, 0.7, -4) cart:AddPos(8, 0.7, -4)
  cart:End(function()
    print('[Demo] way 2 arrived')
    -- Begun from the last way's end function: the new route outlives the one that just ended.
    cart:Begin(true)
    cart:AddPos(8, 0.7, -4) cart:AddPos(8, 0.7, 4) cart:AddPos(-8, 0.7, 4)
    cart:End(function() print('[Demo] way 3 arrived') end)
    cart:GoTimeMode(4, 4)
  end)
  cart:GoSpeedMode(6)
end

local function wander()
  Core.Instance.ResMgr:AsyncLoadGameObject('soldier.prefab', function(template)
    if not template then return end
    local soldier = Engine.SceneObject.Instantiate(template)
    soldier.Name = 'Walker'
    soldier.Transform.Position = Vector3.New(3, 0, 0)
    Util.AddComponent(soldier, 'GameFramework', 'NPCController'):StartRandomMove(Vector3.New(0, 0, 0), 3, 2, 'run')
  end, false, 0)
end

local function flyBalls()
  for k, kind in ipairs({ 'ParabolaMove1', 'ParabolaMove2', 'ParabolaMove3' }) do
    local z = -5 - 2 * k
    mover('Ball' .. k, kind):StartFly(Vector3.New(-6, 0.45, z), Vector3.New(6, 0.45, z), 1.5 + 0.5 * k, 45,
      function() print(string.format('[Demo] arc %d landed', k)) end)
  end
end

function MoversDemo.Start()
  print('[Demo] scene movers started')
  local input = InputBase.Current
  input:RegisterDragBeginEvent(function() print('[Demo] road drag begin') end)
  runCart()
  wander()
  flyBalls()
end

return MoversDemo
