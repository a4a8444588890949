-- Starts a script of `corvane script` with the file's name in the file reader, the name it was given by, and the
-- words after it. As a standalone interpreter does, it sets the global `arg` (arg[0] is the file as given), hands the
-- words to the chunk as `...`, and prints to standard output.
local select, tostring, concat = select, tostring, table.concat
local stdout = io.stdout

local function print(...)
  local parts = {}
  for i = 1, select("#", ...) do
    parts[i] = tostring((select(i, ...)))
  end
  stdout:write(concat(parts, "\t"), "\n")
  stdout:flush()
end

return function(file, given, ...)
  arg = { [0] = given, ... }
  _G.print = print
  local chunk, fault = loadfile(file)
  if chunk == nil then
    error(fault, 0)
  end
  return chunk(...)
end
