-- The role's leap and glide: Space leaps, and holding Space in the air, or pressing it again, glides; the leap's
-- own state tells when the role is down again.
local walk = require("game.role.walk")

local Time = Engine.Time
local Keyboard, Key = Engine.Keyboard, Engine.Key

local GLIDE_AFTER = 0.25      -- seconds that Space is held in the air before the role glides
local GLIDE_GRAVITY = 0.3     -- share of gravity that pulls a glide down
local GLIDE_DRAG = 2.5        -- with that pull, a glide sinks at about 1.2 units a second
local GLIDE_SPEED = 3         -- units a second forward while gliding

local leap = {}

local actor                   -- the role's body and components, from leap.start
local jump                    -- the leap's settings, once loaded
local airborne, gliding, held_since = false, false, nil

-- Takes the role that a spawn made.
function leap.start(role_actor)
  actor = role_actor
end

-- Takes the leap's settings; until they are there the role cannot leap.
function leap.use(settings)
  jump = settings
end

function leap.airborne()
  return airborne
end

-- Back on the ground, from a leap or a glide.
function leap.land()
  local mover, animator = actor.mover, actor.animator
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
  local mover = actor.mover
  mover:SetGravityMultiplier(GLIDE_GRAVITY)
  mover:SetDrag(GLIDE_DRAG)
  mover.JumpHorizonSpeed = GLIDE_SPEED
  actor.animator:SetBool("glide", true)
end

-- Leaps from the ground, or glides when in the air already.
function leap.press()
  if jump == nil or not actor.alive() then
    return
  end
  if airborne then
    glide()
    return
  end
  actor.stop()
  local mover, animator = actor.mover, actor.animator
  mover.JumpHorizonSpeed = walk.speed()
  airborne, held_since = true, Time.Now
  animator:SetBool("grounded", false)
  animator:SetTrigger("leap")
  mover:Jump(jump)
end

-- One frame's keys: Space leaps, and Space held long enough in the air glides.
function leap.update(keys)
  if keys and Keyboard.WasPressed(Key.Space) then
    leap.press()
  end
  if airborne and not gliding and held_since ~= nil then
    if not (keys and Keyboard.IsDown(Key.Space)) then
      held_since = nil
    elseif Time.Now - held_since >= GLIDE_AFTER then
      glide()
    end
  end
end

return leap
