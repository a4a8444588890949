-- What the role and the creatures share: loading their content, spawning a template, finding a bone by name, the
-- shadow that each casts, and showing the hit effects that projectiles hand to the scripts.
local AssetManager, ContentHost, GameObjectPool, EffectControl, ShadowProjector =
  Corvane.AssetManager, Corvane.ContentHost, Corvane.GameObjectPool, Corvane.EffectControl, Corvane.ShadowProjector
local EngineObject, SceneObject, Projector = Engine.EngineObject, Engine.SceneObject, Engine.Projector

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

-- A shadow on the ground that follows `centre`, a bone at the middle of an actor `reach` units from it at most each
-- way, cast along the map's sun. The map's own shadows are baked into it; this one moves with the actor. Runs inside
-- a coroutine.
function actors.cast_shadow(name, centre, reach)
  local shadow = actors.spawn("actors", "actors/shadow.prefab", nil)
  if shadow == nil or centre == nil then
    return
  end
  shadow.Name = name .. " Shadow"
  shadow:Get(typeof(Projector)).OrthographicSize = reach
  local caster = shadow:Get(typeof(ShadowProjector))
  caster:SetTarget(centre)
  local sun = SceneObject.Find("Sun")
  if sun ~= nil then
    local light = sun.Transform.Forward
    caster:SetLightForward(light.x, light.y, light.z)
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
