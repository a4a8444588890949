-- What the HUD's panels share: loading a template onto the HUD's canvas, finding the parts of a panel by path, and
-- the words of the current language.
local AssetManager = Corvane.AssetManager
local SceneObject, EngineObject = Engine.SceneObject, Engine.EngineObject
local I18N = Corvane.I18N

local ui = {}

-- Loads an asset of the "ui" bundle and returns it, or nil with the fault logged. Runs inside a coroutine.
function ui.asset(path, kind, bundle)
  local wait = AssetManager.LoadObject(bundle or "ui", path, typeof(kind))
  coroutine.waitFor(wait)
  local asset = wait:GetObject()
  if asset == nil then
    print_error("hud: " .. path .. " did not load: " .. tostring(wait.Error))
  end
  return asset
end

-- Puts a copy of the template at `path` below `parent` (a transform) and returns its root. Runs inside a coroutine.
function ui.place(path, parent)
  local template = ui.asset(path, SceneObject)
  if template == nil then
    return nil
  end
  if parent == nil then
    return EngineObject.Instantiate(template)
  end
  return EngineObject.Instantiate(template, parent)
end

-- The component of `kind` on the object at `path` below `root`, or on `root` itself when the path is empty.
function ui.find(root, path, kind)
  local target = root
  if path ~= "" then
    local found = root.Transform:Find(path)
    if found == nil then
      error("hud: " .. root.Name .. " has no " .. path, 2)
    end
    target = found.SceneObject
  end
  if kind == nil then
    return target
  end
  return target:Get(typeof(kind))
end

-- Calls `action` when the button at `path` below `root` is clicked.
function ui.on_click(root, path, action)
  ui.find(root, path, Engine.Button).OnClick:AddListener(action)
end

-- The text in the current language; with more arguments, their values fill its places ({0}, {1}, ...).
function ui.tr(text, ...)
  if select("#", ...) == 0 then
    return I18N.GetString(text)
  end
  return I18N.GetString(text, ...)
end

return ui
