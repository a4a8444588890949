-- The role's name over its head: the name the server knows the player by, or "Wanderer" while offline, on a label of
-- the HUD's canvas that follows a point above the role. A map loaded anew brings a new body, which the label takes up
-- in the next frame; the label keeps to the screen point itself, after the frame's moves.
local assets = require("game.assets")
local role = require("game.role")
local net = require("game.net")

local SceneObject = Engine.SceneObject

local name_tag = {}

-- How far above the role's feet the name sits, in world units.
local HEAD_HEIGHT = 2.0
local OFFLINE_NAME = "Wanderer"

local label, follow, text
local followed, shown

-- Puts the label on the HUD's canvas, under its panels. Runs inside a coroutine.
function name_tag.start(hud_root)
  label = assets.spawn("ui", "ui/hud/name.prefab", hud_root.Transform)
  if label == nil then
    return
  end
  label.Transform:SetAsFirstSibling()
  follow = label:Get(typeof(Corvane.UIFollowTarget))
  follow.Canvas = hud_root:Get(typeof(Engine.Canvas))
  text = label:Get(typeof(Engine.Text))
  label:SetActive(false)
end

function name_tag.update()
  if label == nil then
    return
  end
  local body = role.body()
  if body ~= followed then
    followed = body
    if body == nil then
      follow.Target = nil
      label:SetActive(false)
    else
      local point = SceneObject("Name Point")
      point.Transform:SetParent(body.Transform, false)
      point.Transform.LocalPosition = Vector3(0, HEAD_HEIGHT, 0)
      follow.Target = point.Transform
      label:SetActive(true)
      print_log("hud: name follows " .. body.Name)
    end
  end
  local name = net.name or OFFLINE_NAME
  if name ~= shown then
    shown = name
    text.Text = name
  end
end

return name_tag
