-- The role's combat: every few seconds it strikes. The strike's animation event plays the slash and its sound
-- through the role's triggers, and here throws a bolt at the training dummy; when the bolt lands, the hits show on
-- the dummy. Projectiles hand their hit effect to the scripts, which show it from the pool.
local SceneObject = Engine.SceneObject
local ActorController, GameObjectPool, EffectControl = Corvane.ActorController, Corvane.GameObjectPool, Corvane.EffectControl

-- Seconds between strikes.
local STRIKE_EVERY = 2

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

local fighter = SceneObject.Find("Role/Fighter")
local dummy = SceneObject.Find("Dummy")
if fighter == nil or dummy == nil then
  return
end

local animator = fighter:Get(typeof(Engine.Animator))
local controller = fighter:Get(typeof(ActorController))
local chest = dummy.Transform:Find("Chest")
controller.Target = dummy.Transform
local strikes = 0

animator:ListenEvent("strike", function(param, info)
  strikes = strikes + 1
  controller:PlayProjectile("shoot", dummy.Transform, chest, function()
    controller:PlayHurtShow("shoot", dummy.Transform, chest, nil)
    print_log("strike " .. strikes .. " landed")
  end)
end)

coroutine.start(function()
  while true do
    coroutine.wait(STRIKE_EVERY)
    animator:SetTrigger("attack")
  end
end)
