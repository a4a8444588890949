-- What the role and the creatures share: finding a bone by name, the shadow that each casts, and showing the hit
-- effects that projectiles hand to the scripts.
local assets = require("game.assets")
local shadows = require("game.shadows")

local GameObjectPool, EffectControl, ShadowProjector =
  Corvane.GameObjectPool, Corvane.EffectControl, Corvane.ShadowProjector
local SceneObject, Projector = Engine.SceneObject, Engine.Projector

local actors = {}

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

-- A shadow on the ground that follows `center`, a bone of the actor `body` in its middle, `reach` units from it at
-- most each way, cast along the map's sun; with no sun there is none. It stands in for the body's own shadow where
-- the quality level maps none (game/shadows.lua); the role has one. Runs inside a coroutine.
function actors.cast_shadow(body, center, reach)
  local sun = SceneObject.Find("Sun")
  if sun == nil or center == nil then
    return
  end
  local shadow = assets.spawn("actors", "actors/shadow.prefab")
  if shadow == nil then
    return
  end
  shadow.Name = body.Name .. " Shadow"
  shadow:Get(typeof(Projector)).OrthographicSize = reach
  local caster = shadow:Get(typeof(ShadowProjector))
  caster:SetTarget(center)
  local light = sun.Transform.Forward
  caster:SetLightForward(light.x, light.y, light.z)
  shadows.project(shadow, body:GetInChildren(typeof(Engine.Renderer)))
end

-- Projectiles hand their hit effect to the scripts, which show it from the pool and free it when it ends.
function ProjectileSingleEffectEvent(effect, position, rotation, with_rotation, scale, layer)
  local shown = GameObjectPool.Instance:Spawn(effect.SceneObject, nil)
  if shown == nil then
    return
  end
  local control = shown:Get(typeof(EffectControl))
  control:Reset()
  shown.Transform.Position = position
  if with_rotation then
    shown.Transform.Rotation = rotation
  end
  shown.Transform.LocalScale = scale
  control:WaitFinsh(function()
    GameObjectPool.Instance:Free(shown, false)
  end)
  control:Play()
end

return actors
