-- The intro cutscene at the game's first map: the camera flies down from high over the valley to the role, which the
-- cutscene borrows for its "Role" track and which waves; the fog thickens while the cutscene's camera is on, the
-- screen fades out and back near the end, and the Skip button at the lower right ends it at once. The template and
-- its timeline are art/intro, written by tools/sample-art/intro.py.
local assets = require("game.assets")

local EngineObject = Engine.EngineObject
local CGController = Corvane.CGController

local intro = {}

local played = false

-- Plays the cutscene with `body` lent to it, once a start of the game; returns when it has ended or was skipped.
-- Runs inside a coroutine.
function intro.play(body)
  if played or body == nil then
    return
  end
  played = true
  local cutscene = assets.spawn("art", "art/intro/intro.prefab")
  if cutscene == nil then
    return
  end
  -- The flight is laid out from the role's feet, the role facing along it.
  cutscene.Transform.Position = body.Transform.Position
  cutscene.Transform.Rotation = body.Transform.Rotation
  local controller = cutscene:Get(typeof(CGController))
  local ended = false
  controller:SetPlayEndCallback(function()
    ended = true
  end)
  if not controller:AddActor(body, "Role") then
    print_error("cutscene: the role could not be lent to its track")
  end
  controller.needFadeOut = true
  controller:Play()
  print_log("cutscene: start")
  coroutine.waitUntil(function()
    return ended
  end)
  EngineObject.Destroy(cutscene)
  print_log("cutscene: end")
end

return intro
