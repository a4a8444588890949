-- What stays on screen while playing: the health bar, which follows "role_health"; the skill buttons, which tell
-- "skill_press", grey for the cooldown that "skill_used" gives and sparkle when it ends; the movement stick, which
-- tells "move_input" every frame that it is held; the buttons that open the panels; and the two bells under glass.
local events = require("game.events")
local ui = require("game.hud.ui")

local Time = Engine.Time

local status = {}

local SKILLS = { "strike", "bolt", "leap" }

local fill, value
local skills = {}
local stick = { held = false, x = 0, y = 0, radius = 1 }

local function show_health(health, most)
  if most <= 0 then
    return
  end
  fill.FillAmount = math.max(0, math.min(1, health / most))
  value.Text = string.format("%d / %d", math.floor(health + 0.5), math.floor(most + 0.5))
end

local function wire_skill(root, name)
  local skill = {
    grey = ui.find(root, "Skills/" .. name, Corvane.UIGrayscale),
    shade = ui.find(root, "Skills/" .. name .. "/Cooldown", Engine.Image),
    sparkle = ui.find(root, "Skills/" .. name .. "/Sparkle/Motes", Engine.ParticleSystem),
    ends = 0,
    length = 0,
  }
  skills[name] = skill
  ui.on_click(root, "Skills/" .. name, function()
    print_log("hud: skill " .. name)
    events.emit("skill_press", name)
  end)
end

-- Wires the HUD's root; `panels` maps "bag", "role" and "settings" to their toggles.
function status.start(root, panels)
  fill = ui.find(root, "Health/Bar/Fill", Engine.Image)
  value = ui.find(root, "Health/Value", Engine.Text)
  events.on("role_health", show_health)

  for _, name in ipairs(SKILLS) do
    wire_skill(root, name)
  end
  events.on("skill_used", function(name, cooldown)
    local skill = skills[name]
    if skill == nil or cooldown == nil or cooldown <= 0 then
      return
    end
    skill.length = cooldown
    skill.ends = Time.Now + cooldown
    skill.grey.GrayScale = 255
  end)

  local joystick = ui.find(root, "Stick", Corvane.UIJoystick)
  stick.radius = joystick.Radius
  joystick:AddDragBeginListener(function(x, y)
    stick.held, stick.x, stick.y = true, x, y
    print_log(string.format("hud: stick begin %.0f,%.0f", x, y))
  end)
  joystick:AddDragUpdateListener(function(x, y)
    stick.x, stick.y = x, y
  end)
  joystick:AddDragEndListener(function(x, y)
    stick.held, stick.x, stick.y, stick.tenths = false, 0, 0, nil
    events.emit("move_input", 0, 0)
    print_log(string.format("hud: stick end %.0f,%.0f", x, y))
  end)

  for _, name in ipairs({ "Bag", "Role", "Settings" }) do
    ui.on_click(root, "Panel Buttons/" .. name .. " Button", panels[name:lower()])
  end

  -- The bells under glass: a click through the one pane reaches the first bell as a submit and as a click, so it
  -- rings twice; the second bell's two panes keep every click from it.
  for _, name in ipairs({ "One", "Two" }) do
    ui.on_click(root, "Bells/Bell " .. name .. "/Bell", function()
      print_log("hud: bell " .. name:lower() .. " rings")
    end)
  end
end

-- The stick's pull, -1 to 1 on each axis, is told every frame while it is held (the log hears it when it changes
-- by a tenth); the cooldown shades run down, and a skill whose cooldown is over sparkles.
function status.update()
  if stick.held then
    local x, y = stick.x / stick.radius, stick.y / stick.radius
    events.emit("move_input", x, y)
    local tenths = math.floor(x * 10 + 0.5) * 100 + math.floor(y * 10 + 0.5)
    if tenths ~= stick.tenths then
      stick.tenths = tenths
      print_log(string.format("hud: move %.1f,%.1f", x, y))
    end
  end
  local now = Time.Now
  for name, skill in pairs(skills) do
    if skill.length > 0 then
      local left = skill.ends - now
      if left <= 0 then
        skill.length = 0
        skill.shade.FillAmount = 0
        skill.grey.GrayScale = 0
        skill.sparkle:Play()
        print_log("hud: skill ready " .. name)
      else
        skill.shade.FillAmount = left / skill.length
      end
    end
  end
end

return status
