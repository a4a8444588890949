-- The beasts' blob shadows: a soft round shadow on the ground under each beast, all of them one mesh and one draw.
-- Each steps aside by itself while the quality level maps the sun's shadows, and stands in where it maps none. Each
-- is also an item of one feature budget that the quality level sets, 8 shadows on High and 2 on Low; the first
-- beasts rank highest, so they keep theirs.
local QualityConfig, QualityBudget = Corvane.QualityConfig, Corvane.QualityBudget
local SimpleShadow, GameLayers = Corvane.SimpleShadow, Corvane.GameLayers

local blobs = {}

local BUDGETS = { [0] = 8, [1] = 2 }
local SIZE = Vector2(1.2, 1.9)   -- across and along a beast, in metres, at full size

local budget
local handles = {}
local material

local function level_budget()
  return BUDGETS[QualityConfig.QualityLevel] or BUDGETS[1]
end

-- The material that every blob shadow draws with, from the actors bundle. Runs inside a coroutine.
function blobs.start(blob_material)
  material = blob_material
  for _, handle in ipairs(handles) do
    budget:RemovePayload(handle)
  end
  handles = {}
  if budget == nil then
    budget = QualityBudget(level_budget())
    QualityConfig.ListenQualityChanged(function()
      budget:SetBudget(level_budget())
      print_log(string.format("blobs: budget %d, %d on", budget.Budget, budget.Payload))
    end)
  end
end

-- Lays a blob shadow under `body`, the `rank`th beast (1 the first), as the budget allows.
function blobs.add(body, rank)
  if material == nil then
    return
  end
  local shadow = body:Add(typeof(SimpleShadow))
  shadow.GroundMask = bit.lshift(1, GameLayers.Walkable)
  shadow.ShadowSize = SIZE
  shadow.ShadowMaterial = material
  handles[#handles + 1] = budget:AddPayload(100 - rank, 1, function()
    if not IsMissing(shadow) then
      shadow.Enabled = true
    end
  end, function()
    if not IsMissing(shadow) then
      shadow.Enabled = false
    end
  end)
end

return blobs
