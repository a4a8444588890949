-- The actor looks of the sample: the horned target is struck every so often, blinking at each hit; the third hit
-- dissolves it, and it fades back in a moment later. The role leaves footprints, left and right, as it walks.
local SceneObject, Vector3 = Engine.SceneObject, Vector3
local AssetManager, ContentHost = Corvane.AssetManager, Corvane.ContentHost

local HIT_INTERVAL = 1.2      -- seconds between two strikes
local HITS_TO_FALL = 3        -- the strike that dissolves the target
local STRIDE = 0.55           -- how far the role goes between two prints
local FOOT_SPACING = 0.12     -- half the gap between the left and right prints

local function load(bundle, path, kind)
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

local target = SceneObject.Find("Target")
if target ~= nil then
  local look = target:Get(typeof(Corvane.ActorRender))
  look:SetMaterialQuality(2)
  coroutine.start(function()
    local noise = load("actors", "actors/dissolve.png", Engine.Texture2D)
    local hits = 0
    while true do
      coroutine.wait(HIT_INTERVAL)
      hits = hits + 1
      if hits < HITS_TO_FALL or noise == nil then
        look:PlayBlinkEffect()
      else
        hits = 0
        look:PlayDissolveEffect(noise)
        coroutine.wait(1.6)
        look:StopAllRenderEffects()
        local back = false
        look:PlayFadeEffect(true, 0.8, function() back = true end)
        coroutine.waitUntil(function() return back end)
      end
    end
  end)
end

local role = SceneObject.Find("Role")
if role ~= nil then
  coroutine.start(function()
    local footprint = load("actors", "actors/footprint.asset", Corvane.Footprint)
    if footprint == nil then
      return
    end
    local prints = Corvane.FootprintManager.Instance
    local last = role.Transform.Position
    local left = true
    while true do
      coroutine.step(1)
      local here = role.Transform.Position
      if Vector3.Distance(here, last) >= STRIDE then
        last = here
        local right = role.Transform.Right
        local side = left and -FOOT_SPACING or FOOT_SPACING
        prints:AddFootprint(here + right * side, role.Transform.Forward, right, footprint)
        left = not left
      end
    end
  end)
end
