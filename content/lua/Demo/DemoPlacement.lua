-- Castle placement and the debug grid on the world-map demo. Once the map is drawn, and again on the key C, a castle
-- avatar stands at the view centre: the sample castle on a platform 4 cells wide with an outline, and the preview of
-- the player's alliance territory with the castle's square added. Dragging it moves the avatar, not the map; it turns
-- red over blocked cells and where the script vetoes the cell (x a multiple of 10); the drop snaps or springs back,
-- and a tap cancels the placement. The first avatar cannot be cancelled and goes again once it has said where it
-- stands, so the map pans and clicks as before until C is pressed. The key O shows or hides the debug grid, with the
-- camera brought down to read its labels.
local DemoPlacement = {}

local Map = GameFramework.BigMapLuaInterface

local Name = 'castle_avatar'
-- A row of its own for the avatar: the sample castle's template and its footprint of 3 cells.
local AvatarModel = 90
local PlatformWidth, RangeLine = 4, 5
-- The player's alliance territory, and the preview's square round the footprint.
local AllianceId, PreviewColor, PreviewMargin = 101, 11, 2
local Footprint = 3

local grid

local function previewAt(x, z)
  Map.UpdateBuildRangeEffect(Name, x - PreviewMargin, z - PreviewMargin, Footprint + 2 * PreviewMargin)
end

local function onState(blocked, x, z)
  print(string.format('[Demo] castle blocked=%s x=%d z=%d', tostring(blocked), x, z))
  Map.SetAvatarPosValid(Name, x % 10 ~= 0)
  if x >= 0 then previewAt(x, z) end
end

-- Puts the avatar at the view centre, in place of one placed before; with a cancel function a tap ends the placement.
function DemoPlacement.Place(cancellable)
  local ok, centre = InputBase.Current:GetViewCenterGroundPos()
  if not ok then
    print('[Demo] no ground at the view centre')
    return
  end
  Map.ClearCastleAvatar()
  local x, z = math.floor(centre.x), math.floor(centre.z)
  Map.CreateCastleAvatar(Name, AvatarModel, x, z, Map.IsGridBlocked(x, z, Footprint), 0, 0, PlatformWidth, PlatformWidth, RangeLine, onState)
  Map.CreateBuildRangeEffect(Name, AllianceId, x - PreviewMargin, z - PreviewMargin, Footprint + 2 * PreviewMargin, PreviewColor)
  if not cancellable then return end
  Map.SetCancelAvatarCallback(function()
    print('[Demo] placement cancelled')
    Map.ClearCastleAvatar()
  end)
end

-- The grid's cell labels are a twentieth of a cell high: showing the grid brings the camera down over the view centre
-- until they read, hiding it takes the camera back to the distance it looked from.
local GridLookAtDistance, GlideTime = 9, 0.6
local viewDistance

local function toggleGrid()
  local showing = not grid.ActiveSelf
  grid:SetActive(showing)
  local input = InputBase.Current
  local ok, centre = input:GetViewCenterGroundPos()
  if not ok then return end
  if showing then
    local p = input:GetPosition()
    viewDistance = math.sqrt((p.x - centre.x) ^ 2 + (p.y - centre.y) ^ 2 + (p.z - centre.z) ^ 2)
  end
  local distance = showing and GridLookAtDistance or viewDistance
  if distance then input:MoveCameraToLookAt_Time(centre.x, centre.y, centre.z, GlideTime, distance, nil, true) end
end

local function onKeys()
  if Engine.Input.GetKeyDown(Engine.KeyCode.C) then DemoPlacement.Place(true) end
  if Engine.Input.GetKeyDown(Engine.KeyCode.O) and grid then toggleGrid() end
end

-- The rows the avatar reads; before the scene loads.
function DemoPlacement.AddRows()
  TableDataCache.AddModelInfo(AvatarModel, TableDataCache.ModelType_Build, 'bigmap_castle.prefab', '', '', '', 1, Footprint, 0, '7 5 7')
end

-- Once the scene is open: the grid is kept hidden until asked for, and the keys are answered.
function DemoPlacement.Start()
  grid = Engine.SceneObject.FindByName('DebugGrid')
  if grid then grid:SetActive(false) end
  Demo.Beat(onKeys)
end

-- Once the map is drawn: one avatar, and 2 s later where it stands. Taps meanwhile are the map's.
function DemoPlacement.OnDrawn()
  DemoPlacement.Place(false)
  Demo.After(2, function()
    local x, z, blocked = Map.GetAvatarInfo(Name)
    print(string.format('[Demo] avatar at x=%d z=%d blocked=%s', x, z, tostring(blocked)))
    Map.ClearCastleAvatar()
  end)
end

return DemoPlacement
