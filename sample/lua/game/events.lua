-- The game's message board: one part of the game tells of something by name, and whoever listens hears it, so that
-- the map, the role, the creatures, the HUD and the server link need not know one another.
--
-- Names in use:
--   "map_progress" (fraction)            the map is loading, 0 to 1
--   "map_ready" (map)                    the map is up; its spawn point and creature spots are known
--   "role_health" (health, most)         the role was hurt or healed; told at "playing" too, since the HUD starts
--                                        after the role and shows a dash until it hears one
--   "skill_used" (skill, cooldown)       the role used a skill; the HUD greys its button for the cooldown
--   "skill_press" (skill)                a skill button was pressed: "strike" (the sword), "bolt" or "leap"
--   "move_input" (x, y)                  the movement stick's pull, -1 to 1 each way (y forward), every frame it is
--                                        held, and (0, 0) once when let go
--   "chat_send" (text)                   the player typed a line
--   "chat_command" (text)                in a development run, the player typed a line that begins with "/": a
--                                        command of the GM window's kind, not a line for the others
--   "texture_reloaded" (path, texture)   a developer command loaded the texture at `path` afresh; the old one is gone
--   "chat" (sender, text)                a line of chat arrived from the server
--   "chat_typing" (typing)               the chat's field took the keyboard (true) or gave it back (false); the
--                                        letters typed meanwhile are the line's, not the role's keys
--   "creature_state" (id, state, health) the server tells a creature's state: "alive", "hurt", "dead"
--   "creature_hit" (id, damage)          the role hit creature id (its place in the map's creature spots, from 1);
--                                        the server decides what follows
--   "playing" ()                         everything is up and the frame updates run
local events = {}

local listeners = {}

-- Calls `listener(...)` each time `name` is told, until `events.off` with the same two.
function events.on(name, listener)
  local list = listeners[name]
  if list == nil then
    list = {}
    listeners[name] = list
  end
  list[#list + 1] = listener
end

function events.off(name, listener)
  local list = listeners[name]
  if list == nil then
    return
  end
  for i = #list, 1, -1 do
    if list[i] == listener then
      table.remove(list, i)
    end
  end
end

-- Tells every listener of `name`; one that fails is logged and the others still hear it.
function events.emit(name, ...)
  local list = listeners[name]
  if list == nil then
    return
  end
  for i = 1, #list do
    local ok, fault = pcall(list[i], ...)
    if not ok then
      print_error("event " .. name .. ": " .. tostring(fault))
    end
  end
end

return events
