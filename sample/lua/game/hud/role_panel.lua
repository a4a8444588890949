-- The role panel: a live copy of the role, idling as it is drawn by the panel's display and turning slowly in its
-- frame, and the role's health, gold and items below it, as figures and as a three-spoke radar chart. Its "Hat" and
-- "Dye" buttons put the next hat on the role and its copy, or dye the hat with the next pair of colours.
local events = require("game.events")
local ui = require("game.hud.ui")
local lang = require("game.hud.lang")
local assets = require("game.assets")
local role = require("game.role")
local looks = require("game.role.looks")

local SceneObject, EngineObject = Engine.SceneObject, Engine.EngineObject
local Time = Engine.Time

local role_panel = {}

-- Degrees a second.
local TURN_SPEED = 30
-- Where the display camera stands from the model's feet, and how it looks: level, at the middle of the role.
local CAMERA_AT = Vector3(0, 0.85, -4)

-- What fills each spoke of the radar chart, clockwise from the top: health of the most, gold of 500, items of 40.
local GOLD_FULL, ITEMS_FULL = 500, 40

local root, display, stats, radar, model
-- The shares the chart last showed, so that it is told, and logs, only what changed.
local shown = {}
local turn = 0
-- Health is unknown, and shown as a dash, until the role first tells it.
local figures = { gold = 0, items = 0 }

local function whole(number)
  return number ~= nil and math.floor(number + 0.5) or "–"
end

-- The parts of the role's template that make it act in the map: what the panel's copy must not have.
local ACTING = { Corvane.MoveableObject, Engine.CapsuleCollider, Corvane.ActorController, Corvane.ActorTriggers }

-- A live copy of the role's template, idling in the panel: its animator plays, while what would make it walk,
-- collide or fight is taken off. Runs inside a coroutine.
local function live_look()
  local look = assets.spawn("art", "art/role/wanderer.prefab")
  if look == nil then
    return nil
  end
  look.Name = "Role Look"
  -- The panel shows the role with the materials made for the UI.
  look:Get(typeof(Corvane.ActorRender)):SetMaterialQuality(Corvane.ChangeSkin.MATERIAL_QUALITY_UI)
  for _, kind in ipairs(ACTING) do
    local part = look:Get(typeof(kind))
    if part ~= nil then
      EngineObject.DestroyImmediate(part)
    end
  end
  return look
end

local function share(value, full)
  if value == nil or full == nil or full <= 0 then
    return 0
  end
  return math.max(0, math.min(1, value / full))
end

local function show_radar()
  local shares = {
    share(figures.health, figures.most),
    share(figures.gold, GOLD_FULL),
    share(figures.items, ITEMS_FULL),
  }
  local changed = false
  for spoke, value in ipairs(shares) do
    if shown[spoke] ~= value then
      radar:SetVolume(spoke - 1, value)
      shown[spoke] = value
      changed = true
    end
  end
  if changed then
    print_log(string.format("hud: radar %.2f %.2f %.2f", shares[1], shares[2], shares[3]))
  end
end

local function show_figures()
  show_radar()
  stats.Text = table.concat({
    ui.tr("Health {0} / {1}", whole(figures.health), whole(figures.most)),
    ui.tr("Gold {0}", figures.gold),
    ui.tr("Items {0}", figures.items),
  }, "\n")
end

-- Wires the panel; `gold` and `items` are what the bag holds. Runs inside a coroutine.
function role_panel.start(panel, gold, items)
  root = panel
  display = ui.find(root, "Frame/View", Corvane.UI3DDisplay)
  stats = ui.find(root, "Stats", Engine.Text)
  radar = ui.find(root, "Radar/Values", Corvane.RadarChartPolygon)
  -- The name field weighs what is typed: six Chinese characters fit, or nine Latin letters.
  local name_field = ui.find(root, "Name Field", Engine.InputField)
  if name_field ~= nil then
    name_field.OnEndEdit:AddListener(function()
      print_log("hud: name " .. name_field.Text)
    end)
  end
  ui.on_click(root, "Hat", function()
    coroutine.start(function() looks.next_hat(model, role.body()) end)
  end)
  ui.on_click(root, "Dye", function() looks.next_dye(model, role.body()) end)
  figures.gold, figures.items = gold, items
  events.on("role_health", function(health, most)
    figures.health, figures.most = health, most
    show_figures()
  end)
  lang.on_change(show_figures)
  show_figures()
  root:SetActive(false)
end

function role_panel.open()
  root:SetActive(true)
  if not IsMissing(model) then
    print_log("hud: role shows " .. model.Name)
    return
  end
  coroutine.start(function()
    model = live_look()
    if model == nil then
      print_error("hud: there is no role to show")
      return
    end
    looks.apply(model)
    display:DisplayPerspective(model, CAMERA_AT, Vector3.zero, 30, 0.3, 50)
    print_log("hud: role shows " .. model.Name)
  end)
end

function role_panel.close()
  root:SetActive(false)
end

function role_panel.is_open()
  return root ~= nil and root.ActiveSelf
end

function role_panel.update()
  if model == nil or not root.ActiveSelf then
    return
  end
  turn = (turn + TURN_SPEED * Time.Delta) % 360
  display:SetRotation(Vector3(0, 180 + turn, 0))
end

return role_panel
