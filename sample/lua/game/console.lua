-- The developer GUI's Lua console: a line typed there is run here, and what it gives back, or the error it raised, is
-- appended to the console's output. An expression shows its values; a statement runs as it stands.
local LuaConsole = Corvane.LuaConsole

local console = {}

local function show(count, ...)
  local parts = {}
  for i = 1, count do
    parts[i] = tostring((select(i, ...)))
  end
  return table.concat(parts, "\t")
end

local function report(ok, ...)
  if not ok then
    LuaConsole.SendLuaCmdToCSharp(tostring((...)))
    return
  end
  local count = select("#", ...)
  if count > 0 then
    LuaConsole.SendLuaCmdToCSharp(show(count, ...))
  end
end

function console.run(text)
  local chunk = loadstring("return " .. text, "=console")
  local err
  if not chunk then
    chunk, err = loadstring(text, "=console")
  end
  if not chunk then
    LuaConsole.SendLuaCmdToCSharp(err)
    return
  end
  report(pcall(chunk))
end

return console
