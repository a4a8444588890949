-- The player's role: a wanderer with a sword. It goes where the ground is tapped, round what the map's path search
-- goes round; it walks or runs by the HUD's stick and by W A S D or the arrows, as the camera looks; Space leaps, and
-- holding Space in the air, or pressing it again, glides. J (or the HUD's strike button) swings the sword, K (or the
-- bolt button) throws a bolt, each with its cooldown. Creatures that come close strike back, lightly. Each way of
-- moving and fighting is a file under game/role; this one spawns the role, wires what it hears, and keeps its health.
local events = require("game.events")
local assets = require("game.assets")
local actors = require("game.actors")
local walk = require("game.role.walk")
local steer = require("game.role.steer")
local leap = require("game.role.leap")
local skills = require("game.role.skills")
local looks = require("game.role.looks")

local SceneObject, EngineObject = Engine.SceneObject, Engine.EngineObject
local Camera = Engine.Camera
local MoveableObject, CameraFollow, ActorController, ActorRender, AttachObject =
  Corvane.MoveableObject, Corvane.CameraFollow, Corvane.ActorController, Corvane.ActorRender, Corvane.AttachObject
local QingGongState = Corvane.QingGongState
local SwayLink, RoleType = Corvane.SwayLink, Corvane.RoleType

local MOST_HEALTH = 100
local REVIVE_AFTER = 3        -- seconds that the role lies fallen
local RIPPLE_TIME = 0.8       -- seconds that the screen ripples as the role falls

-- What the mover's move callback tells: a waypoint reached, or a step too high for walking, which ends the path (a
-- leap may take it).
local MOVE_ARRIVED, MOVE_BLOCKED = 1, 2

-- The leap's states, as the mover's state callback tells them, by the words the log gives them.
local LEAP_STATE_NAMES = {
  [QingGongState.Up] = "up",
  [QingGongState.Down] = "down",
  [QingGongState.ReadyToGround] = "ready",
  [QingGongState.OnGround] = "landed",
  [QingGongState.Stop] = "stopped",
}

local role = {}

local body, mover, animator, controller, look
local aim
local the_map
local health = MOST_HEALTH
local dead = false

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
  walk.clear()
  steer.release()
  mover:StopMove()
  mover:StopRotate()
end

-- Walks the role to `point` round what the map's path search goes round, or straight there without one.
function role.go_to(point)
  if not alive() or leap.airborne() then
    return
  end
  walk.go_to(point)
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

-- The screen ripples as the role falls: the main camera's wave spreads from nothing to its end, then goes off.
local function ripple()
  local camera = Camera.Main
  local wave = camera ~= nil and camera.SceneObject:Get(typeof(Corvane.QvWaveEffect)) or nil
  if wave == nil then
    return
  end
  coroutine.start(function()
    local started = Engine.Time.Now
    wave.waveStrength = 0
    wave.Enabled = true
    local spread = 0
    while spread < 1 and not IsMissing(wave) do
      coroutine.step()
      spread = math.min(1, (Engine.Time.Now - started) / RIPPLE_TIME)
      wave.waveStrength = spread
    end
    if not IsMissing(wave) then
      wave.Enabled = false
    end
  end)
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
    if not leap.airborne() then
      animator:SetTrigger("hurt")
    end
    return
  end
  dead = true
  stop()
  animator:SetTrigger("die")
  ripple()
  print_log("role: fell")
  coroutine.start(function()
    coroutine.wait(REVIVE_AFTER)
    revive()
  end)
end

local function listen()
  mover:SetMoveCallback(function(result)
    if result == MOVE_ARRIVED then
      walk.on()
    elseif result == MOVE_BLOCKED then
      walk.clear()
      print_log("role: a step too high ends the path")
    end
  end)
  mover:SetStateChangeCallBack(function(state)
    if LEAP_STATE_NAMES[state] ~= nil then
      print_log("leap: " .. LEAP_STATE_NAMES[state])
    end
    if state == QingGongState.OnGround or state == QingGongState.Stop then
      leap.land()
    end
  end)
  animator:ListenEvent("strike", function() skills.sword_lands() end)
  animator:ListenEvent("cast", function() skills.bolt_leaves() end)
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
  events.on("move_input", steer.hold)
  events.on("skill_press", function(skill)
    if skill == "leap" then
      leap.press()
    else
      skills.use(skill)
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

-- The scarf swings with the body: its spring bones find the chain from "Bone071" below the rig root "Bip001". Steps
-- at 60 a second; a little damping, a weak pull back to the pose, half the body's own movement passed on, and a
-- light gravity, so that it streams behind a run and settles when the role stands.
local function sway()
  local link = body:Get(typeof(SwayLink))
  if link ~= nil then
    link:InitSwayLink(RoleType.Man, 60, 0.1, 0.06, 0.1, 0.5, 0.02, 0, -0.002, 0, 0, 0, 0)
  end
end

-- Puts the role at the map's start, with the follow camera behind it; called again when the map was loaded anew,
-- since the role lived in the old one. Runs inside a coroutine.
function role.spawn(map)
  the_map = map
  if not IsMissing(aim) then
    EngineObject.Destroy(aim)
  end
  walk.clear()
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
  looks.apply(body)
  mover.enableQingGong = true
  mover:SetPosition(map.spawn_point)
  aim = SceneObject("Bolt Aim")
  -- What every part of the role works on; each part takes it anew with each body.
  local actor = {
    body = body, mover = mover, animator = animator, controller = controller, aim = aim, camera = Camera.Main,
    map = map, alive = alive, stop = stop,
  }
  walk.start(actor)
  steer.start(actor)
  leap.start(actor)
  skills.start(actor)
  local rig = SceneObject.Find("Camera Rig")
  if rig ~= nil then
    local follow = rig:Get(typeof(CameraFollow))
    follow.Target = body.Transform
    follow.AutoRotation = true
  end
  listen()
  listen_once()
  arm()
  sway()
  actors.cast_shadow(body, actors.bone(body.Transform, "Hips"), 1.2)
  leap.use(assets.load("data", "data/leap.asset", Corvane.ActorQingGongObject))
  events.emit("role_health", health, MOST_HEALTH)
end

-- Called each frame by the start script.
function role.update()
  -- Between an old map's end and the new one's role there is no body.
  if IsMissing(body) then
    return
  end
  walk.pace(leap.airborne())
  if not alive() then
    return
  end
  local keys = not steer.typing()
  leap.update(keys)
  skills.update(keys)
  if not skills.rooted() then
    steer.update(keys, leap.airborne())
  end
end

return role
