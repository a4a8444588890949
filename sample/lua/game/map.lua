-- The map: the valley the game plays in, loaded beside the boot scene, with its weather (the sun, the sky, the sun's
-- disc and the valley's haze), its look (sky light, bloom and a warmer grade) and what the other parts need of it:
-- where the role starts, where the creatures stand, the height of the ground, and ways over it round obstacles by
-- the map's walkability grid. The generator that makes the map (tools/sample-art/map.py) also writes data/map.json,
-- which says where the grid lies and how the map is lit.
local events = require("game.events")
local assets = require("game.assets")
local shadows = require("game.shadows")
local cjson = require("cjson")

local AssetManager = Corvane.AssetManager
local MoveableObject = Corvane.MoveableObject
local SceneManager, SceneObject, EngineObject, Physics =
  Engine.SceneManager, Engine.SceneObject, Engine.EngineObject, Engine.Physics
local RenderSettings, LightmapSettings = Engine.RenderSettings, Engine.LightmapSettings
local LightmapData = Engine.LightmapData
local Post = QvPostProcessing
local Vector3, Color = Vector3, Color

local SCENE = "scenes/map.scene"
local WEATHER = "art/sky/SkywrightPrefab.prefab"
-- Where the weather's sun stands once the template is in the scene; the shadows look for it there too.
local SUN = "Main/Weather/DayNightCycle/SunRoot/Sun"
-- The layer of walkable ground, by its name in settings.json.
local WALKABLE = Corvane.LayerMask.Walkable
-- How many cells round a blocked cell a path's end may move to find open ground.
local NEAREST_OPEN = 3
-- Ground rays start this high, above anything on the map.
local RAY_HEIGHT = 1000

local map = {
  spawn_point = Vector3(0, 0, 0),
  creature_spots = {},
}

-- What stays loaded across reloads: the layout, the grid, the baked light and the look's profile.
local layout, grid, light, profile
-- The loaded map scene, while there is one.
local scene

-- The map needs every piece: one that does not load fails the load, which is then tried again whole.
local function load_asset(bundle, name, type)
  local asset, fault = assets.try(bundle, name, type)
  if asset == nil then
    error(fault)
  end
  return asset
end

local function color(values)
  return Color(values[1], values[2], values[3], 1)
end

local function vector(values)
  return Vector3(values[1], values[2], values[3])
end

-- The layout, the grid and the baked light, read once: a reload of the map reuses them. The layout is kept last,
-- so that a load that failed part way is tried again whole.
local function load_data()
  if layout ~= nil then
    return
  end
  local read = cjson.decode(load_asset("data", "data/map.json", Engine.TextAsset).Text)
  local mask = load_asset("data", "data/map-grid.txt", Engine.TextAsset).Text
  local g = read.grid
  grid = grid or GridFindWay(g.width, g.height)
  grid:LoadData(g.width, g.height, mask)
  light = LightmapData()
  light.LightmapColor = load_asset("art", "art/map/light.png", Engine.Texture2D)

  map.spawn_point = vector(read.spawn)
  for i, spot in ipairs(read.creatureSpots) do
    map.creature_spots[i] = vector(spot)
  end
  layout = read
end

-- Bloom on what is brightest (the sky round the sun, the water's glints) and a grade a little warmer and livelier.
local function make_profile()
  local bloom = Engine.DataAsset.Create(typeof(Post.QvBloom))
  bloom.enabled:Override(true)
  bloom.intensity:Override(2.5)
  bloom.threshold:Override(0.85)
  bloom.softKnee:Override(0.6)
  local grading = Engine.DataAsset.Create(typeof(Post.QvColorGrading))
  grading.enabled:Override(true)
  grading.temperature:Override(6)
  grading.saturation:Override(10)
  grading.contrast:Override(8)
  local made = Post.QvPostProcessProfile()
  made.settings:Add(bloom)
  made.settings:Add(grading)
  return made
end

-- The weather template, copied into the map's scene under a root of its own, "Main", and named "Weather": its
-- day-night cycle turns the sun to the late afternoon of the baked light, its sky sphere sets the sun in the camera's
-- sky, and its fog lays the haze over the valley.
local function add_weather()
  local main = SceneObject("Main")
  local weather = EngineObject.Instantiate(load_asset("art", WEATHER, SceneObject), main.Transform)
  weather.Name = "Weather"
end

-- The scene's sky light, and the post-processing layer on its camera with one global volume. The weather's fog takes
-- the place of the scene's own.
local function apply_look()
  local lit = layout.light
  RenderSettings.AmbientMode = Engine.AmbientMode.Trilight
  RenderSettings.AmbientSkyColor = color(lit.ambientSky)
  RenderSettings.AmbientEquatorColor = color(lit.ambientEquator)
  RenderSettings.AmbientGroundColor = color(lit.ambientGround)
  RenderSettings.Fog = false

  local camera = SceneObject.Find("Camera Rig/Main Camera"):Get(typeof(Engine.Camera))
  local layer = camera.SceneObject:Add(typeof(Post.QvPostProcessLayer))
  layer.volumeLayer = camera.CullingMask
  profile = profile or make_profile()
  -- Made in the map's scene, so that it goes when the map does.
  local volume = SceneObject("Map Look"):Add(typeof(Post.QvPostProcessVolume))
  volume.isGlobal = true
  volume.sharedProfile = profile

  -- A soft blur of the valley, off until a panel wants the picture behind it out of focus.
  local blur = camera.SceneObject:Add(typeof(Corvane.GaussianBlur))
  blur.BlurRadius = 1
  blur.downSample = 1
  blur.iteration = 2
  blur.Enabled = false
end

local function set_boot_camera(on)
  local boot = SceneObject.Find("Boot Camera")
  if boot ~= nil then
    boot:SetActive(on)
  end
end

-- Loads the map, telling "map_progress" on the way and "map_ready" at the end. Runs inside a coroutine.
function map.load()
  events.emit("map_progress", 0)
  load_data()
  events.emit("map_progress", 0.1)
  MoveableObject.SetGridFindWay(grid)
  local g = layout.grid
  MoveableObject.SetLogicMap(g.originX, g.originZ, g.cell, g.cell)
  -- The baked light goes into the scene's table before the scene loads, so that the grass's instancing finds it.
  LightmapSettings.Lightmaps = { light }

  local done = false
  AssetManager.LoadLevel("scenes", SCENE, Engine.SceneLoadMode.Additive, function()
    -- Made active at once, before the next frame draws, so that what the map makes as it runs (the pond's
    -- reflection cameras, the look's volume) goes into the map's scene and leaves with it.
    scene = SceneManager.GetScene(SCENE)
    if scene ~= nil then
      SceneManager.SetActive(scene)
    end
    done = true
  end, function(progress)
    events.emit("map_progress", 0.1 + 0.85 * progress)
  end)
  coroutine.waitUntil(function()
    return done
  end)
  if scene == nil then
    error("the map scene did not load")
  end
  add_weather()
  apply_look()
  local sun = SceneObject.Find(SUN)
  shadows.use_map(sun and sun:Get(typeof(Engine.Light)))
  set_boot_camera(false)
  events.emit("map_progress", 1)
  print_log("map: loaded " .. SCENE)
  events.emit("map_ready", map)
end

-- Takes the map down and loads it again; what the map made goes with its scene. Runs inside a coroutine.
function map.reload()
  if scene ~= nil then
    set_boot_camera(true)
    local unloading = SceneManager.UnloadAsync(scene)
    scene = nil
    if unloading ~= nil then
      coroutine.waitFor(unloading)
    end
    AssetManager.UnloadAsseBundle("scenes")
  end
  map.load()
end

-- The height of the walkable ground at (x, z), or nil off the map.
function map.ground_height(x, z)
  local hit, at = Physics.Raycast(Vector3(x, RAY_HEIGHT, z), Vector3(0, -1, 0), math.huge, WALKABLE)
  if not hit then
    return nil
  end
  return at.Point.y
end

local function cell_of(position)
  local g = layout.grid
  return math.floor((position.x - g.originX) / g.cell), math.floor((position.z - g.originZ) / g.cell)
end

local function point_of(x, y)
  local g = layout.grid
  local wx, wz = g.originX + (x + 0.5) * g.cell, g.originZ + (y + 0.5) * g.cell
  return Vector3(wx, map.ground_height(wx, wz) or 0, wz)
end

-- The cell itself when it is open, else the nearest open one a few cells round it, else nil.
local function open_cell(x, y)
  if not grid:IsBlock(x, y, false, false) then
    return x, y
  end
  local nx, ny = grid:FindNearestValidPoint(x, y, NEAREST_OPEN, 0, 0)
  if grid:IsBlock(nx, ny, false, false) then
    return nil
  end
  return nx, ny
end

-- Whether the ground at `position` may be walked on: off the map, in water, and in trees, rocks and walls it may not.
function map.is_open(position)
  if layout == nil then
    return true
  end
  local x, y = cell_of(position)
  return not grid:IsBlock(x, y, false, false)
end

-- The way from `from` to `to` over the map as a list of points on the ground, the last at `to` (or the open ground
-- nearest it); nil when no way leads there. The points are where the way turns, so walking straight from each to
-- the next keeps clear of obstacles.
function map.find_path(from, to)
  if layout == nil then
    return nil
  end
  local sx, sy = open_cell(cell_of(from))
  local ex, ey = open_cell(cell_of(to))
  if sx == nil or ex == nil then
    return nil
  end
  local tx, ty = cell_of(to)
  local last = (ex == tx and ey == ty) and Vector3(to.x, map.ground_height(to.x, to.z) or to.y, to.z)
    or point_of(ex, ey)
  if sx == ex and sy == ey then
    return { last }
  end
  if not grid:FindWay(sx, sy, ex, ey, false, false) then
    return nil
  end
  grid:GenerateInflexPoints(0)
  local points = {}
  -- The first turning point is the start's own cell; the walker is there already.
  for i = 1, grid:GetPathLenth() - 2 do
    points[#points + 1] = point_of(grid:GetPathPoint(i, 0, 0))
  end
  points[#points + 1] = last
  return points
end

function map.update() end

return map
