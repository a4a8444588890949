-- Loading the game's content, as every part of it does: an asset from a bundle, or a live copy of a template. Each
-- call runs inside a coroutine and waits for its load. The start script waits for the bundles' manifest before any
-- part loads.
local AssetManager = Corvane.AssetManager
local EngineObject, SceneObject = Engine.EngineObject, Engine.SceneObject
local RuntimeGUIMgr = Corvane.RuntimeGUIMgr.Instance

local assets = {}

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

-- A live copy of the template at `path` in `bundle`, below `parent` (a transform) or at the top, or nil.
function assets.spawn(bundle, path, parent)
  local template = assets.load(bundle, path, SceneObject)
  if template == nil then
    return nil
  end
  if parent == nil then
    return EngineObject.Instantiate(template)
  end
  return EngineObject.Instantiate(template, parent)
end

return assets
