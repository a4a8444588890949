-- What the developer tools' memory window asks the scripts: the ids of the assets and copies they hold, where they
-- loaded each (game/assets.lua keeps the script stack of every load), and what may have leaked. A development run also
-- keeps a log of scene changes with their memory, and writes a report when the system runs low on memory.
local assets = require("game.assets")

GetAllResources = assets.loaded_ids
GetAllGameObject = assets.copy_ids
GetResLoaderTraceBack = assets.origin
GetAssetBundleLeak = assets.leak_report

if Engine.Application.IsDevelopmentBuild then
  GameRoot.SetIsChangeSceneColllect(true, 5)
  GameRoot.SetIsLowMemColllect(true)
end
