Network = {}

function Network.Unload()
end
