-- The sample game's start: the runtime runs this file once the Lua state is ready. It shows the loading screen,
-- builds the HUD behind it, loads the map, and then puts the role and the creatures into it and links to the server;
-- the intro cutscene plays before the HUD comes up and play begins.
-- Each part lives in its own file under game/ and hears the others through game/events.lua.
local events = require("game.events")
local loading = require("game.loading")
local map = require("game.map")
local role = require("game.role")
local creatures = require("game.creatures")
local hud = require("game.hud")
local net = require("game.net")
local intro = require("game.intro")
local console = require("game.console")

local bag = require("game.hud.bag")
local assets = require("game.assets")
require("game.memory")

local ContentHost = Corvane.ContentHost

-- The sample's role has no levels: it stays at the first.
local ROLE_LEVEL = 1

local playing = false

function GameUpdate()
  if not playing then
    return
  end
  map.update()
  role.update()
  creatures.update()
  hud.update()
  net.update()
end

-- The host calls this only when the game restarts: quitting is not passed on, and the connection ends with the
-- process.
function GameStop()
  net.stop()
end

-- The developer GUI's Lua console sends its lines here.
SendInfoToLuaConsole = console.run

-- A command of the developer tools' GM window, or of the chat in a development run. "/cmd restart" starts the game
-- again; "/cmd reload map" takes the map down and loads it anew; "/cmd reload BUNDLE/PATH" loads one texture afresh,
-- so that the memory window sees it replaced; "/gm additem:ID N 0" puts N of the item ID into the bag. Others are
-- only logged: the sample has no server side for them.
function ExecuteGm(text)
  print_log("gm: " .. text)
  if text == "/cmd restart" then
    GameRoot.Instance:Restart()
    return
  end
  if text == "/cmd reload map" then
    coroutine.start(map.reload)
    return
  end
  local bundle, path = text:match("^/cmd reload ([^/%s]+)/(%S+)$")
  if bundle ~= nil then
    coroutine.start(function()
      local texture, old = assets.reload(bundle, bundle .. "/" .. path, Engine.Texture2D)
      if texture == nil then
        print_log("gm: " .. old)
        return
      end
      print_log("gm: reloaded " .. bundle .. "/" .. path .. " from " .. tostring(old) .. " as " .. texture.Id)
      events.emit("texture_reloaded", bundle .. "/" .. path, texture)
    end)
    return
  end
  local id, count = text:match("^/gm additem:(%d+) (%d+) 0$")
  if id ~= nil and not bag.add(tonumber(id), tonumber(count)) then
    print_log("gm: the bag holds no item " .. id)
  end
end

-- The main role's level, for the developer tools' resource recorder.
function GetMainRoleLevel()
  return ROLE_LEVEL
end

-- The Lua heap, for the developer tools: "count" gives its size in kilobytes, "collect" a full collection.
function Collectgarbage(option)
  return collectgarbage(option)
end

coroutine.start(function()
  coroutine.waitFor(ContentHost.WaitForManifest())
  if ContentHost.ManifestError ~= nil then
    print_error("no bundle manifest: " .. ContentHost.ManifestError)
    return
  end
  loading.show()
  hud.start()
  map.load()
  role.spawn(map)
  creatures.start(map)
  net.connect()
  loading.hide()
  intro.play(role.body())
  playing = true
  events.emit("playing")

  -- A development run takes a chat line that begins with "/" as a command of the GM window.
  events.on("chat_command", ExecuteGm)

  -- The role and the beasts live in the map: a map loaded anew gets its own.
  events.on("map_ready", function(again)
    role.spawn(again)
    creatures.start(again)
  end)
end)
