-- The start script: the runtime runs it once the Lua state is open, then calls GameUpdate every frame.
local AssetManager, ContentHost = Corvane.AssetManager, Corvane.ContentHost
local EngineObject, SceneObject, Time = Engine.EngineObject, Engine.SceneObject, Engine.Time

local crate

-- Loads the crate from the "props" bundle once the bundle manifest is ready, and puts a copy in the scene.
coroutine.start(function()
  coroutine.waitFor(ContentHost.WaitForManifest())
  local wait = AssetManager.LoadObject("props", "props/crate.prefab", typeof(SceneObject))
  coroutine.waitFor(wait)
  local template = wait:GetObject()
  if template == nil then
    print_error("smallest: no crate: " .. tostring(wait.Error))
    return
  end
  crate = EngineObject.Instantiate(template)
  print_log("smallest: the crate stands at " .. tostring(crate.Transform.Position))
end)

-- Turns the crate a quarter turn a second.
function GameUpdate()
  if crate ~= nil then
    crate.Transform:Rotate(Quaternion.Euler(0, 90 * Time.Delta, 0))
  end
end
