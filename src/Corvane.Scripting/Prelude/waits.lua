-- Waits for coroutines: each yields the running coroutine and asks the host to resume it from a routine on the
-- state's host component once the wait is over. An error after a resume is logged by the host with its traceback.
local startWait, stack = ...

local create, running, resume, yield, status = coroutine.create, coroutine.running, coroutine.resume,
    coroutine.yield, coroutine.status
local error = error

local SECONDS, REAL_SECONDS, FRAMES, END_OF_FRAME, UNTIL, OPERATION = 0, 1, 2, 3, 4, 5

local stopped = setmetatable({}, { __mode = "k" })

local function resumer(co)
    return function()
        if stopped[co] or status(co) ~= "suspended" then
            return
        end
        local ok, err = resume(co)
        if not ok then
            error(stack(co, err, 0), 0)
        end
    end
end

local function wait(kind, value, name)
    local co, main = running()
    if co == nil or main then
        error("coroutine." .. name .. " must be called inside a coroutine", 3)
    end
    startWait(kind, value, resumer(co))
    return yield()
end

--- Starts a coroutine at once; it runs to its first wait inside this call.
function coroutine.start(f, ...)
    local co = create(f)
    local ok, err = resume(co, ...)
    if not ok then
        error(stack(co, err, 0), 0)
    end
    return co
end

--- Stops a coroutine at its current wait; it is never resumed.
function coroutine.stop(co)
    stopped[co] = true
end

function coroutine.wait(seconds)
    return wait(SECONDS, seconds, "wait")
end

function coroutine.waitRealtime(seconds)
    return wait(REAL_SECONDS, seconds, "waitRealtime")
end

function coroutine.step(frames)
    return wait(FRAMES, frames or 1, "step")
end

function coroutine.waitForEndOfFrame()
    return wait(END_OF_FRAME, 0, "waitForEndOfFrame")
end

--- Waits until the predicate returns true; it is tested once a frame.
function coroutine.waitUntil(predicate)
    return wait(UNTIL, predicate, "waitUntil")
end

--- Waits for a host wait, such as an asset load or a scene load, until it is done.
function coroutine.waitFor(operation)
    return wait(OPERATION, operation, "waitFor")
end
