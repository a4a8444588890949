-- The link to the game server: chat and the creatures' state. It connects a NetClient to the server that the
-- settings name (net.host and net.port; run.sh starts a stand-in on this machine), tells what the server says as
-- "chat" and "creature_state", and sends "chat_send" and "creature_hit" to it. Without a server the game plays
-- offline and the link tries again now and then, quietly. The messages are those written at the top of
-- server/server.lua: a 2-byte message code and a JSON object.
local events = require("game.events")
local cjson = require("cjson.safe")

local NetClient, Time = Corvane.NetClient, Engine.Time
local floor, min = math.floor, math.min

local WELCOME, CHAT, HIT, CREATURE, PONG = 1, 2, 3, 4, 6
local DEFAULT_HOST, DEFAULT_PORT = "127.0.0.1", 29517
local FIRST_RETRY_SECONDS, LAST_RETRY_SECONDS = 0.5, 8 -- the wait between tries doubles up to the last
local GREETING_SECONDS = 5 -- how long a connection may take to be greeted before it counts as failed

local net = {
  -- True from the server's greeting until the connection is lost.
  online = false,
  -- The name that the server knows this player by, once greeted.
  name = nil,
}

local address -- "HOST:PORT", for what is logged
local host, port
local client -- the NetClient of the current try; nil between tries
local connected = false -- whether that client's connect succeeded
local deadline -- until when the current try may wait for the greeting
local retry_at -- when to try again while offline; nil when not trying
local retry_wait = FIRST_RETRY_SECONDS
local said_offline = false

local function send(code, body)
  local json, fault = cjson.encode(body)
  if json == nil then
    print_error("net: a message that cannot be sent: " .. tostring(fault))
    return
  end
  client:SendMsg(string.char(code % 256, floor(code / 256)) .. json, nil)
end

-- Lets go of the current try's client, disconnecting it if it had connected.
local function close()
  if client ~= nil then
    local ending = client
    client = nil
    ending:Clear()
    if connected then
      ending:Disconnect()
    end
  end
  connected, deadline = false, nil
end

-- Ends the current try, and plans the next one. Says so once, until a connection is greeted again.
local function offline(why)
  close()
  if not said_offline then
    said_offline = true
    print_log("net: playing offline (" .. why .. ")")
  end
  net.online = false
  retry_at = Time.UnscaledNow + retry_wait
  retry_wait = min(retry_wait * 2, LAST_RETRY_SECONDS)
end

local function is_text(value)
  return type(value) == "string"
end

local function is_id(value)
  return type(value) == "string" or type(value) == "number"
end

-- What each message from the server does; each returns false when its body is not what the server sends.
local handlers = {
  [WELCOME] = function(body)
    if not (is_text(body.name) and is_text(body.text)) then
      return false
    end
    net.online, net.name = true, body.name
    said_offline, retry_wait, deadline = false, FIRST_RETRY_SECONDS, nil
    print_log("net: connected to " .. address)
    events.emit("chat", "server", body.text)
    return true
  end,
  [CHAT] = function(body)
    if not (is_text(body.sender) and is_text(body.text)) then
      return false
    end
    events.emit("chat", body.sender, body.text)
    return true
  end,
  [CREATURE] = function(body)
    if not (is_id(body.id) and is_text(body.state) and type(body.health) == "number") then
      return false
    end
    events.emit("creature_state", body.id, body.state, body.health)
    return true
  end,
  [PONG] = function()
    return true
  end,
}

local function receive(from, payload)
  if from ~= client then
    return
  end
  local code = #payload >= 2 and payload:byte(1) + payload:byte(2) * 256
  local body = code and cjson.decode(payload:sub(3))
  local handler = code and handlers[code]
  if type(body) ~= "table" or (handler ~= nil and not handler(body)) then
    offline(address .. " does not speak the game's messages")
  end
end

local function lost(from)
  if from ~= client then
    return
  end
  if net.online then
    print_log("net: lost the server at " .. address)
  end
  offline("no server at " .. address)
end

local function try()
  retry_at = nil
  deadline = Time.UnscaledNow + GREETING_SECONDS
  local this = NetClient()
  client, connected = this, false
  this:ListenMessage(function(payload) receive(this, payload) end)
  this:ListenDisconnect(function() lost(this) end)
  this:Connect(host, port, function(ok)
    if this ~= client then
      return
    end
    if ok then
      connected = true
      this:StartReceive()
    else
      offline("no server at " .. address)
    end
  end)
end

-- Starts the link: from now on the game is connected whenever the server can be reached.
function net.connect()
  events.on("chat_send", function(text)
    -- Offline, nothing is sent: the chat shows the player's own line when no echo comes.
    if net.online then
      send(CHAT, { text = text })
    end
  end)
  events.on("creature_hit", function(id, damage)
    if net.online then
      send(HIT, { id = id, damage = damage })
    end
  end)

  local settings = Engine.Application.Settings
  host = settings:GetString("net.host", DEFAULT_HOST)
  port = settings:GetInt("net.port", DEFAULT_PORT)
  if host == "" then
    print_log("net: playing offline (no server in the settings)")
    return
  end
  address = host .. ":" .. port
  try()
end

-- Ends the link for good, when the game stops or restarts: the server hears this player leave at once.
function net.stop()
  close()
  retry_at, net.online = nil, false
end

function net.update()
  local now = Time.UnscaledNow
  if retry_at ~= nil and now >= retry_at then
    try()
  elseif deadline ~= nil and not net.online and now >= deadline then
    offline(address .. " did not answer")
  end
end

return net
