-- The role's hat and its dye, kept across bodies so that the role in the map and its copy in the role panel look
-- alike. A hat is a part model that the role's skin change swaps in as its hair; a dye tints the hat's lower half by
-- its first colour and its upper half by its second.
local assets = require("game.assets")

local EngineObject = Engine.EngineObject
local ActorRender, ChangeSkin, SkinType = Corvane.ActorRender, Corvane.ChangeSkin, Corvane.SkinType

local looks = {}

-- The hats in turn; the role's template wears the first.
local HATS = { "art/role/hat_straw.prefab", "art/role/hat_pointed.prefab" }

-- Pairs of dye colours in turn, as hexadecimal text; the first leaves the hat as it was made.
local DYES = {
  { "FFFFFF", "FFFFFF" },
  { "E0604A", "F2C27A" },
  { "4A7FE0", "FBEBD0" },
  { "3A8A4A", "E9B96E" },
}

local hat, dye = 1, 1

-- The skin change of a body that is still there, or nil.
local function skin_of(body)
  if body == nil or IsMissing(body) then
    return nil
  end
  return body:Get(typeof(ChangeSkin))
end

-- Swaps the current hat in through `skin`: a copy of the hat's part model lends its mesh, bones and materials, and goes
-- before anything draws it. Runs inside a coroutine.
local function wear(skin)
  local part = assets.spawn("art", HATS[hat])
  if part == nil then
    return
  end
  skin:ChangeHair(part:Get(typeof(ActorRender)))
  EngineObject.Destroy(part)
end

-- Gives `body` the current hat and dye; a body as the template made it needs neither. Runs inside a coroutine.
function looks.apply(body)
  local skin = skin_of(body)
  if skin == nil then
    return
  end
  if hat ~= 1 then
    wear(skin)
  end
  if dye ~= 1 then
    skin:ChangePartColor(SkinType.Hair, DYES[dye][1], DYES[dye][2])
  end
end

-- Puts on the next hat, keeping the dye, on each of the bodies given. Runs inside a coroutine.
function looks.next_hat(...)
  hat = hat % #HATS + 1
  print_log("looks: hat " .. HATS[hat])
  for i = 1, select("#", ...) do
    local skin = skin_of(select(i, ...))
    if skin ~= nil then
      wear(skin)
      skin:ChangePartColor(SkinType.Hair, DYES[dye][1], DYES[dye][2])
    end
  end
end

-- Dyes the hat with the next pair of colours on each of the bodies given.
function looks.next_dye(...)
  dye = dye % #DYES + 1
  print_log("looks: dye " .. DYES[dye][1] .. " " .. DYES[dye][2])
  for i = 1, select("#", ...) do
    local skin = skin_of(select(i, ...))
    if skin ~= nil then
      skin:ChangePartColor(SkinType.Hair, DYES[dye][1], DYES[dye][2])
    end
  end
end

return looks
