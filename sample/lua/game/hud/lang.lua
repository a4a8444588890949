-- The HUD's languages: English, the texts as written, and Chinese from the catalogue table in the "lang" bundle.
-- Every text with a translating component follows a change by itself; `lang.on_change` is for the texts the
-- scripts fill.
local assets = require("game.assets")

local I18N, SystemLanguage = Corvane.I18N, Corvane.SystemLanguage

local lang = {}

local languages = {
  en = SystemLanguage.English,
  zh = SystemLanguage.ChineseSimplified,
}
local current = "en"

-- Loads the catalogue table. Runs inside a coroutine.
function lang.start()
  local catalog = assets.load("lang", "lang/catalog.asset", Corvane.I18NCatalog)
  if catalog ~= nil then
    I18N.Catalog = catalog
  end
end

-- "en" or "zh".
function lang.current()
  return current
end

function lang.set(name)
  local language = languages[name]
  if language == nil then
    error("hud: no language " .. tostring(name), 2)
  end
  current = name
  I18N.Language = language
end

function lang.on_change(listener)
  I18N.ListenLanguageChanged(listener)
end

return lang
