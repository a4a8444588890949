-- The player's role. For now the boot scene's role walks round the yard's corners, goes where the ground is tapped
-- and leaps on Space, and the follow camera keeps behind it.
local leap = require("lib.leap")
require("lib.combat")

local SceneObject, Vector3 = Engine.SceneObject, Vector3
local MoveableObject, CameraFollow = Corvane.MoveableObject, Corvane.CameraFollow

local role = {}

function role.spawn(map)
  local body = SceneObject.Find("Role")
  local rig = SceneObject.Find("Camera Rig")
  if body == nil or rig == nil then
    return
  end
  local mover = body:Get(typeof(MoveableObject))
  local follow = rig:Get(typeof(CameraFollow))
  follow.Target = body.Transform
  follow.AutoRotation = true
  local corners = { Vector3(1.5, 0, 3.5), Vector3(-3.5, 0, 3), Vector3(-3.5, 0, -3.5), Vector3(1.5, 0, -3.5) }
  local next = 1
  local function walk()
    local corner = corners[next]
    next = next % #corners + 1
    mover:RotateTo(corner, 6)
    mover:MoveTo(corner, 1.6)
  end
  mover:SetMoveCallback(function(result)
    if result == 1 then
      walk()
    end
  end)
  mover:SetPosition(map.spawnPoint)
  walk()

  -- A tap on the ground sends the role there; once it arrives, it walks on round the corners.
  local taps = Corvane.ClickManager.Instance
  if taps ~= nil then
    taps:ListenClickGround(function(hit)
      mover:RotateTo(hit.Point, 6)
      mover:MoveTo(hit.Point, 2.4)
    end)
  end

  -- The target that blinks, dissolves and fades, and the role's footprints.
  require("lib.actor_looks")
  leap.start()
end

function role.update()
  leap.update()
end

return role
