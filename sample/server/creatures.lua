-- The creatures' state as the stand-in server keeps it: health from 100 down to 0, "alive" at full health, "hurt"
-- below it, "dead" at 0, and "alive" again with full health some seconds after dying. A creature is known from its
-- first hit, so the server needs no list of the map's creatures.
local creatures = {
  MOST_HEALTH = 100,
  REVIVE_SECONDS = 6,
}

local known = {} -- id -> creature
local order = {} -- creatures in the order they were first hit

local function find(id)
  local creature = known[id]
  if creature == nil then
    creature = { id = id, state = "alive", health = creatures.MOST_HEALTH }
    known[id] = creature
    order[#order + 1] = creature
  end
  return creature
end

-- Hits creature `id` for `damage` at time `now`; returns the creature and whether its state changed. A dead creature
-- takes no more harm.
function creatures.hit(id, damage, now)
  local creature = find(id)
  if creature.state == "dead" then
    return creature, false
  end
  creature.health = math.max(0, creature.health - damage)
  if creature.health > 0 then
    creature.state = "hurt"
  else
    creature.state = "dead"
    creature.revival = now + creatures.REVIVE_SECONDS
  end
  return creature, true
end

-- Brings back every creature whose time has come; returns them.
function creatures.revive(now)
  local revived = {}
  for _, creature in ipairs(order) do
    if creature.revival ~= nil and creature.revival <= now then
      creature.revival = nil
      creature.state = "alive"
      creature.health = creatures.MOST_HEALTH
      revived[#revived + 1] = creature
    end
  end
  return revived
end

-- The time of the next revival, or infinity.
function creatures.nextRevival()
  local next = math.huge
  for _, creature in ipairs(order) do
    if creature.revival ~= nil and creature.revival < next then
      next = creature.revival
    end
  end
  return next
end

-- The creatures that are hurt or dead, which a player who joins must hear of.
function creatures.troubled()
  local list = {}
  for _, creature in ipairs(order) do
    if creature.state ~= "alive" then
      list[#list + 1] = creature
    end
  end
  return list
end

return creatures
