-- The role's walking: along a path of waypoints over the map to a tapped point, at the strides' speeds, and the pace
-- that the animator shows, which follows how fast the role really goes.
local Time = Engine.Time

local walk = {
  WALK_SPEED = 1.6,           -- units a second of the walking stride
  RUN_SPEED = 3.6,            -- units a second of the running stride
  TURN_RATE = 12,             -- how fast the role turns to where it goes
}

local actor                   -- the role's body and components, from walk.start
local waypoints, next_waypoint = nil, 0
local trip                    -- the walk along the current path: where it began, and how low and high it went
local last_position, speed = nil, 0

-- Takes the role that a spawn made.
function walk.start(role_actor)
  actor = role_actor
end

-- Forgets the path, leaving the role where it is.
function walk.clear()
  waypoints, trip = nil, nil
end

-- How fast the role really goes, in units a second.
function walk.speed()
  return speed
end

-- Walks to the next waypoint of the path, or stands once there are no more.
function walk.on()
  if waypoints == nil then
    return
  end
  next_waypoint = next_waypoint + 1
  local point = waypoints[next_waypoint]
  if point == nil then
    waypoints = nil
    if trip ~= nil then
      local here = actor.body.Transform.Position
      print_log(string.format("role: arrived at %.1f,%.1f,%.1f after %d waypoints, the ground from %.1f to %.1f high",
        here.x, here.y, here.z, #trip.path, trip.low, trip.high))
      trip = nil
    end
    return
  end
  actor.mover:RotateTo(point, walk.TURN_RATE)
  actor.mover:MoveTo(point, walk.RUN_SPEED)
end

-- Walks the role to `point` round what the map's path search goes round, or straight there without one.
function walk.go_to(point)
  -- No path search walks straight there; a search that finds no way leaves the role standing.
  local body, map = actor.body, actor.map
  local path = { point }
  if map.find_path ~= nil then
    path = map.find_path(body.Transform.Position, point)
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
  walk.on()
end

-- The animator follows how fast the role really goes, so that strides keep to the ground at any speed; in the air
-- it shows no stride.
function walk.pace(airborne)
  local here = actor.body.Transform.Position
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
  local animator = actor.animator
  animator:SetFloat("speed", moving)
  animator:SetFloat("walkPace", math.max(0.6, moving / walk.WALK_SPEED))
  animator:SetFloat("runPace", math.max(0.6, moving / walk.RUN_SPEED))
end

return walk
