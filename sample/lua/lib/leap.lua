-- The role's leap: Space makes it jump, as a body that rises by the leap's curve and lands when it touches the
-- ground, and the log tells each state so that a person, or a check that drives the window, can see it land.
local AssetManager, ContentHost = Corvane.AssetManager, Corvane.ContentHost
local SceneObject = Engine.SceneObject
local names = { [1] = "up", [2] = "down", [3] = "ready", [4] = "landed" }

local leap = {}
local jump, mover

function leap.start()
  local role = SceneObject.Find("Role")
  if role == nil then
    return
  end
  mover = role:Get(typeof(Corvane.MoveableObject))
  mover.enableQingGong = true
  mover:SetStateChangeCallBack(function(state)
    if names[state] ~= nil then
      print_log("leap: " .. names[state])
    end
  end)
  coroutine.start(function()
    coroutine.waitFor(ContentHost.WaitForManifest())
    if ContentHost.ManifestError ~= nil then
      return
    end
    local wait = AssetManager.LoadObject("data", "data/leap.asset", typeof(Corvane.ActorQingGongObject))
    coroutine.waitFor(wait)
    jump = wait:GetObject()
    if jump == nil then
      print_error("the leap did not load: " .. tostring(wait.Error))
    end
  end)
end

-- Called each frame by the start script.
function leap.update()
  if jump ~= nil and Engine.Keyboard.WasPressed(Engine.Key.Space) then
    mover:Jump(jump)
  end
end

return leap
