-- What the role and the creatures share: loading their content, finding a bone by name, spawning a template, and
-- showing the hit effects that projectiles hand to the scripts.
local AssetManager, ContentHost, GameObjectPool, EffectControl =
  Corvane.AssetManager, Corvane.ContentHost, Corvane.GameObjectPool, Corvane.EffectControl
local EngineObject, SceneObject = Engine.EngineObject, Engine.SceneObject

local actors = {}

-- The asset at `path` in `bundle`, or nil (logged) when it does not load. Runs inside a coroutine.
function actors.load(bundle, path, kind)
  coroutine.waitFor(ContentHost.WaitForManifest())
  if ContentHost.ManifestError ~= nil then
    return nil
  end
  local wait = AssetManager.LoadObject(bundle, path, typeof(kind))
  coroutine.waitFor(wait)
  local asset = wait:GetObject()
  if asset == nil then
    print_error(path .. " did not load: " .. tostring(wait.Error))
  end
  return asset
end

-- A live copy of the template at `path` in `bundle`, placed at `position`, or nil. Runs inside a coroutine.
function actors.spawn(bundle, path, position)
  local template = actors.load(bundle, path, SceneObject)
  if template == nil then
    return nil
  end
  local copy = EngineObject.Instantiate(template)
  if position ~= nil then
    copy.Transform.Position = position
  end
  return copy
end

-- The first transform named `name` at or below `root`, depth first, or nil.
function actors.bone(root, name)
  if root.SceneObject.Name == name then
    return root
  end
  for i = 0, root.ChildCount - 1 do
    local found = actors.bone(root:GetChild(i), name)
    if found ~= nil then
      return found
    end
  end
  return nil
end

-- Takes away an object of the old yard test-bed that a module here now does better, if the map still has it.
function actors.retire(name)
  local old = SceneObject.Find(name)
  if old ~= nil then
    EngineObject.Destroy(old)
  end
end

-- Projectiles hand their hit effect to the scripts, which show it from the pool and free it when it ends.
function ProjectileSingleEffectEvent(effect, position, rotation, withRotation, scale, layer)
  local shown = GameObjectPool.Instance:Spawn(effect.SceneObject, nil)
  if shown == nil then
    return
  end
  local control = shown:Get(typeof(EffectControl))
  control:Reset()
  shown.Transform.Position = position
  if withRotation then
    shown.Transform.Rotation = rotation
  end
  shown.Transform.LocalScale = scale
  control:WaitFinsh(function()
    GameObjectPool.Instance:Free(shown, false)
  end)
  control:Play()
end

return actors
