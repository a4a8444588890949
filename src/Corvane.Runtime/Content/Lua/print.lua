-- The scripts' print functions: any values, formatted and joined by four blanks, to the debug log at one severity.
-- The host puts its writer in a global for this chunk, which takes it out again.
local write = __corvane_print_write
__corvane_print_write = nil
local type, tostring, pairs, select, concat = type, tostring, pairs, select, table.concat
local getmetatable, setmetatable = debug.getmetatable, debug.setmetatable

local ERROR, WARNING, MESSAGE = 0, 2, 3
local DEEPEST = 4

-- "type:0xADDRESS": the address as Lua prints it, read past any __tostring, in upper case without leading zeros.
local function address(value, kind)
    local text
    local meta = kind == "userdata" and getmetatable(value) or nil
    if meta ~= nil then
        setmetatable(value, nil)
        text = tostring(value)
        setmetatable(value, meta)
    else
        text = tostring(value)
    end
    local hex = text:match("0x(%x+)")
    if hex == nil then
        if text:find("NULL", 1, true) then
            return "nil"
        end
        return kind .. ":" .. (text:match(":%s*(.*)$") or text)
    end
    hex = hex:gsub("^0+", ""):upper()
    if hex == "" then
        return "nil"
    end
    return kind .. ":0x" .. hex
end

local function PrintVariable(value, depth)
    local kind = type(value)
    if kind == "string" then
        return value
    elseif kind == "number" then
        return tostring(value)
    elseif kind == "nil" then
        return "nil"
    elseif kind == "boolean" then
        return value and "true" or "false"
    elseif kind == "table" then
        if depth >= DEEPEST then
            return "{...}"
        end
        local parts, n = {}, 0
        for key, item in pairs(value) do
            local copy = key
            n = n + 1
            parts[n] = PrintVariable(copy, depth + 1) .. " = " .. PrintVariable(item, depth + 1)
        end
        return "{" .. concat(parts, ", ") .. "}"
    elseif kind == "cdata" then
        return tostring(value)
    end
    return address(value, kind)
end

local function joined(...)
    local n = select("#", ...)
    local parts = {}
    for i = 1, n do
        parts[i] = PrintVariable((select(i, ...)), 0)
    end
    return concat(parts, "    ")
end

local function printer(severity)
    return function(...)
        write(severity, joined(...))
    end
end

print_log = printer(MESSAGE)
print_warning = printer(WARNING)
print_error = printer(ERROR)
c_print = printer(MESSAGE)
