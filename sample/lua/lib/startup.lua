-- The sample's start script: the runtime runs it once the Lua state is ready. It makes a ring of scene objects,
-- turns it in "GameUpdate", reads the welcome text from the data bundle with cjson, and rings a chime.
local json = require("cjson")
local greeting = require("lib.greeting")
local meadow = require("lib.meadow")
local hud_text = require("lib.hud_text")
require("lib.combat")
local hud = require("lib.hud")
local leap = require("lib.leap")
require("lib.postprocessing")
local hud_camp = require("lib.hud_camp")

local SceneObject, Vector3 = Engine.SceneObject, Vector3
local AssetManager, ContentHost = Corvane.AssetManager, Corvane.ContentHost

print_log(greeting.text("Corvane"))
hud_text.start()
hud_camp.start()
hud.start()

local ring = SceneObject("Ring")
local markers = {}
for i = 1, 6 do
  local marker = SceneObject("Marker" .. i)
  marker.Transform:SetParent(ring.Transform, false)
  local angle = (i - 1) * math.pi / 3
  marker.Transform.LocalPosition = Vector3(math.cos(angle) * 2, 0, math.sin(angle) * 2)
  markers[i] = marker
end

local elapsed = 0
function GameUpdate()
  elapsed = elapsed + Engine.Time.Delta
  meadow.update()
  leap.update()
  ring.Transform.LocalPosition = Vector3(0, math.sin(elapsed), 0)
  for i, marker in ipairs(markers) do
    local angle = (i - 1) * math.pi / 3 + elapsed
    marker.Transform.LocalPosition = Vector3(math.cos(angle) * 2, 0, math.sin(angle) * 2)
  end
end

coroutine.start(function()
  coroutine.waitFor(ContentHost.WaitForManifest())
  if ContentHost.ManifestError ~= nil then
    print_error("no bundle manifest: " .. ContentHost.ManifestError)
    return
  end
  local wait = AssetManager.LoadObject("data", "data/welcome.json", typeof(Engine.TextAsset))
  coroutine.waitFor(wait)
  local asset = wait:GetObject()
  if asset == nil then
    print_error("the welcome text did not load: " .. tostring(wait.Error))
    return
  end
  local welcome = json.decode(asset.Text)
  print_log(welcome.title .. ": " .. welcome.lines[1])
end)

-- The chime, from the sounds bundle, played once from the ring's centre.
coroutine.start(function()
  coroutine.waitFor(ContentHost.WaitForManifest())
  if ContentHost.ManifestError ~= nil then
    return
  end
  local wait = AssetManager.LoadObject("sounds", "sounds/chime.wav", typeof(Engine.AudioClip))
  coroutine.waitFor(wait)
  local clip = wait:GetObject()
  if clip == nil then
    print_error("the chime did not load: " .. tostring(wait.Error))
    return
  end
  local speaker = ring:Add(typeof(Engine.AudioSource))
  speaker.Clip = clip
  speaker:Play()
  print_log("chime: " .. string.format("%.2f", clip.Length) .. " s")
end)

-- The role walks from one corner of the yard to the next, turning to face each, and the follow camera keeps behind.
local MoveableObject, CameraFollow = Corvane.MoveableObject, Corvane.CameraFollow
local role = SceneObject.Find("Role")
local rig = SceneObject.Find("Camera Rig")
if role ~= nil and rig ~= nil then
  local mover = role:Get(typeof(MoveableObject))
  local follow = rig:Get(typeof(CameraFollow))
  follow.Target = role.Transform
  follow.AutoRotation = true
  local corners = { Vector3(1.5, 0, 3.5), Vector3(-3.5, 0, 3), Vector3(-3.5, 0, -3.5), Vector3(1.5, 0, -3.5) }
  local next = 1
  local function walk()
    local corner = corners[next]
    next = next % #corners + 1
    mover:RotateTo(corner, 6)
    mover:MoveTo(corner, 1.6)
  end
  mover:SetMoveCallback(function(result)
    if result == 1 then
      walk()
    end
  end)
  mover:SetPosition(role.Transform.Position)
  walk()

  -- A tap on the ground sends the role there; once it arrives, it walks on round the corners.
  local taps = Corvane.ClickManager.Instance
  if taps ~= nil then
    taps:ListenClickGround(function(hit)
      mover:RotateTo(hit.Point, 6)
      mover:MoveTo(hit.Point, 2.4)
    end)
  end
end

-- The target that blinks, dissolves and fades, and the role's footprints.
require("lib.actor_looks")
leap.start()
