-- The sample's start script: the runtime runs it once the Lua state is ready.
local greeting = require("lib.greeting")

print_log(greeting.text("Corvane"))
