-- The settings: the picture quality, a button for each of the two levels of the quality table in data/quality.asset;
-- the language, English or Chinese, kept for the next start; and a restart of the whole game. The choice in use is
-- the lit button of its row.
local assets = require("game.assets")
local ui = require("game.hud.ui")
local lang = require("game.hud.lang")

local QualityConfig = Corvane.QualityConfig
local Preferences = Engine.Preferences

local settings = {}

local LANGUAGE_KEY = "hud.language"
local LIT, UNLIT = Color(0.96, 0.62, 0.33, 1), Color(0.91, 0.73, 0.43, 1)

local root
local quality_buttons = {}
local language_buttons = {}

local function light(buttons, chosen)
  for key, image in pairs(buttons) do
    image.Color = key == chosen and LIT or UNLIT
  end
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
  light(language_buttons, name)
end

-- Loads the quality table and wires the panel. Runs inside a coroutine.
function settings.start(panel)
  root = panel
  local config = assets.load("data", "data/quality.asset", QualityConfig)
  if config ~= nil then
    QualityConfig.ListenQualityChanged(function()
      light(quality_buttons, QualityConfig.QualityLevel)
      print_log("quality: " .. level_name(QualityConfig.QualityLevel))
    end)
  end
  -- The template has a button for each of the table's two levels, named as the levels are.
  for index, name in ipairs({ "High", "Low" }) do
    quality_buttons[index - 1] = ui.find(root, name, Engine.Image)
    ui.on_click(root, name, function()
      QualityConfig.QualityLevel = index - 1
    end)
  end
  light(quality_buttons, QualityConfig.QualityLevel)

  for name, path in pairs({ en = "English", zh = "Chinese" }) do
    language_buttons[name] = ui.find(root, path, Engine.Image)
    ui.on_click(root, path, function()
      choose_language(name)
    end)
  end
  -- The catalogue of a language loads after the choice; the log hears the first word of the panel once it has.
  lang.on_change(function()
    print_log("hud: language " .. lang.current() .. " " .. ui.tr("Settings"))
  end)
  lang.set(Preferences.GetString(LANGUAGE_KEY, "en"))
  light(language_buttons, lang.current())

  ui.on_click(root, "Restart", function()
    print_log("hud: restart")
    GameRoot.Instance:Restart()
  end)
  root:SetActive(false)
end

function settings.open()
  root:SetActive(true)
end

function settings.close()
  root:SetActive(false)
end

function settings.is_open()
  return root ~= nil and root.ActiveSelf
end

return settings
