-- The player's role: a wanderer with a sword. It goes where the ground is tapped, round what the map's path search
-- goes round; it walks or runs by the HUD's stick and by W A S D or the arrows, as the camera looks; Space leaps, and
-- holding Space in the air, or pressing it again, glides. J (or the HUD's strike button) swings the sword, K (or the
-- bolt button) throws a bolt, each with its cooldown. Creatures that come close strike back, lightly.
local events = require("game.events")
local assets = require("game.assets")
local actors = require("game.actors")
local creatures = require("game.creatures")

local SceneObject, EngineObject, Vector3, Time = Engine.SceneObject, Engine.EngineObject, Vector3, Engine.Time
local Keyboard, Key, Camera = Engine.Keyboard, Engine.Key, Engine.Camera
local MoveableObject, CameraFollow, ActorController, ActorRender, AttachObject =
  Corvane.MoveableObject, Corvane.CameraFollow, Corvane.ActorController, Corvane.ActorRender, Corvane.AttachObject

local WALK_SPEED = 1.6        -- units a second of the walking stride
local RUN_SPEED = 3.6         -- units a second of the running stride
local RUN_FROM = 0.7          -- how far the stick goes over before the role runs
local TURN_RATE = 12          -- how fast it turns to where it goes
local EDGE_AHEAD = 0.5        -- how far ahead the stick and the keys look for ground that may not be walked on
local GLIDE_AFTER = 0.25      -- seconds that Space is held in the air before the role glides
local GLIDE_GRAVITY = 0.3     -- share of gravity that pulls a glide down
local GLIDE_DRAG = 2.5        -- with that pull, a glide sinks at about 1.2 units a second
local GLIDE_SPEED = 3         -- units a second forward while gliding
local MOST_HEALTH = 100
local REVIVE_AFTER = 3        -- seconds that the role lies fallen

-- The two skills: what they trigger, how long until they can be used again, and how hard they hit.
local SKILLS = {
  strike = { trigger = "strike", cooldown = 0.9, rooted = 0.6, damage = 34, reach = 1.9 },
  bolt = { trigger = "cast", cooldown = 1.6, rooted = 0.55, damage = 25, reach = 14 },
}

local state_names = { [1] = "up", [2] = "down", [3] = "ready", [4] = "landed", [5] = "stopped" }

local role = {}

local body, mover, animator, controller, look, camera
local the_map
local leap_jump
local waypoints, next_waypoint = nil, 0
local steering = false
local stick_x, stick_y, stick_frame = 0, 0, -1
local airborne, gliding, held_since = false, false, nil
local rooted_until = 0
local ready_at = { strike = 0, bolt = 0 }
local health = MOST_HEALTH
local dead = false
local last_position, speed = nil, 0
local aim
local trip                    -- the walk along the current path: where it began, and how low and high it went
local steered_from            -- where steering by the stick or the keys began

-- The role, once spawned and while its map stands, for the creatures that strike back.
function role.body()
  if body ~= nil and IsMissing(body) then
    return nil
  end
  return body
end

-- A body that went with its map (a reload takes it before the next one comes) is no body.
local function alive()
  return body ~= nil and not IsMissing(body) and not dead
end

local function stop()
  waypoints, trip = nil, nil
  steering = false
  mover:StopMove()
  mover:StopRotate()
end

-- Walks to the next waypoint of the path, or stands once there are no more.
local function walk_on()
  if waypoints == nil then
    return
  end
  next_waypoint = next_waypoint + 1
  local point = waypoints[next_waypoint]
  if point == nil then
    waypoints = nil
    if trip ~= nil then
      local here = body.Transform.Position
      print_log(string.format("role: arrived at %.1f,%.1f,%.1f after %d waypoints, the ground from %.1f to %.1f high",
        here.x, here.y, here.z, #trip.path, trip.low, trip.high))
      trip = nil
    end
    return
  end
  mover:RotateTo(point, TURN_RATE)
  mover:MoveTo(point, RUN_SPEED)
end

-- Walks the role to `point` round what the map's path search goes round, or straight there without one.
function role.go_to(point)
  if not alive() or airborne then
    return
  end
  -- No path search walks straight there; a search that finds no way leaves the role standing.
  local path = { point }
  if the_map.find_path ~= nil then
    path = the_map.find_path(body.Transform.Position, point)
  end
  if path == nil or #path == 0 then
    print_log(string.format("role: no way to %.1f,%.1f", point.x, point.z))
    return
  end
  local here = body.Transform.Position
  print_log(string.format("role: path of %d waypoints from %.1f,%.1f to %.1f,%.1f",
    #path, here.x, here.z, point.x, point.z))
  trip = { path = path, low = here.y, high = here.y }
  waypoints, next_waypoint = path, 0
  walk_on()
end

-- Keys go to a text field of the HUD while one has the focus, not to the role.
local function typing()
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
  local view = camera ~= nil and camera.Transform or body.Transform
  local forward, right = view.Forward, view.Right
  forward = Vector3(forward.x, 0, forward.z):Normalized()
  right = Vector3(right.x, 0, right.z):Normalized()
  return right * x + forward * y
end

local function steer(keys)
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
  waypoints, trip = nil, nil
  if not steering then
    steering, steered_from = true, body.Transform.Position
  end
  local ahead = body.Transform.Position + direction:Normalized()
  mover:RotateTo(ahead, TURN_RATE)
  -- The stick and the keys steer round nothing: at the edge of water or an obstacle the role turns but stays.
  if the_map.is_open ~= nil and not the_map.is_open(body.Transform.Position + direction:Normalized() * EDGE_AHEAD) then
    mover:StopMove()
    return
  end
  mover:MoveTo(ahead, amount >= RUN_FROM and RUN_SPEED or WALK_SPEED)
end

-- The animator follows how fast the role really goes, so that strides keep to the ground at any speed.
local function pace()
  local here = body.Transform.Position
  if last_position ~= nil and Time.UnscaledDelta > 0 then
    local dx, dz = here.x - last_position.x, here.z - last_position.z
    local now = math.sqrt(dx * dx + dz * dz) / Time.UnscaledDelta
    speed = speed + (now - speed) * math.min(1, Time.UnscaledDelta * 12)
  end
  last_position = here
  if trip ~= nil then
    trip.low, trip.high = math.min(trip.low, here.y), math.max(trip.high, here.y)
  end
  local moving = airborne and 0 or speed
  animator:SetFloat("speed", moving)
  animator:SetFloat("walkPace", math.max(0.6, moving / WALK_SPEED))
  animator:SetFloat("runPace", math.max(0.6, moving / RUN_SPEED))
end

local function land()
  airborne, gliding, held_since = false, false, nil
  mover:SetGravityMultiplier(1)
  mover:SetDrag(0)
  animator:SetBool("glide", false)
  animator:SetBool("grounded", true)
end

local function glide()
  if gliding then
    return
  end
  gliding = true
  print_log("role: glide")
  mover:SetGravityMultiplier(GLIDE_GRAVITY)
  mover:SetDrag(GLIDE_DRAG)
  mover.JumpHorizonSpeed = GLIDE_SPEED
  animator:SetBool("glide", true)
end

local function leap()
  if leap_jump == nil or not alive() then
    return
  end
  if airborne then
    glide()
    return
  end
  stop()
  mover.JumpHorizonSpeed = speed
  airborne, held_since = true, Time.Now
  animator:SetBool("grounded", false)
  animator:SetTrigger("leap")
  mover:Jump(leap_jump)
end

-- Uses a skill when it is ready: the animation plays, and its event does the rest.
local function use(name)
  local skill = SKILLS[name]
  if skill == nil or not alive() or airborne or Time.Now < ready_at[name] then
    return
  end
  ready_at[name] = Time.Now + skill.cooldown
  rooted_until = Time.Now + skill.rooted
  stop()
  local target = creatures.nearest(body.Transform.Position, body.Transform.Forward, skill.reach + 1.5, 180)
  if target ~= nil then
    local here = body.Transform.Position
    mover:SetRotation(0, math.deg(math.atan2(target.position.x - here.x, target.position.z - here.z)), 0)
  end
  animator:SetTrigger(skill.trigger)
  print_log("role: " .. name)
  events.emit("skill_used", name, skill.cooldown)
end

-- Where the sword lands: every creature in reach in front of the role is hit.
local function sword_lands()
  local skill = SKILLS.strike
  local here, ahead = body.Transform.Position, body.Transform.Forward
  for _, target in ipairs(creatures.within(here, ahead, skill.reach, 70)) do
    controller:PlayHurtShow("strike", target.body.Transform, target.hurt_point, nil)
    creatures.hit(target, skill.damage)
  end
end

-- The bolt leaves the hand: at the nearest creature ahead in range, or straight ahead into the distance.
local function bolt_leaves()
  local skill = SKILLS.bolt
  local here, ahead = body.Transform.Position, body.Transform.Forward
  local target = creatures.nearest(here, ahead, skill.reach, 40)
  if target == nil then
    aim.Transform.Position = here + ahead * 8 + Vector3(0, 1, 0)
    controller:PlayProjectile("bolt", aim.Transform, aim.Transform, nil)
    return
  end
  controller:PlayProjectile("bolt", target.body.Transform, target.hurt_point, function()
    controller:PlayHurtShow("bolt", target.body.Transform, target.hurt_point, nil)
    creatures.hit(target, skill.damage)
  end)
end

local function revive()
  dead = false
  health = MOST_HEALTH
  look:StopAllRenderEffects()
  mover:SetPosition(the_map.spawn_point)
  animator:SetTrigger("revive")
  look:PlayFadeEffect(true, 0.8, nil)
  events.emit("role_health", health, MOST_HEALTH)
end

-- A blow from a creature: the role blinks and flinches, and at no health falls and rises again at the start.
function role.hurt(damage)
  if not alive() then
    return
  end
  health = math.max(0, health - damage)
  events.emit("role_health", health, MOST_HEALTH)
  look:PlayBlinkEffect()
  if health > 0 then
    if not airborne then
      animator:SetTrigger("hurt")
    end
    return
  end
  dead = true
  stop()
  animator:SetTrigger("die")
  print_log("role: fell")
  coroutine.start(function()
    coroutine.wait(REVIVE_AFTER)
    revive()
  end)
end

local function listen()
  -- 1: a waypoint reached; 2: a step too high for walking, which ends the path (a leap may take it).
  mover:SetMoveCallback(function(result)
    if result == 1 then
      walk_on()
    elseif result == 2 then
      waypoints, trip = nil, nil
      print_log("role: a step too high ends the path")
    end
  end)
  mover:SetStateChangeCallBack(function(state)
    if state_names[state] ~= nil then
      print_log("leap: " .. state_names[state])
    end
    if state == 4 or state == 5 then
      land()
    end
  end)
  animator:ListenEvent("strike", function() sword_lands() end)
  animator:ListenEvent("cast", function() bolt_leaves() end)
  local taps = Corvane.ClickManager.Instance
  if taps ~= nil then
    taps:ListenClickGround(function(hit) role.go_to(hit.Point) end)
  end
end

-- What the role hears whichever body it has: the HUD's stick and skill buttons, and the start of play.
local listening = false
local function listen_once()
  if listening then
    return
  end
  listening = true
  events.on("move_input", function(x, y)
    stick_x, stick_y, stick_frame = x, y, Time.FrameCount
  end)
  events.on("skill_press", function(skill)
    if skill == "leap" then
      leap()
    else
      use(skill)
    end
  end)
  -- The HUD starts after the role: it hears the health once everything is up.
  events.on("playing", function() events.emit("role_health", health, MOST_HEALTH) end)
end

-- Binds the sword to the right hand by the bone's name, so that it follows whatever the skeleton does.
local function arm()
  local sword = assets.spawn("art", "art/role/sword.prefab")
  local hand = actors.bone(body.Transform, "Hand.R")
  if sword == nil or hand == nil then
    return
  end
  sword:Get(typeof(AttachObject)):SetAttached(hand)
end

-- Puts the role at the map's start, with the follow camera behind it; called again when the map was loaded anew,
-- since the role lived in the old one. Runs inside a coroutine.
function role.spawn(map)
  the_map = map
  if not IsMissing(aim) then
    EngineObject.Destroy(aim)
  end
  waypoints, trip = nil, nil
  body = assets.spawn("art", "art/role/wanderer.prefab")
  if body == nil then
    return
  end
  body.Transform.Position = map.spawn_point
  body.Name = "Role"
  mover = body:Get(typeof(MoveableObject))
  animator = body:Get(typeof(Engine.Animator))
  controller = body:Get(typeof(ActorController))
  look = body:Get(typeof(ActorRender))
  look:SetMaterialQuality(2)
  mover.enableQingGong = true
  mover:SetPosition(map.spawn_point)
  aim = SceneObject("Bolt Aim")
  camera = Camera.Main
  local rig = SceneObject.Find("Camera Rig")
  if rig ~= nil then
    local follow = rig:Get(typeof(CameraFollow))
    follow.Target = body.Transform
    follow.AutoRotation = true
  end
  listen()
  listen_once()
  arm()
  actors.cast_shadow(body.Name, actors.bone(body.Transform, "Hips"), 1.2)
  leap_jump = assets.load("data", "data/leap.asset", Corvane.ActorQingGongObject)
  events.emit("role_health", health, MOST_HEALTH)
end

-- Called each frame by the start script.
function role.update()
  -- Between an old map's end and the new one's role there is no body.
  if IsMissing(body) then
    return
  end
  pace()
  if not alive() then
    return
  end
  local keys = not typing()
  if keys and Keyboard.WasPressed(Key.Space) then
    leap()
  end
  if airborne and not gliding and held_since ~= nil then
    if not (keys and Keyboard.IsDown(Key.Space)) then
      held_since = nil
    elseif Time.Now - held_since >= GLIDE_AFTER then
      glide()
    end
  end
  if keys and Keyboard.WasPressed(Key.J) then
    use("strike")
  end
  if keys and Keyboard.WasPressed(Key.K) then
    use("bolt")
  end
  if Time.Now >= rooted_until then
    steer(keys)
  end
end

return role
