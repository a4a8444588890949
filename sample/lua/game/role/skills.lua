-- The role's two skills: J (or the HUD's strike button) swings the sword, K (or the bolt button) throws a bolt, each
-- with its cooldown. A skill's animation plays, and its event does the rest.
local events = require("game.events")
local creatures = require("game.creatures")
local leap = require("game.role.leap")

local Vector3, Time = Vector3, Engine.Time
local Keyboard, Key = Engine.Keyboard, Engine.Key

-- What each skill triggers, how long until it can be used again, how long it roots the role, and how hard it hits.
local SKILLS = {
  strike = { trigger = "strike", cooldown = 0.9, rooted = 0.6, damage = 34, reach = 1.9 },
  bolt = { trigger = "cast", cooldown = 1.6, rooted = 0.55, damage = 25, reach = 14 },
}

local skills = {}

local actor                   -- the role's body and components, from skills.start
local rooted_until = 0
local ready_at = { strike = 0, bolt = 0 }

-- Takes the role that a spawn made.
function skills.start(role_actor)
  actor = role_actor
end

-- Whether a skill still holds the role where it stands.
function skills.rooted()
  return Time.Now < rooted_until
end

-- Uses a skill when it is ready: the animation plays, and its event does the rest.
function skills.use(name)
  local skill = SKILLS[name]
  if skill == nil or not actor.alive() or leap.airborne() or Time.Now < ready_at[name] then
    return
  end
  local body, mover = actor.body, actor.mover
  ready_at[name] = Time.Now + skill.cooldown
  rooted_until = Time.Now + skill.rooted
  actor.stop()
  local target = creatures.nearest(body.Transform.Position, body.Transform.Forward, skill.reach + 1.5, 180)
  if target ~= nil then
    local here = body.Transform.Position
    mover:SetRotation(0, math.deg(math.atan2(target.position.x - here.x, target.position.z - here.z)), 0)
  end
  actor.animator:SetTrigger(skill.trigger)
  print_log("role: " .. name)
  events.emit("skill_used", name, skill.cooldown)
end

-- One frame's keys: J strikes, K throws a bolt.
function skills.update(keys)
  if keys and Keyboard.WasPressed(Key.J) then
    skills.use("strike")
  end
  if keys and Keyboard.WasPressed(Key.K) then
    skills.use("bolt")
  end
end

-- Where the sword lands: every creature in reach in front of the role is hit.
function skills.sword_lands()
  local skill = SKILLS.strike
  local body, controller = actor.body, actor.controller
  local here, ahead = body.Transform.Position, body.Transform.Forward
  for _, target in ipairs(creatures.within(here, ahead, skill.reach, 70)) do
    controller:PlayHurtShow("strike", target.body.Transform, target.hurt_point, nil)
    creatures.hit(target, skill.damage)
  end
end

-- The bolt leaves the hand: at the nearest creature ahead in range, or straight ahead into the distance.
function skills.bolt_leaves()
  local skill = SKILLS.bolt
  local body, controller, aim = actor.body, actor.controller, actor.aim
  local here, ahead = body.Transform.Position, body.Transform.Forward
  local target = creatures.nearest(here, ahead, skill.reach, 40)
  if target == nil then
    aim.Transform.Position = here + ahead * 8 + Vector3(0, 1, 0)
    controller:PlayProjectile("bolt", aim.Transform, aim.Transform, nil)
    return
  end
  controller:PlayProjectile("bolt", target.body.Transform, target.hurt_point, function()
    actor.controller:PlayHurtShow("bolt", target.body.Transform, target.hurt_point, nil)
    creatures.hit(target, skill.damage)
  end)
end

return skills
