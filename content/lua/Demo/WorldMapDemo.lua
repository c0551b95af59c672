-- The world-map demo: the scene's launcher loads the shipped map files and enters the map, and every 0.2 s the
-- culling picks the tiles and scenery the camera's ground footprint reaches. The map is not drawn yet.
local WorldMapDemo = {}

function WorldMapDemo.Start()
  print('[Demo] scene worldmap started')
end

return WorldMapDemo
