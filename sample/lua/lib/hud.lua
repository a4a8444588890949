-- The HUD's controls: puts the controls template on the HUD canvas and tells the log what the stick and the wave
-- button do, so that a person, or a check that drives the window, can see each reach the scripts.
local hud = {}

local AssetManager, ContentHost = Corvane.AssetManager, Corvane.ContentHost
local SceneObject, EngineObject = Engine.SceneObject, Engine.EngineObject

local function log_offset(what, x, y)
  print_log(string.format("hud: stick %s %.0f,%.0f", what, x, y))
end

-- The runtime sends every click sound here: the wave button's chime, from the sounds bundle.
function PlayAudio(bundleName, assetName)
  print_log("hud: click sound " .. assetName)
  coroutine.start(function()
    local wait = AssetManager.LoadObject(bundleName, assetName, typeof(Engine.AudioClip))
    coroutine.waitFor(wait)
    local clip = wait:GetObject()
    if clip == nil then
      return
    end
    local speaker = SceneObject("Click Sound"):Add(typeof(Engine.AudioSource))
    speaker.Clip = clip
    speaker:Play()
  end)
end

function hud.start()
  coroutine.start(function()
    coroutine.waitFor(ContentHost.WaitForManifest())
    if ContentHost.ManifestError ~= nil then
      return
    end
    local canvas = SceneObject.Find("HUD")
    local wait = AssetManager.LoadObject("ui", "ui/controls.prefab", typeof(SceneObject))
    coroutine.waitFor(wait)
    local template = wait:GetObject()
    if canvas == nil or template == nil then
      print_error("the HUD controls did not load: " .. tostring(wait.Error))
      return
    end
    local controls = EngineObject.Instantiate(template, canvas.Transform)

    local stick = controls.Transform:Find("Joystick").SceneObject:Get(typeof(Corvane.UIJoystick))
    local moves = 0
    stick:AddDragBeginListener(function(x, y) log_offset("begin", x, y) end)
    stick:AddDragUpdateListener(function(x, y)
      moves = moves + 1
      if moves % 5 == 1 then
        log_offset("at", x, y)
      end
    end)
    stick:AddDragEndListener(function(x, y) log_offset("end", x, y) end)

    local button = controls.Transform:Find("Wave Button").SceneObject:Get(typeof(Corvane.EventTriggerListener))
    button:AddPointerClickListener(function() print_log("hud: wave button clicked") end)
    local toggle = controls.Transform:Find("Sound Toggle").SceneObject:Get(typeof(Engine.Toggle))
    toggle.OnValueChanged:AddListener(function(on) print_log("hud: sound " .. tostring(on)) end)
    local slider = controls.Transform:Find("Volume Slider").SceneObject:Get(typeof(Engine.Slider))
    local last = -1
    slider.OnValueChanged:AddListener(function(value)
      local tenth = math.floor(value * 10)
      if tenth ~= last then
        last = tenth
        print_log(string.format("hud: volume %.1f", value))
      end
    end)
    local notes = controls.Transform:Find("Notes").SceneObject:Get(typeof(Engine.ScrollRect))
    local scrolled = false
    notes.OnValueChanged:AddListener(function(position)
      if not scrolled then
        scrolled = true
        print_log("hud: notes scrolled")
      end
    end)
    print_log("hud: controls ready")
  end)
end

return hud
