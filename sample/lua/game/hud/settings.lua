-- The settings: the picture quality, a button for each of the two levels of the quality table in data/quality.asset;
-- the language, English or Chinese, kept for the next start; the screen's brightness, 100, 70 or 40 per cent; a
-- restart of the whole game; "Developer", which restarts it with the developer tools on; and "Memory", which shows the
-- memory window, with its census running, while it is on. Each row's choices are
-- toggles of one group, which light themselves while on; the scripts switch on the choice in use. The panel is built
-- from its template the first time it is opened, by the loader on the HUD; the language and the quality are set at
-- the start all the same.
local assets = require("game.assets")
local ui = require("game.hud.ui")
local lang = require("game.hud.lang")

local QualityConfig = Corvane.QualityConfig
local ApplicationBrightness = Corvane.ApplicationBrightness
local Preferences = Engine.Preferences

local settings = {}

local LANGUAGE_KEY = "hud.language"

local loader
local root
local quality_toggles = {}
local language_toggles = {}
local brightness_toggles = {}

-- The brightness row's choices, in per cent; 100 hands the screen back to the system's brightness.
local BRIGHTNESS_STEPS = { 100, 70, 40 }

-- Switches on the toggle of the choice in use; its group switches the others off.
local function light(toggles, chosen)
  local toggle = toggles[chosen]
  if toggle ~= nil then
    toggle.IsOn = true
  end
end

-- Calls `action` when the toggle at `path` below `root` comes on, and gives the toggle.
local function on_chosen(path, action)
  local toggle = ui.find(root, path, Engine.Toggle)
  toggle.OnValueChanged:AddListener(function(on)
    if on then
      action()
    end
  end)
  return toggle
end

local function level_name(index)
  local config = QualityConfig.Instance
  local level = config ~= nil and config:GetLevel(index) or nil
  return level ~= nil and level.Name or tostring(index)
end

local function choose_language(name)
  lang.set(name)
  Preferences.SetString(LANGUAGE_KEY, name)
  Preferences.Save()
  light(language_toggles, name)
end

-- Wires the panel once its loader has built it; `close` shuts it again.
local function wire(panel, close)
  root = panel
  -- The template has a toggle for each of the table's two levels, named as the levels are. Lighting the level in
  -- use switches its toggle on, which asks for no change.
  for index, name in ipairs({ "High", "Low" }) do
    quality_toggles[index - 1] = on_chosen(name, function()
      if QualityConfig.QualityLevel ~= index - 1 then
        QualityConfig.QualityLevel = index - 1
      end
    end)
  end
  light(quality_toggles, QualityConfig.QualityLevel)

  for name, path in pairs({ en = "English", zh = "Chinese" }) do
    language_toggles[name] = on_chosen(path, function()
      if lang.current() ~= name then
        choose_language(name)
      end
    end)
  end
  light(language_toggles, lang.current())

  for _, percent in ipairs(BRIGHTNESS_STEPS) do
    brightness_toggles[percent] = on_chosen("Brightness " .. percent, function()
      ApplicationBrightness.SetApplicationBrightnessTo(percent == 100 and -1 or percent / 100)
      print_log("hud: brightness " .. percent)
    end)
  end
  light(brightness_toggles, 100)

  ui.on_click(root, "Restart", function()
    print_log("hud: restart")
    GameRoot.Instance:Restart()
  end)
  -- The developer tools stay on for the rest of the process; the restart opens them at its first frame.
  ui.on_click(root, "Developer", function()
    print_log("hud: developer tools")
    Corvane.RuntimeGUIMgr.Instance:ForceOpenGUI()
    GameRoot.Instance:Restart()
  end)
  -- The memory window counts what the game holds; its snapshots trace held objects back to game/assets.lua's loads.
  local memory = ui.find(root, "Memory", Engine.Toggle)
  memory.OnValueChanged:AddListener(function(on)
    GameRoot.SetIsCollectGraphicMem(on)
    print_log("hud: memory window " .. (on and "on" or "off"))
  end)
  ui.on_click(root, "Close", close)
  print_log("hud: settings built")
end

-- Loads the quality table and sets the language kept from the last run; the panel's loader is `holder`, and
-- `close` shuts the panel. Runs inside a coroutine.
function settings.start(holder, close)
  loader = holder
  local config = assets.load("data", "data/quality.asset", QualityConfig)
  if config ~= nil then
    QualityConfig.ListenQualityChanged(function()
      light(quality_toggles, QualityConfig.QualityLevel)
      print_log("quality: " .. level_name(QualityConfig.QualityLevel))
    end)
  end
  -- The catalogue of a language loads after the choice; the log hears the first word of the panel once it has.
  lang.on_change(function()
    print_log("hud: language " .. lang.current() .. " " .. ui.tr("Settings"))
  end)
  lang.set(Preferences.GetString(LANGUAGE_KEY, "en"))
  loader:Get(typeof(Game.UIPrefabLoaderAsync)):Wait(function(panel)
    wire(panel, close)
  end)
end

function settings.open()
  loader:SetActive(true)
end

function settings.close()
  loader:SetActive(false)
end

function settings.is_open()
  return loader ~= nil and loader.ActiveSelf
end

return settings
