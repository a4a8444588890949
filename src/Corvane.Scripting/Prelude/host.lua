-- Scripts are read through the host's file reader: require turns "a.b" into "a/b.lua", dofile and loadfile take
-- the name as given. Also routes print to the debug log and makes the box for 64-bit integers.
local readScript, cpath, debugLog = ...

local ffi = require("ffi")
local concat, select, tostring, type, loadstring = table.concat, select, tostring, type, loadstring

package.cpath = cpath

local function loadScript(name)
    local bytes = readScript(name)
    if bytes == nil then
        return nil, "cannot open " .. name
    end
    return loadstring(bytes, "@" .. name)
end

-- Searches after package.preload, in place of the search of package.path.
package.loaders[2] = function(moduleName)
    local fileName = moduleName:gsub("%.", "/") .. ".lua"
    local chunk, err = loadScript(fileName)
    if chunk == nil then
        if err == "cannot open " .. fileName then
            return "\n\tno file '" .. fileName .. "' in the file reader"
        end
        error(err, 0)
    end
    return chunk
end

function loadfile(name)
    return loadScript(name)
end

function dofile(name)
    local chunk, err = loadScript(name)
    if chunk == nil then
        error(err, 2)
    end
    return chunk()
end

local MESSAGE = 3

function print(...)
    local n = select("#", ...)
    local parts = {}
    for i = 1, n do
        parts[i] = tostring((select(i, ...)))
    end
    debugLog(MESSAGE, concat(parts, "\t"))
end

local box = ffi.new("int64_t[1]")
return {
    box = box,
    make = function() return box[0] end,
    umake = function() return ffi.cast("uint64_t", box[0]) end,
    zero = 0LL,
    uzero = 0ULL,
}
