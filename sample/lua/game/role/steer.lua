-- Steering the role by the HUD's stick while it is held and by W A S D or the arrows otherwise, as the camera looks.
-- The stick and the keys steer round nothing: at the edge of water or an obstacle the role turns but stays.
local walk = require("game.role.walk")

local Vector3, Time = Vector3, Engine.Time
local Keyboard, Key = Engine.Keyboard, Engine.Key

local RUN_FROM = 0.7          -- how far the stick goes over before the role runs
local EDGE_AHEAD = 0.5        -- how far ahead the stick and the keys look for ground that may not be walked on

local steer = {}

local actor                   -- the role's body and components, from steer.start
local steering = false
local stick_x, stick_y, stick_frame = 0, 0, -1
local steered_from            -- where steering by the stick or the keys began

-- Takes the role that a spawn made.
function steer.start(role_actor)
  actor = role_actor
end

-- The stick's pull this frame, as "move_input" tells it.
function steer.hold(x, y)
  stick_x, stick_y, stick_frame = x, y, Time.FrameCount
end

-- Ends steering without a word, as a stop of the role does.
function steer.release()
  steering = false
end

-- Keys go to a text field of the HUD while one has the focus, not to the role.
function steer.typing()
  local ui = Engine.EventSystem.Current
  local selected = ui ~= nil and ui.CurrentSelectedObject or nil
  local field = selected ~= nil and selected:Get(typeof(Engine.InputField)) or nil
  return field ~= nil and field.IsFocused
end

-- The way the player steers, by the stick while it is held and by the keys otherwise, as (x, y) of length up to 1.
local function steering_input(keys)
  if stick_frame >= Time.FrameCount - 1 and (stick_x ~= 0 or stick_y ~= 0) then
    return stick_x, stick_y
  end
  if not keys then
    return 0, 0
  end
  local x, y = 0, 0
  if Keyboard.IsDown(Key.W) or Keyboard.IsDown(Key.Up) then y = y + 1 end
  if Keyboard.IsDown(Key.S) or Keyboard.IsDown(Key.Down) then y = y - 1 end
  if Keyboard.IsDown(Key.D) or Keyboard.IsDown(Key.Right) then x = x + 1 end
  if Keyboard.IsDown(Key.A) or Keyboard.IsDown(Key.Left) then x = x - 1 end
  return x, y
end

-- Turns the player's (x, y) into a direction on the ground as the camera looks.
local function on_ground_plane(x, y)
  local camera = actor.camera
  local view = camera ~= nil and camera.Transform or actor.body.Transform
  local forward, right = view.Forward, view.Right
  forward = Vector3(forward.x, 0, forward.z):Normalized()
  right = Vector3(right.x, 0, right.z):Normalized()
  return right * x + forward * y
end

-- One frame's steering; `keys` says whether the keys are the role's, `airborne` whether it is in the air, where the
-- stick and the keys only nudge its flight.
function steer.update(keys, airborne)
  local body, mover, map = actor.body, actor.mover, actor.map
  local x, y = steering_input(keys)
  local amount = math.sqrt(x * x + y * y)
  if amount < 0.1 then
    if steering then
      steering = false
      mover:StopMove()
      local here = body.Transform.Position
      print_log(string.format("role: steered %.1f m, from %.1f,%.1f to %.1f,%.1f",
        Vector3.Distance(steered_from, here), steered_from.x, steered_from.z, here.x, here.z))
    end
    return
  end
  if amount > 1 then
    x, y, amount = x / amount, y / amount, 1
  end
  local direction = on_ground_plane(x, y)
  if airborne then
    mover:AdjustMoveMent(direction.x, direction.z)
    return
  end
  walk.clear()
  if not steering then
    steering, steered_from = true, body.Transform.Position
  end
  local ahead = body.Transform.Position + direction:Normalized()
  mover:RotateTo(ahead, walk.TURN_RATE)
  if map.is_open ~= nil and not map.is_open(body.Transform.Position + direction:Normalized() * EDGE_AHEAD) then
    mover:StopMove()
    return
  end
  mover:MoveTo(ahead, amount >= RUN_FROM and walk.RUN_SPEED or walk.WALK_SPEED)
end

return steer
