-- The HUD over the map: the health bar, the minimap, the skills, the movement stick and the keys, always on screen,
-- the role's name over its head, and the chat, the bag, the role panel and the settings. Each part is a template
-- under ui/hud and a file under game/hud. The panels open and close by their buttons and keys: B the bag, C the
-- role, Esc the settings, Enter the chat's field; F3 shows and hides the frame-rate overlay.
local events = require("game.events")
local assets = require("game.assets")
local ui = require("game.hud.ui")
local lang = require("game.hud.lang")
local status = require("game.hud.status")
local chat = require("game.hud.chat")
local bag = require("game.hud.bag")
local role_panel = require("game.hud.role_panel")
local settings = require("game.hud.settings")
local name_tag = require("game.hud.name_tag")
local minimap = require("game.hud.minimap")

local Keyboard, Key = Engine.Keyboard, Engine.Key
local SceneObject = Engine.SceneObject
local ShowFPS = Corvane.ShowFPS

local hud = {}

local panels = { bag = bag, role = role_panel, settings = settings }
local ready = false
local fps
local fps_text
local fps_quoted = true

-- The valley blurs behind the settings; the HUD is an overlay, drawn over the camera's picture, so it stays sharp.
local function blur_behind(on)
  local camera = SceneObject.Find("Camera Rig/Main Camera")
  local blur = camera ~= nil and camera:Get(typeof(Corvane.GaussianBlur)) or nil
  if blur ~= nil then
    blur.Enabled = on
  end
end

local function toggle(name)
  local panel = panels[name]
  if panel.is_open() then
    panel.close()
    print_log("hud: " .. name .. " closed")
  else
    panel.open()
    print_log("hud: " .. name .. " open")
  end
  if name == "settings" then
    blur_behind(panel.is_open())
  end
end

local toggles = {}
for name in pairs(panels) do
  toggles[name] = function()
    toggle(name)
  end
end

-- The runtime sends every click sound here: the panel buttons' chime, from the sounds bundle. One speaker plays them.
local speaker

function PlayAudio(bundle, asset)
  coroutine.start(function()
    local clip = assets.load(bundle, asset, Engine.AudioClip)
    if clip == nil then
      return
    end
    if IsMissing(speaker) then
      speaker = SceneObject("Click Sound"):Add(typeof(Engine.AudioSource))
    end
    speaker.Clip = clip
    speaker:Play()
    print_log("hud: click sound " .. asset)
  end)
end

-- Builds the HUD, hidden until play begins. The start script calls it before the map loads, so that the HUD lies in
-- the boot scene and stays when the map is loaded anew. Runs inside the start script's coroutine.
function hud.start()
  lang.start()
  local root = assets.spawn("ui", "ui/hud/hud.prefab")
  if root == nil then
    return
  end
  local canvas = root.Transform
  status.start(root, toggles)
  name_tag.start(root)
  minimap.start(assets.spawn("ui", "ui/hud/minimap.prefab", canvas))
  fps = assets.spawn("ui", "ui/hud/fps.prefab", canvas)
  fps_text = fps:Get(typeof(Engine.Text))
  fps:SetActive(false)
  chat.start(assets.spawn("ui", "ui/hud/chat.prefab", canvas))
  local bag_root = assets.spawn("ui", "ui/hud/bag.prefab", canvas)
  bag.start(bag_root)
  local role_root = assets.spawn("ui", "ui/hud/role.prefab", canvas)
  role_panel.start(role_root, bag.gold(), bag.count())
  -- The settings draw over the other panels, so their loader goes last.
  local settings_loader = ui.find(root, "Settings")
  settings_loader.Transform:SetAsLastSibling()
  settings.start(settings_loader, toggles.settings)
  for name, panel in pairs({ bag = bag_root, role = role_root }) do
    ui.on_click(panel, "Close", toggles[name])
  end
  root:SetActive(false)
  events.on("playing", function()
    root:SetActive(true)
    ready = true
    print_log("hud: ready")
  end)
end

-- The frame-rate overlay: switched on for this process, or off and its text hidden.
local function toggle_fps()
  local on = not fps.ActiveSelf
  ShowFPS.SetSwich(on and "true" or "false")
  fps:SetActive(on)
  fps_quoted = not on
  print_log("hud: fps " .. (on and "shown" or "hidden"))
end

-- The log quotes the overlay's first figures once it shows them.
local function quote_fps()
  if fps_quoted or fps_text.Text == "" then
    return
  end
  fps_quoted = true
  print_log("hud: fps overlay " .. fps_text.Text)
end

function hud.update()
  if not ready then
    return
  end
  status.update()
  name_tag.update()
  minimap.update(require("game.role").body(), require("game.creatures").bodies())
  quote_fps()
  chat.update()
  role_panel.update()
  if chat.typing() then
    return
  end
  if Keyboard.WasPressed(Key.B) then
    toggle("bag")
  elseif Keyboard.WasPressed(Key.C) then
    toggle("role")
  elseif Keyboard.WasPressed(Key.Escape) then
    toggle("settings")
  elseif Keyboard.WasPressed(Key.F3) then
    toggle_fps()
  end
end

return hud
