-- The creatures of the map: tusked beasts that stand at the map's creature spots and wander a little round them. The
-- role's strikes and bolts tell "creature_hit", and the server answers with "creature_state": a hurt beast blinks
-- and flinches, a dead one falls and dissolves, and one that is alive again fades back in at its spot. A beast that
-- the role comes close to butts it, lightly. When no server answers a hit, the game decides here, the same way, and
-- plays on alone. Over each beast stands its name plate, which shrinks as the camera draws away and is hidden beyond
-- 30 units.
local events = require("game.events")
local assets = require("game.assets")
local blobs = require("game.blobs")

local Vector3, Time = Vector3, Engine.Time
local MoveableObject, ActorRender = Corvane.MoveableObject, Corvane.ActorRender
local MeshSprite, SceneObject, Camera = Corvane.MeshSprite, Engine.SceneObject, Engine.Camera
local UIFollowDistance, Text = Game.UIFollowDistance, Engine.Text

local MOST_HEALTH = 100
local ANSWER_WITHIN = 2       -- seconds that a hit waits for the server before the game decides it here
local RETURN_AFTER = 6        -- seconds that a dead beast stays away, when the game decides here
local WANDER_RADIUS = 2       -- how far a beast strays from its spot
local WANDER_SPEED = 0.9      -- units a second of its stride
local BUTT_REACH = 1.3        -- how close the role must be for a beast to butt it
local BUTT_EVERY = 2.5        -- seconds between two butts of one beast
local BUTT_DAMAGE = 6
local PLATE_HEIGHT = 1.5      -- how high over a beast's feet its name plate stands
local NOISE = "actors/dissolve.png"  -- the dissolve's texture, in the bundle "actors"

local creatures = {}

local herd = {}               -- by id, from 1
local noise                   -- the dissolve's texture
local offline = false
local said_offline = false
local deciding = false        -- the state being told is decided here, not by the server
local waiting = {}            -- id -> { due = time, damage = sum } of hits that the server has not answered

-- Spots for a map that names none: a loose row ahead of where the role starts.
local function fallback_spots(map)
  local start = map.spawn_point
  return { start + Vector3(-2.2, 0, 4.2), start + Vector3(0, 0, 5), start + Vector3(2.2, 0, 4.2) }
end

local function living(beast)
  return beast.state ~= "dead"
end

-- The living beasts within `range` of `from` and within `half_angle` degrees of `forward`, nearest first.
function creatures.within(from, forward, range, half_angle)
  local found = {}
  local flat = Vector3(forward.x, 0, forward.z):Normalized()
  local least = math.cos(math.rad(half_angle))
  for _, beast in ipairs(herd) do
    local there = beast.body.Transform.Position
    beast.position = there
    local to = Vector3(there.x - from.x, 0, there.z - from.z)
    local distance = to:Magnitude()
    if living(beast) and distance <= range and (distance < 0.01 or Vector3.Dot(to / distance, flat) >= least) then
      beast.distance = distance
      found[#found + 1] = beast
    end
  end
  table.sort(found, function(a, b) return a.distance < b.distance end)
  return found
end

function creatures.nearest(from, forward, range, half_angle)
  return creatures.within(from, forward, range, half_angle)[1]
end

-- Tells the server of the hit, or decides it here when the game plays alone.
function creatures.hit(beast, damage)
  if not living(beast) then
    return
  end
  print_log("creatures: creature_hit " .. beast.id .. " for " .. damage)
  if offline then
    events.emit("creature_hit", beast.id, damage)
    creatures.decide(beast.id, damage)
    return
  end
  -- The hit waits before it is told, since an answer may come while it is being told.
  local pending = waiting[beast.id]
  if pending == nil then
    waiting[beast.id] = { due = Time.Now + ANSWER_WITHIN, damage = damage }
  else
    pending.damage = pending.damage + damage
  end
  events.emit("creature_hit", beast.id, damage)
end

local function tell(id, state, health)
  deciding = true
  events.emit("creature_state", id, state, health)
  deciding = false
end

-- The game's own ruling of a hit, as the server rules: the damage comes off the health, at none the beast dies, and
-- a while later it is back with all its health.
function creatures.decide(id, damage)
  local beast = herd[id]
  if beast == nil or not living(beast) then
    return
  end
  local health = math.max(0, beast.health - damage)
  tell(id, health > 0 and "hurt" or "dead", health)
  if health == 0 then
    coroutine.start(function()
      coroutine.wait(RETURN_AFTER)
      tell(id, "alive", MOST_HEALTH)
    end)
  end
end

local function fall(beast)
  beast.mover:StopMove()
  beast.animator:SetFloat("speed", 0)
  beast.animator:SetTrigger("die")
  local fell = beast.falls + 1
  beast.falls = fell
  coroutine.start(function()
    coroutine.wait(0.7)
    if beast.falls == fell and beast.state == "dead" and noise ~= nil then
      beast.look:PlayDissolveEffect(noise)
      print_log("creatures: " .. beast.id .. " dissolves")
    end
  end)
end

local function rise(beast)
  beast.look:StopAllRenderEffects()
  beast.mover:SetPosition(beast.spot)
  beast.animator:SetTrigger("revive")
  beast.look:PlayFadeEffect(true, 0.8, nil)
end

-- What a beast shows of its state, from the server or from the game's own ruling.
local function on_state(id, state, health)
  local beast = herd[id]
  if beast == nil then
    return
  end
  if not deciding then
    waiting[id] = nil
    offline = false
  end
  local was = beast.state
  beast.state, beast.health = state, health
  if state ~= was or state == "hurt" then
    print_log("creatures: " .. id .. " " .. state .. ", " .. health .. " health")
  end
  if state == "hurt" and was ~= "dead" then
    beast.look:PlayBlinkEffect()
    beast.animator:SetTrigger("hurt")
  elseif state == "dead" and was ~= "dead" then
    fall(beast)
  elseif state == "alive" and was == "dead" then
    rise(beast)
  end
end

-- Hits that waited too long: from now on the game decides here, and says so once.
local function answer_late_hits()
  for id, pending in pairs(waiting) do
    if Time.Now >= pending.due then
      waiting[id] = nil
      if not offline then
        offline = true
        if not said_offline then
          said_offline = true
          print_log("creatures: no server answered; playing offline")
        end
      end
      creatures.decide(id, pending.damage)
    end
  end
end

local function wander(beast)
  if Time.Now < beast.wander_at then
    return
  end
  beast.wander_at = Time.Now + 3 + math.random() * 4
  local angle, distance = math.random() * 2 * math.pi, math.random() * WANDER_RADIUS
  local point = beast.spot + Vector3(math.cos(angle) * distance, 0, math.sin(angle) * distance)
  beast.mover:RotateTo(point, 5)
  beast.mover:MoveTo(point, WANDER_SPEED)
  beast.animator:SetFloat("speed", WANDER_SPEED)
end

-- A beast that the role comes close to turns and butts it; the blow lands at the butt's event.
local function butt(beast, target)
  local gap = Vector3.Distance(beast.body.Transform.Position, target.Transform.Position)
  if gap > BUTT_REACH or Time.Now < beast.butt_at then
    return false
  end
  beast.butt_at = Time.Now + BUTT_EVERY
  beast.mover:StopMove()
  beast.animator:SetFloat("speed", 0)
  beast.mover:RotateTo(target.Transform.Position, 10)
  beast.animator:SetTrigger("butt")
  return true
end

local function place(id, spot)
  local body = assets.spawn("art", "art/role/beast.prefab")
  if body == nil then
    return
  end
  body.Transform.Position = spot
  body.Name = "Beast " .. id
  local beast = {
    id = id, body = body, spot = spot, health = MOST_HEALTH, state = "alive", falls = 0,
    mover = body:Get(typeof(MoveableObject)), animator = body:Get(typeof(Engine.Animator)),
    look = body:Get(typeof(ActorRender)), hurt_point = body.Transform:Find("HurtPoint"),
    wander_at = Time.Now + math.random() * 3, butt_at = 0,
  }
  beast.look:SetMaterialQuality(2)
  beast.mover:SetPosition(spot)
  beast.mover:SetRotation(0, math.random() * 360, 0)
  beast.mover:SetMoveCallback(function(result)
    beast.animator:SetFloat("speed", 0)
  end)
  beast.animator:ListenEvent("butt", function()
    local role = require("game.role")
    local target = role.body()
    if target ~= nil and Vector3.Distance(body.Transform.Position, target.Transform.Position) <= BUTT_REACH + 0.4 then
      role.hurt(BUTT_DAMAGE)
    end
  end)
  -- Where the sun's shadows are mapped the beasts cast theirs; where they are not, a blob shadow stands in, as the
  -- quality's budget of them allows. A projected shadow each, a light camera and a projector a beast, made the Low
  -- frame dearer than the High one.
  blobs.add(body, id)
  beast.plate = assets.spawn("ui", "ui/hud/plate.prefab")
  if beast.plate ~= nil then
    local label = beast.plate.Transform:Find("Label")
    beast.label = label.SceneObject:Get(typeof(UIFollowDistance))
    beast.label.TargetTransform = body.Transform
    label:Find("Name").SceneObject:Get(typeof(Text)).Text = body.Name
  end
  herd[id] = beast
end

-- A gem drawn as a mesh in the world, standing over the beast nearest the role and turned to the camera.
local MARKER_HEIGHT = 1.8
local marker

local function make_marker()
  if marker ~= nil and not IsMissing(marker) then
    return
  end
  local sprite = assets.load("ui", "ui/hud/items/gem.asset", Engine.Sprite)
  if sprite == nil then
    return
  end
  local object = SceneObject("Beast Marker")
  object.Transform.LocalScale = Vector3(2, 2, 2)
  marker = object:Add(typeof(MeshSprite))
  marker.sprite = sprite
end

local function mark_nearest(from)
  if marker == nil or IsMissing(marker) then
    return
  end
  local nearest, best = nil, math.huge
  for _, beast in ipairs(herd) do
    if living(beast) and not IsMissing(beast.body) then
      local distance = Vector3.Distance(beast.body.Transform.Position, from)
      if distance < best then
        nearest, best = beast, distance
      end
    end
  end
  local object = marker.SceneObject
  object:SetActive(nearest ~= nil)
  if nearest == nil then
    return
  end
  object.Transform.Position = nearest.body.Transform.Position + Vector3(0, MARKER_HEIGHT, 0)
  local camera = Camera.Main
  if camera ~= nil then
    object.Transform.Rotation = camera.Transform.Rotation
  end
end

-- Holds a plate over its beast, turned as the camera is so that it faces it; a dead beast shows none.
local function hold_plate(beast, camera)
  local plate = beast.plate
  if plate == nil or IsMissing(plate) then
    return
  end
  local shown = living(beast)
  if plate.ActiveSelf ~= shown then
    plate:SetActive(shown)
  end
  if shown then
    plate.Transform.Position = beast.body.Transform.Position + Vector3(0, PLATE_HEIGHT, 0)
    if camera ~= nil then
      plate.Transform.Rotation = camera.Transform.Rotation
    end
  end
end

-- Puts a beast on each of the map's creature spots; called again when the map was loaded anew, since the beasts
-- lived in the old one. Runs inside a coroutine.
local listening = false
function creatures.start(map)
  herd = {}
  noise = assets.load("actors", NOISE, Engine.Texture2D)
  blobs.start(assets.load("actors", "actors/blob.mat", Engine.Material))
  local spots = map.creature_spots
  if spots == nil or #spots == 0 then
    spots = fallback_spots(map)
  end
  for id, spot in ipairs(spots) do
    place(id, spot)
  end
  make_marker()
  if not listening then
    listening = true
    events.on("creature_state", on_state)
    events.on("texture_reloaded", function(path, texture)
      if path == NOISE then
        noise = texture
      end
    end)
  end
end

-- The bodies of the beasts that stand on the map now, in order.
function creatures.bodies()
  local bodies = {}
  for _, beast in ipairs(herd) do
    if living(beast) and not IsMissing(beast.body) then
      bodies[#bodies + 1] = beast.body
    end
  end
  return bodies
end

-- Called each frame by the start script.
function creatures.update()
  answer_late_hits()
  local target = require("game.role").body()
  local camera = Camera.Main
  if target ~= nil then
    mark_nearest(target.Transform.Position)
  end
  for _, beast in ipairs(herd) do
    if living(beast) and not IsMissing(beast.body) then
      if target == nil or not butt(beast, target) then
        wander(beast)
      end
    end
    hold_plate(beast, camera)
  end
end

return creatures
