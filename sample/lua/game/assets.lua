-- Loading the game's content, as every part of it does: an asset from a bundle, or a live copy of a template. Each
-- call runs inside a coroutine and waits for its load. The start script waits for the bundles' manifest before any
-- part loads. Each loaded asset and each copy is remembered by its id with the script stack that asked for it, so
-- that the developer tools' memory window can tell where a leaked object came from; the memory is weak, and keeps
-- nothing alive.
local AssetManager = Corvane.AssetManager
local EngineObject, SceneObject = Engine.EngineObject, Engine.SceneObject
local RuntimeGUIMgr = Corvane.RuntimeGUIMgr.Instance

local assets = {}

-- What was loaded, by id: the objects, held weakly, and where the scripts asked for them.
local loaded = setmetatable({}, { __mode = "v" })
local copies = setmetatable({}, { __mode = "v" })
local origins = {}
-- The live asset loaded from each bundle and path, held weakly, so that a developer can load it afresh.
local by_path = setmetatable({}, { __mode = "v" })

local function remember(into, object)
  local id = object.Id
  into[id] = object
  origins[id] = debug.traceback("", 2)
end

-- The ids of the live objects in `from`, forgetting the ones that were destroyed or collected.
local function live_ids(from)
  local ids = {}
  for id, object in pairs(from) do
    if object.IsDestroyed then
      from[id] = nil
    else
      ids[#ids + 1] = id
    end
  end
  table.sort(ids)
  return ids
end

-- The asset at `path` in `bundle` as a `kind`, or nil and why it did not load.
function assets.try(bundle, path, kind)
  local wait = AssetManager.LoadObject(bundle, path, typeof(kind))
  coroutine.waitFor(wait)
  local asset = wait:GetObject()
  if asset == nil then
    return nil, path .. " did not load: " .. tostring(wait.Error)
  end
  -- The developer tools' resource recorder counts the loads while it records.
  RuntimeGUIMgr:OnLoadObject(bundle, path, asset)
  remember(loaded, asset)
  by_path[bundle .. "/" .. path] = asset
  return asset
end

-- The asset, or nil with the fault logged: a missing piece leaves a gap in the game rather than stopping it.
function assets.load(bundle, path, kind)
  local asset, fault = assets.try(bundle, path, kind)
  if asset == nil then
    print_error(fault)
  end
  return asset
end

-- Loads the asset at `path` in `bundle` afresh, as a new object, for the developer tools: the one loaded before is
-- destroyed first, so that its holders find it gone and the bundle makes the asset again. Gives the new asset and the
-- old one's id (nil when none was loaded), or nil and why it did not load. Runs inside a coroutine.
function assets.reload(bundle, path, kind)
  local old = by_path[bundle .. "/" .. path]
  local old_id = nil
  if old ~= nil and not old.IsDestroyed then
    old_id = old.Id
    EngineObject.DestroyImmediate(old)
  end
  local asset, fault = assets.try(bundle, path, kind)
  if asset == nil then
    return nil, fault
  end
  return asset, old_id
end

-- A live copy of the template at `path` in `bundle`, below `parent` (a transform) or at the top, or nil.
function assets.spawn(bundle, path, parent)
  local template = assets.load(bundle, path, SceneObject)
  if template == nil then
    return nil
  end
  local copy = parent == nil and EngineObject.Instantiate(template) or EngineObject.Instantiate(template, parent)
  remember(copies, copy)
  return copy
end

-- The ids of the live assets that were loaded here.
function assets.loaded_ids()
  return live_ids(loaded)
end

-- The ids of the live copies that were made here.
function assets.copy_ids()
  return live_ids(copies)
end

-- Where the scripts asked for the object of `id`, or "" for one they did not load.
function assets.origin(id)
  return origins[id] or ""
end

-- The memory window's leak report: the bundles open now, the live loaded assets with their names, and the dead
-- entries forgotten since the last report (the sample keeps no pool of its own).
function assets.leak_report()
  local bundles = {}
  local open = Engine.Bundle.GetAllLoaded()
  for i = 0, #open - 1 do
    bundles[#bundles + 1] = open[i].Name
  end
  local held = {}
  for _, id in ipairs(live_ids(loaded)) do
    held[#held + 1] = id .. " " .. loaded[id].Name
  end
  return { table.concat(bundles, "\n"), table.concat(held, "\n"), "" }
end

return assets
