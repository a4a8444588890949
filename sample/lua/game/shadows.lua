-- Which of the map's shadows show. The terrain's baked light always holds the shadows of the hills, trees and
-- buildings; where the quality level maps the sun's shadows, the engine also draws every caster's shadow on the
-- ground (through its baked light, never darker than a baked shadow) and on the others, the role's and the
-- buildings' alike. Where it does not, a shadow projected under the role stands in for its own, and steps aside while
-- the mapped shadows are on, so that no shadow is drawn twice.
local QualityConfig = Corvane.QualityConfig
local QualitySettings, ShadowQuality, LightShadows = Engine.QualitySettings, Engine.ShadowQuality, Engine.LightShadows

local shadows = {}

-- The map's sun, while there is one.
local sun
-- The projected shadows, each with the renderer of the body it stands for.
local projected = {}
local listening = false

-- Whether the engine maps the sun's shadows: the quality's shadows are not off, and the sun casts some.
function shadows.mapped()
  return QualitySettings.Shadows ~= ShadowQuality.Disable and sun ~= nil and not IsMissing(sun)
    and sun.Shadows ~= LightShadows.None and sun.ShadowStrength > 0
end

-- Keeps the entries whose object is still there.
local function prune(entries)
  for key in pairs(entries) do
    if IsMissing(key) then
      entries[key] = nil
    end
  end
end

local function apply()
  prune(projected)
  local mapped = shadows.mapped()
  for shadow, caster in pairs(projected) do
    shadow:SetActive(not (mapped and not IsMissing(caster) and caster.CastShadows))
  end
end

-- The map's sun light (an Engine.Light). From the first map on, each change of the quality level shows the shadows it
-- asks for.
function shadows.use_map(light)
  if not listening then
    QualityConfig.ListenQualityChanged(apply)
    listening = true
  end
  sun = light
  apply()
end

-- A projected shadow (a scene object) that stands for the shadow of the body drawn by `caster` (a renderer).
function shadows.project(shadow, caster)
  projected[shadow] = caster
  apply()
end

return shadows
