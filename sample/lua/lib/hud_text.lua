-- The HUD's words: the action button's label answers a press, the name field greets whoever types a name, and the
-- weather drop-down says what was picked.
local SceneObject = Engine.SceneObject

local hud_text = {}

function hud_text.start()
  local button = SceneObject.Find("HUD/Status Panel/Action Button")
  local label = SceneObject.Find("HUD/Status Panel/Action Button/Label")
  local field = SceneObject.Find("HUD/Name Field")
  if button == nil or label == nil or field == nil then
    print_error("the HUD has no action button or name field")
    return
  end

  local text = label:Get(typeof(Engine.Text))
  local presses = 0
  button:Get(typeof(Engine.Button)).OnClick:AddListener(function()
    presses = presses + 1
    text.Text = "出发 ×" .. presses
    print_log("hud: set off pressed " .. presses)
  end)

  local input = field:Get(typeof(Engine.InputField))
  input.OnEndEdit:AddListener(function(name)
    print_log("hud: name entered: " .. name)
  end)
  input.OnSubmit:AddListener(function(name)
    if name ~= "" then
      text.Text = "你好, " .. name
    end
  end)

  local weather = SceneObject.Find("HUD/Weather")
  if weather ~= nil then
    local dropdown = weather:Get(typeof(Engine.Dropdown))
    dropdown.OnValueChanged:AddListener(function(index)
      print_log("hud: weather " .. index .. " " .. dropdown.Options[index].Text)
    end)
  end
end

return hud_text
