-- What the HUD's panels share: finding the parts of a panel by path, listening to its buttons, and the words of the
-- current language.
local I18N = Corvane.I18N

local ui = {}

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
