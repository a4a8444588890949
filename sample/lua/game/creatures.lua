-- The creatures of the map. For now the boot scene's targets stand in for them.
local creatures = {}

function creatures.start(map) end

function creatures.update() end

return creatures
