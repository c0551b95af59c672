-- The game-server side of the scripts; there are no connections in the sample.
Network = {}

function Network.Unload() print('[Network] Unload: connections closed') end
