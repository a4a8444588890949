-- The link to the game server: chat and the creatures' state. For now there is no server.
local net = {}

function net.connect() end

function net.update() end

return net
