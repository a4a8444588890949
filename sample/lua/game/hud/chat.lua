-- The chat: the lines that "chat" brings (sender, text), drawn with their emoji, and the field below them, whose
-- line Enter sends as "chat_send". Emoji keys are letters in square brackets, [smile] for one, looked up in the
-- table beside the emoji atlas. The newest line is at the bottom; the oldest goes once there are more than KEEP.
-- The server tells a sent line back to everyone; when it has not done so within ECHO_WAIT seconds (no server, or a
-- slow one), the line is shown here as the player's own.
local events = require("game.events")
local assets = require("game.assets")
local ui = require("game.hud.ui")
local lang = require("game.hud.lang")

local Time = Engine.Time

local chat = {}

local KEEP = 40
local GAP = 2
local ECHO_WAIT = 1.5

local field, scroll, content, template
local lines = {}
local sent_frame = -1
local settle = 0
local typing = false
local released_frame = -1
-- Sent lines that the server has not told back yet: { text, at }.
local waiting = {}

-- Rich-text tags in a line that someone typed are dropped, so nobody can resize or recolour another's chat.
local function plain(text)
  return (text:gsub("<[^>]*>", ""))
end

-- Stacks the lines from the top of the content, each as tall as its text, and makes the content hold them all.
local function stack()
  local y = 0
  for i = 1, #lines do
    local rect = lines[i].rect
    rect.AnchoredPosition = Vector2(0, -y)
    y = y + rect.SizeDelta.y + GAP
  end
  content.SizeDelta = Vector2(0, y)
end

-- Sets a line's text: the sender's name in gold, then what was said.
local function show(line, sender, text)
  line.text.text = string.format("<color=#F2C27A>%s</color>: %s", plain(sender), plain(text))
end

local function add(sender, text)
  local line
  if #lines >= KEEP then
    line = table.remove(lines, 1)
  else
    local copy = Engine.EngineObject.Instantiate(template, content)
    copy:SetActive(true)
    line = { text = copy:Get(typeof(Corvane.EmojiText)), rect = copy.Transform }
  end
  show(line, sender, text)
  lines[#lines + 1] = line
  stack()
  -- The content's new height reaches the scroll view at the next layout; the newest line is shown after it.
  settle = 2
  scroll.VerticalNormalizedPosition = 0
end

local function send(text)
  sent_frame = Time.FrameCount
  field.Text = ""
  field:DeactivateInputField()
  Engine.EventSystem.Current:SetSelectedObject(nil)
  if text:match("^%s*$") then
    return
  end
  if Engine.Application.IsDevelopmentBuild and text:sub(1, 1) == "/" then
    print_log("hud: chat command " .. text)
    events.emit("chat_command", text)
    return
  end
  print_log("hud: chat sent " .. text)
  waiting[#waiting + 1] = { text = text, at = Time.Now }
  events.emit("chat_send", text)
end

-- Builds the emoji table and wires the panel. Runs inside a coroutine.
function chat.start(root)
  local table_text = assets.load("ui", "ui/hud/emoji.txt", Engine.TextAsset)
  if table_text ~= nil then
    Corvane.EmojiText.BuildEmojiLookUp(table_text.Text)
  end
  field = ui.find(root, "Field", Engine.InputField)
  scroll = ui.find(root, "Lines", Engine.ScrollRect)
  content = ui.find(root, "Lines/Content").Transform
  template = ui.find(root, "Lines/Content/Line")
  field.OnSubmit:AddListener(send)
  events.on("chat", function(sender, text)
    sender, text = tostring(sender), tostring(text)
    for i = 1, #waiting do
      if waiting[i].text == text then
        table.remove(waiting, i)
        break
      end
    end
    print_log("hud: chat line " .. sender .. ": " .. text)
    add(sender, text)
  end)
  -- The first line is the HUD's own tip, in the language of the moment until a line pushes it out.
  local tip = "Enter opens the chat; [smile] [heart] [coin] and more become pictures."
  add(ui.tr("Tip"), ui.tr(tip))
  local tip_line = lines[1]
  lang.on_change(function()
    if lines[1] == tip_line then
      show(tip_line, ui.tr("Tip"), ui.tr(tip))
      stack()
    end
  end)
end

-- Whether the keys are the field's: while it has them, and in the frame it gave them back, whose Enter or Esc was
-- its own.
function chat.typing()
  return field ~= nil and (field.IsFocused or released_frame == Time.FrameCount)
end

-- Enter opens the field, unless the same press just sent a line. "chat_typing" tells when the field takes the keys
-- and when it gives them back, so that the letters of a line do not also move or leap the role.
function chat.update()
  if field.IsFocused ~= typing then
    typing = field.IsFocused
    if not typing then
      released_frame = Time.FrameCount
    end
    events.emit("chat_typing", typing)
  end
  while waiting[1] ~= nil and Time.Now - waiting[1].at > ECHO_WAIT do
    local line = table.remove(waiting, 1)
    print_log("hud: chat shown " .. line.text)
    add(ui.tr("You"), line.text)
  end
  if settle > 0 then
    settle = settle - 1
    scroll.VerticalNormalizedPosition = 0
  end
  if Engine.Keyboard.WasPressed(Engine.Key.Enter) and not field.IsFocused and sent_frame ~= Time.FrameCount then
    field:ActivateInputField()
    print_log("hud: chat open")
  end
end

return chat
