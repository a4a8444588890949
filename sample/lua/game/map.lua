-- The map: the scene the game plays in, with its look (light, fog, bloom) and what the other parts need to know of
-- it: where the role starts and where the creatures stand. For now the boot scene is the map.
local events = require("game.events")
local meadow = require("lib.meadow")
require("lib.postprocessing")

local Vector3 = Vector3

local map = {
  spawnPoint = Vector3(1.5, 0, -3.5),
  creatureSpots = {},
}

-- Loads the map, telling "map_progress" on the way and "map_ready" at the end. Runs inside a coroutine.
function map.load()
  events.emit("map_progress", 1)
  events.emit("map_ready", map)
end

function map.update()
  meadow.update()
end

return map
