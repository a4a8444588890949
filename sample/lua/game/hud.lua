-- The HUD over the map. For now, the controls, the text panel and the camp panel.
local hud = {}

local controls = require("lib.hud")
local text = require("lib.hud_text")
local camp = require("lib.hud_camp")

function hud.start()
  text.start()
  camp.start()
  controls.start()
end

function hud.update() end

return hud
