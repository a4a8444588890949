-- The start script: the ball in the boot scene needs no scripts, so each frame has nothing to do.
function GameUpdate()
end
