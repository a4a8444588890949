-- The meadow and the quality switch. The meadow's lightmap goes into the scene's table before its scene loads, so
-- that the instancing pass finds it; the quality table comes from the data bundle, and Q flips between its levels:
-- the low one drops the point lights.
local AssetManager, ContentHost = Corvane.AssetManager, Corvane.ContentHost
local QualityConfig = Corvane.QualityConfig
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

  local quality = AssetManager.LoadObject("data", "data/quality.asset", typeof(QualityConfig))
  coroutine.waitFor(quality)
  if quality:GetObject() == nil then
    print_error("the quality table did not load: " .. tostring(quality.Error))
    return
  end
  QualityConfig.ListenQualityChanged(function()
    local level = QualityConfig.Instance:GetLevel(QualityConfig.QualityLevel)
    print_log("quality: " .. (level ~= nil and level.Name or tostring(QualityConfig.QualityLevel)))
  end)
end)

local meadow = {}

-- Called each frame by the start script: Q switches between the best level and the next.
function meadow.update()
  if Engine.Keyboard.WasPressed(Engine.Key.Q) then
    QualityConfig.QualityLevel = QualityConfig.QualityLevel == 0 and 1 or 0
  end
end

return meadow
