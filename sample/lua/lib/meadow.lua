-- The meadow. Its lightmap goes into the scene's table before its scene loads, so that the instancing pass finds it.
local AssetManager, ContentHost = Corvane.AssetManager, Corvane.ContentHost
local additive = Engine.SceneLoadMode.Additive

coroutine.start(function()
  coroutine.waitFor(ContentHost.WaitForManifest())
  if ContentHost.ManifestError ~= nil then
    return
  end

  local light = AssetManager.LoadObject("art", "art/meadow-light.png", typeof(Engine.Texture2D))
  coroutine.waitFor(light)
  local lightmap = Engine.LightmapData()
  lightmap.LightmapColor = light:GetObject()
  Engine.LightmapSettings.Lightmaps = { lightmap }
  coroutine.waitFor(AssetManager.LoadLevel("scenes", "scenes/meadow.scene", additive))
end)

local meadow = {}

-- Called each frame by the start script; the quality switch that was here is in the HUD's settings now.
function meadow.update() end

return meadow
