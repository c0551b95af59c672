Game = {}

function Game.OnInitOK()
end
