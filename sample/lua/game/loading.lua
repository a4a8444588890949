-- The loading screen of the boot scene: a title, a bar that fills as "map_progress" tells, and a line of tips that
-- turns over every few seconds while the screen is up.
local events = require("game.events")

local SceneObject, Image, Text = Engine.SceneObject, Engine.Image, Engine.Text

-- Seconds each tip stays before the next.
local TIP_SECONDS = 4

local TIPS = {
  "Click the ground and your role walks there, round trees, water and walls.",
  "Press Space to leap; you land wherever the ground meets you.",
  "Drag to turn the camera round your role, and scroll to come closer.",
  "The path is quicker going than the grass beside it.",
}

local loading = {}

local screen, fill, tip
local shown = false

local function follow(fraction)
  fill.FillAmount = math.max(0, math.min(1, fraction))
end

local function turn_tips()
  local next = 1
  while shown do
    tip.Text = TIPS[next]
    next = next % #TIPS + 1
    coroutine.wait(TIP_SECONDS)
  end
end

-- Puts the screen up with an empty bar. The screen's objects are found once, while it is still active.
function loading.show()
  if shown then
    return
  end
  if screen == nil then
    screen = SceneObject.Find("Loading Screen")
    if screen == nil then
      print_error("the boot scene has no loading screen")
      return
    end
    fill = SceneObject.Find("Loading Screen/Bar/Fill"):Get(typeof(Image))
    tip = SceneObject.Find("Loading Screen/Tip"):Get(typeof(Text))
  end
  shown = true
  screen:SetActive(true)
  follow(0)
  events.on("map_progress", follow)
  coroutine.start(turn_tips)
end

function loading.hide()
  if not shown then
    return
  end
  shown = false
  events.off("map_progress", follow)
  screen:SetActive(false)
end

return loading
