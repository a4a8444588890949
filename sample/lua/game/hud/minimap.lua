-- The minimap at the top left: the map's picture, as the map's minimap camera holds it, with a dot for the role and
-- one for each beast, placed by the camera's world-to-minimap mapping; a click on the picture walks the role to the
-- world point under it. Without a minimap camera in the map the minimap hides.
local ui = require("game.hud.ui")

local MinimapCamera, EngineObject = Corvane.MinimapCamera, Engine.EngineObject
local Mouse, RectTransformUtility = Engine.Mouse, Engine.RectTransformUtility

local minimap = {}

local root
local picture, area
local role_dot, beast_dot
local beast_dots = {}
local shown_camera

-- Where a world point lies in the picture's area, from its lower left corner, in the area's units.
local function place(dot, camera, position)
  local uv = camera:TransformWorldToUV(position)
  local size = area.Rect
  dot.AnchoredPosition = Vector2((uv.x + 0.5) * size.width, (uv.y + 0.5) * size.height)
end

local function clicked()
  local camera = MinimapCamera.Instance
  if camera == nil then
    return
  end
  local inside, point = RectTransformUtility.ScreenPointToLocalPointInRectangle(area, Mouse.Position, nil)
  if not inside then
    return
  end
  -- The area's pivot is its centre, as minimap coordinates are.
  local size = area.Rect
  local target = camera:TransformUVToWorld(Vector2(point.x / size.width, point.y / size.height))
  print_log(string.format("hud: minimap to %.1f,%.1f", target.x, target.z))
  require("game.role").go_to(target)
end

-- Takes the minimap of the HUD's template.
function minimap.start(panel)
  root = panel
  picture = ui.find(root, "Map", Engine.RawImage)
  area = ui.find(root, "Map/Dots").Transform
  role_dot = ui.find(root, "Map/Dots/Role").Transform
  beast_dot = ui.find(root, "Map/Dots/Beast")
  beast_dot:SetActive(false)
  ui.on_click(root, "Map", clicked)
  root:SetActive(false)
end

-- A dot for each of `count` beasts, made from the first.
local function beast_dots_for(count)
  for i = #beast_dots + 1, count do
    beast_dots[i] = EngineObject.Instantiate(beast_dot, area)
  end
  for i, dot in ipairs(beast_dots) do
    dot:SetActive(i <= count)
  end
end

-- Called each frame by the HUD with the role's body and the beasts' bodies.
function minimap.update(role_body, beast_bodies)
  local camera = MinimapCamera.Instance
  if camera == nil then
    root:SetActive(false)
    return
  end
  if shown_camera ~= camera then
    shown_camera = camera
    picture.Texture = camera.MapTexture
    root:SetActive(true)
    print_log("hud: minimap shown")
  end
  if role_body ~= nil then
    place(role_dot, camera, role_body.Transform.Position)
  end
  beast_dots_for(#beast_bodies)
  for i, body in ipairs(beast_bodies) do
    place(beast_dots[i].Transform, camera, body.Transform.Position)
  end
end

return minimap
