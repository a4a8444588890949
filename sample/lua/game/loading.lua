-- The loading screen: shown while the map loads, with its progress. For now there is nothing to show.
local events = require("game.events")

local loading = {}

function loading.show()
  events.on("map_progress", function(fraction) end)
end

function loading.hide() end

return loading
