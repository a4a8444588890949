-- A module of the sample, required by the start script.
local greeting = {}

function greeting.text(name)
  return string.format("Hello from %s.", name)
end

return greeting
