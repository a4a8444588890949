-- The sample's stand-in game server: chat and the creatures' state for every game on this machine, so that the
-- sample plays whole with nothing else running. run.sh starts it beside the game with
--
--   corvane script server/server.lua --settings settings.json [--settings FILE] [--host HOST] [--port PORT]
--                                    [--revive SECONDS] [--watch-input] [--ready FILE]
--
-- It serves net.host and net.port of the game's settings (127.0.0.1 and 29517 unless they say otherwise), and only on
-- this machine: with a host elsewhere, or none, it starts nothing. --port 0 takes any free port. With --watch-input it
-- stops as soon as its standard input ends; run.sh makes that a pipe that only the game holds, so the server ends
-- with the game, however the game ended. With --ready it writes one line to FILE once it has settled: listening,
-- standing by, or not serving and why.
--
-- What it speaks, over TCP: frames of a 4-byte little-endian payload length and the payload. A payload is a 2-byte
-- little-endian message code and a JSON object:
--
--   code  name      direction          body
--   1     welcome   server -> client   { name, text }       sent once on joining: the name chat shows for this
--                                                           player, and a greeting line
--   2     chat      client -> server   { text }             a line the player typed
--         chat      server -> client   { sender, text }     a line relayed to every client, its sender's too
--   3     hit       client -> server   { id, damage }       the player hit creature `id` (a text or a whole number)
--                                                           for `damage` (a number above 0)
--   4     creature  server -> client   { id, state, health } a creature's state, "alive", "hurt" or "dead", told to
--                                                           every client when it changes, and to a client that joins
--                                                           for every creature that is not "alive"
--   5     ping      client -> server   any object
--   6     pong      server -> client   the ping's object, sent back at once
--
-- A creature is known from its first hit and starts with 100 health. At 0 it is "dead", and "alive" again with full
-- health a few seconds later. A client that sends something else than the above (a frame over 64 KiB, a body that is
-- no JSON object, an unknown code, a field of the wrong kind) is dropped; the others play on.
local socket = require("socket")
local cjson = require("cjson.safe")

local creatures = require("creatures")

local DEFAULT_HOST, DEFAULT_PORT = "127.0.0.1", 29517
local MAX_FRAME = 64 * 1024
local MAX_QUEUED = 1024 * 1024 -- bytes waiting for a client that reads too slowly; past that, it is dropped
local STANDBY_SECONDS = 0.5 -- how often a server that stands by tries for the port
local PROBE_SECONDS = 1 -- how long a server already on the port has to greet

local WELCOME, CHAT, HIT, CREATURE, PING, PONG = 1, 2, 3, 4, 5, 6

local function say(text)
  print("server: " .. text)
end

local readyFile -- from --ready

-- Says how the server has settled: listening, standing by, or not serving and why. With --ready, the first such line
-- also goes to that file, for whoever waits for the server before starting the game.
local function settle(text)
  if readyFile ~= nil then
    local file = io.open(readyFile, "w")
    if file ~= nil then
      file:write(text, "\n")
      file:close()
    end
    readyFile = nil
  end
  say(text)
end

-- The command line ------------------------------------------------------------------------------------------------

local function readSettings(path, into)
  local file, fault = io.open(path, "rb")
  if file == nil then
    return nil, fault
  end
  local text = file:read("*a")
  file:close()
  local settings, why = cjson.decode(text)
  if type(settings) ~= "table" then
    return nil, path .. " is not plain JSON (" .. tostring(why) .. ")"
  end
  local function find(key)
    if settings["net." .. key] ~= nil then
      return settings["net." .. key]
    end
    return type(settings.net) == "table" and settings.net[key] or nil
  end
  into.host = find("host") or into.host
  into.port = find("port") or into.port
  return true
end

local function readOptions(words)
  local options = { host = DEFAULT_HOST, port = DEFAULT_PORT, revive = creatures.REVIVE_SECONDS }
  local i = 1
  while i <= #words do
    local word, value = words[i], words[i + 1]
    local taken = 2
    if word == "--watch-input" then
      options.watch, taken = true, 1
    elseif value == nil then
      return nil, word .. " wants a value"
    elseif word == "--settings" then
      local ok, fault = readSettings(value, options)
      if not ok then
        return nil, fault
      end
    elseif word == "--host" then
      options.host = value
    elseif word == "--port" then
      options.port = value
    elseif word == "--revive" then
      options.revive = tonumber(value)
    elseif word == "--ready" then
      options.ready = value
    else
      return nil, "unknown option " .. word
    end
    i = i + taken
  end
  if type(options.host) ~= "string" then
    return nil, "the host must be a text"
  end
  options.port = tonumber(options.port)
  if options.port == nil or options.port < 0 or options.port > 65535 or options.port % 1 ~= 0 then
    return nil, "the port must be a whole number from 0 to 65535"
  end
  if options.revive == nil or options.revive < 0 then
    return nil, "--revive wants seconds, 0 or more"
  end
  return options
end

local function isLoopback(host)
  return host == "localhost" or host == "::1" or host:match("^127%.%d+%.%d+%.%d+$") ~= nil
end

-- Frames and messages ---------------------------------------------------------------------------------------------

local function u32(n)
  return string.char(n % 256, math.floor(n / 256) % 256, math.floor(n / 65536) % 256, math.floor(n / 16777216))
end

local function readU32(bytes, at)
  local a, b, c, d = bytes:byte(at, at + 3)
  return a + b * 256 + c * 65536 + d * 16777216
end

-- A message's frame, or nil when the body cannot be written as JSON.
local function encode(code, body)
  local json = cjson.encode(body)
  if json == nil then
    return nil
  end
  local payload = string.char(code % 256, math.floor(code / 256)) .. json
  return u32(#payload) .. payload
end

-- A payload's code and body, or nil and what is wrong with it.
local function decode(payload)
  if #payload < 2 then
    return nil, "a message without a code"
  end
  local code = payload:byte(1) + payload:byte(2) * 256
  local body = cjson.decode(payload:sub(3))
  if type(body) ~= "table" then
    return nil, "a body that is no JSON object"
  end
  return code, body
end

-- Clients ---------------------------------------------------------------------------------------------------------

local listener
local clients = {} -- in joining order
local bySocket = {}
local joined = 0

local function drop(client, why)
  if client.gone then
    return
  end
  client.gone = true
  client.socket:close()
  if why then
    say("dropped " .. client.name .. ": " .. why)
  else
    say(client.name .. " left")
  end
end

local function flush(client)
  if client.gone or #client.outbox == 0 then
    return
  end
  local last, fault, partial = client.socket:send(client.outbox)
  local sent = last or partial or 0
  client.outbox = client.outbox:sub(sent + 1)
  if fault ~= nil and fault ~= "timeout" then
    drop(client)
  end
end

-- Queues a message for the client and writes what the connection takes now; returns a fault when the body cannot be
-- sent.
local function send(client, code, body)
  if client.gone then
    return
  end
  local frame = encode(code, body)
  if frame == nil then
    return "a body that cannot be written back"
  end
  client.outbox = client.outbox .. frame
  if #client.outbox > MAX_QUEUED then
    drop(client, "it reads too slowly")
    return
  end
  flush(client)
end

local function tellAll(code, body)
  for _, client in ipairs(clients) do
    send(client, code, body)
  end
end

-- The body of a creature's state.
local function stateOf(creature)
  return { id = creature.id, state = creature.state, health = creature.health }
end

local function isId(id)
  return (type(id) == "string" and #id > 0 and #id <= 64) or (type(id) == "number" and id % 1 == 0)
end

local handlers = {
  [CHAT] = function(client, body)
    if type(body.text) ~= "string" or #body.text == 0 then
      return "a chat line without text"
    end
    tellAll(CHAT, { sender = client.name, text = body.text })
  end,
  [HIT] = function(client, body)
    local id, damage = body.id, body.damage
    if not isId(id) then
      return "a hit on no creature"
    end
    if type(damage) ~= "number" or not (damage > 0 and damage < math.huge) then
      return "a hit with no damage"
    end
    local creature, changed = creatures.hit(id, damage, socket.gettime())
    if changed then
      tellAll(CREATURE, stateOf(creature))
    else
      send(client, CREATURE, stateOf(creature))
    end
  end,
  [PING] = function(client, body)
    return send(client, PONG, body)
  end,
}

-- Answers one message; returns what is wrong with it, if anything.
local function answer(client, payload)
  local code, body = decode(payload)
  if code == nil then
    return body
  end
  local handler = handlers[code]
  if handler == nil then
    return "an unknown message code " .. code
  end
  local ok, fault = pcall(handler, client, body)
  if not ok then
    say("fault while answering " .. client.name .. ": " .. tostring(fault))
    return "a message the server could not answer"
  end
  return fault
end

-- Cuts the client's whole frames out of what it sent and answers each; a fault drops it.
local function serve(client)
  local inbox, at = client.inbox, 1
  while #inbox - at + 1 >= 4 do
    local length = readU32(inbox, at)
    if length > MAX_FRAME then
      drop(client, "a frame of " .. length .. " bytes")
      return
    end
    if #inbox - at + 1 < 4 + length then
      break
    end
    local fault = answer(client, inbox:sub(at + 4, at + 3 + length))
    if fault then
      drop(client, fault)
      return
    end
    at = at + 4 + length
    if client.gone then
      return
    end
  end
  client.inbox = inbox:sub(at)
end

local function receive(client)
  local data, fault, partial = client.socket:receive(MAX_FRAME)
  client.inbox = client.inbox .. (data or partial or "")
  serve(client)
  if fault ~= nil and fault ~= "timeout" then
    drop(client)
  end
end

local function accept()
  local connection = listener:accept()
  if connection == nil then
    return
  end
  connection:settimeout(0)
  connection:setoption("tcp-nodelay", true)
  joined = joined + 1
  local client = { socket = connection, name = "player " .. joined, inbox = "", outbox = "" }
  local others = #clients
  clients[#clients + 1] = client
  bySocket[connection] = client
  say(client.name .. " joined")

  local company = others == 0 and "Nobody else is here yet." or others == 1 and "One other player is here."
    or others .. " other players are here."
  send(client, WELCOME, { name = client.name, text = "Welcome to the vale, " .. client.name .. ". " .. company })
  for _, creature in ipairs(creatures.troubled()) do
    send(client, CREATURE, stateOf(creature))
  end
end

local function sweep()
  for i = #clients, 1, -1 do
    local client = clients[i]
    if client.gone then
      bySocket[client.socket] = nil
      table.remove(clients, i)
    end
  end
end

-- Starting --------------------------------------------------------------------------------------------------------

-- Whether what listens on the port is a server like this one: it greets within a moment.
local function isStandIn(host, port)
  local probe = socket.connect(host, port)
  if probe == nil then
    return false
  end
  probe:settimeout(PROBE_SECONDS)
  local header = probe:receive(4)
  local payload = header and readU32(header, 1) <= MAX_FRAME and probe:receive(readU32(header, 1))
  probe:close()
  return payload and decode(payload) == WELCOME
end

-- With --watch-input, what tells that the game has ended: standard input, a pipe that only the game holds open, ends.
-- select() takes any object that gives its descriptor.
local input = {
  getfd = function() return 0 end,
  dirty = function() return false end,
}

local function inputEnded()
  return io.stdin:read(1) == nil
end

-- Waits up to `seconds` for input to end; true when it has.
local function waitForEnd(watch, seconds)
  if not watch then
    socket.sleep(seconds)
    return false
  end
  local readable = socket.select({ input }, nil, seconds)
  return readable[input] ~= nil and inputEnded()
end

local function listen(options)
  local host, port = options.host, options.port
  local bound, fault = socket.bind(host, port, 32)
  if bound ~= nil then
    return bound
  end
  if fault ~= "address already in use" then
    settle("cannot listen on " .. host .. ":" .. port .. ": " .. fault)
    os.exit(1)
  end
  if not isStandIn(host, port) then
    settle(host .. ":" .. port .. " is taken by another program, so the game has no server to join. "
      .. "Give net.port in the game's settings a free port.")
    os.exit(1)
  end

  -- Another game's server: once it stops, this one takes the port, and the games' links find it when they try again.
  settle("another stand-in server listens on " .. host .. ":" .. port .. "; this one stands by until it stops")
  repeat
    if waitForEnd(options.watch, STANDBY_SECONDS) then
      os.exit(0)
    end
    bound = socket.bind(host, port, 32)
  until bound ~= nil
  return bound
end

local options, fault = readOptions({ ... })
if options == nil then
  say(fault)
  os.exit(2)
end
readyFile = options.ready
if options.host == "" then
  settle("the game plays offline (net.host is empty); no server started")
  return
end
if not isLoopback(options.host) then
  settle("the game's server is " .. options.host .. ":" .. options.port .. "; a stand-in serves only this machine")
  return
end
creatures.REVIVE_SECONDS = options.revive

listener = listen(options)
listener:settimeout(0)
local host, port = listener:getsockname()
settle("listening on " .. host .. ":" .. port)

while true do
  local readers = { listener, options.watch and input or nil }
  local writers = {}
  for _, client in ipairs(clients) do
    readers[#readers + 1] = client.socket
    if #client.outbox > 0 then
      writers[#writers + 1] = client.socket
    end
  end

  local now = socket.gettime()
  local wait = math.min(1, math.max(0, creatures.nextRevival() - now))
  local readable, writable = socket.select(readers, writers, wait)
  if readable[input] and inputEnded() then
    say("the game has ended; stopping")
    break
  end
  for _, connection in ipairs(readable) do
    if connection == listener then
      accept()
    elseif bySocket[connection] then
      receive(bySocket[connection])
    end
  end
  for _, connection in ipairs(writable) do
    if bySocket[connection] then
      flush(bySocket[connection])
    end
  end
  for _, creature in ipairs(creatures.revive(socket.gettime())) do
    tellAll(CREATURE, stateOf(creature))
  end
  sweep()
end
