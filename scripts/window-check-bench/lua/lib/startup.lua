-- The start script of the bench check: it tells the check when the first frames have passed, so that it drives the
-- window only once the window draws.
local frames = 0

function GameUpdate()
  frames = frames + 1
  if frames == 30 then
    print_log("bench check: running")
  end
end
