-- The script side of the binding: raising the failures of bound members, class and enum tables, event proxies,
-- the three beats and the frame entries. The host runs this chunk once per state and keeps the table it returns.
local FAIL, release, describe, isMissing = ...

local error, rawget, rawset, setmetatable, getmetatable, type, tostring, pcall, xpcall =
    error, rawget, rawset, setmetatable, getmetatable, type, tostring, pcall, xpcall
local traceback, getinfo = debug.traceback, debug.getinfo

local core = {}

-- A bound function returns FAIL and a message instead of raising, because raising under a host frame would end the
-- process. This tail call raises it at the level of the script that called the member.
local function raise(...)
    if (...) == FAIL then
        local _, message = ...
        error(message, 2)
    end
    return ...
end

-- With a known count of results, one function does it: no second call and no varargs on the way back.
function core.wrap(f, results)
    if results == 0 then
        return function(...)
            local r, message = f(...)
            if r == FAIL then
                error(message, 2)
            end
        end
    elseif results == 1 then
        return function(...)
            local r, message = f(...)
            if r == FAIL then
                error(message, 2)
            end
            return r
        end
    end
    return function(...)
        return raise(f(...))
    end
end

-- Frames that say nothing of where a script failed: C functions such as error and assert, and the prelude's own
-- wrappers, which raise the failures of bound members on their callers' behalf.
local PRELUDE = "@corvane/"

local function unnamed(info)
    return info ~= nil and (info.what == "C" or info.source:sub(1, #PRELUDE) == PRELUDE)
end

-- The traceback of a thread from the frame where it failed, found from level (counted as traceback counts it for
-- that thread; for the running one, from the function that called this one). The results are kept in locals before
-- they are returned, since a tail call would leave no frame and shift every level by one.
function core.stack(thread, message, level)
    local text
    if thread == nil then
        while unnamed(getinfo(level + 1, "S")) do
            level = level + 1
        end
        text = traceback(message, level + 1)
    else
        while unnamed(getinfo(thread, level, "S")) do
            level = level + 1
        end
        text = traceback(thread, message, level)
    end
    return text
end

function core.traceback(message)
    local kind = type(message)
    if kind == "number" or kind == "boolean" then
        message = tostring(message)
    elseif kind ~= "string" then
        local meta = getmetatable(message)
        local ok, text = false, nil
        if type(meta) == "table" and rawget(meta, "__tostring") ~= nil then
            ok, text = pcall(tostring, message)
        end
        message = ok and type(text) == "string" and text or "(error object is a " .. kind .. " value)"
    end
    -- Level 2 is the frame that raised the error; a tail call here would leave no frame for this handler.
    local text = core.stack(nil, message, 2)
    return text
end

-- Finds or makes the table at a dotted path, such as "Engine" or "Corvane.Net", from the globals.
local function tableAt(path)
    local t = _G
    if path == "" then
        return t
    end
    for part in path:gmatch("[^%.]+") do
        local next = rawget(t, part)
        if next == nil then
            next = {}
            rawset(t, part, next)
        end
        t = next
    end
    return t
end

local function inherit(own, base)
    if base ~= nil then
        setmetatable(own, { __index = base })
    end
    return own
end

local INDEXER = "[]"

local classes = {}

-- The metatables of host objects, each a class's, for the stubs that must know a host object from any other value
-- before the host reads it. A script cannot give a value one of them without the debug library; a userdata of its
-- own whose metatable's __metatable field names one passes for one here, and the host's length test refuses it.
local hosts = {}

-- A bound class: the metatable of its objects, and its static table, which is found at path.name when exposed.
function core.class(path, name, base, typeObject)
    local c = {
        name = name,
        base = base,
        derived = {},
        methods = inherit({}, base and base.methods),
        getters = inherit({}, base and base.getters),
        setters = inherit({}, base and base.setters),
        smethods = inherit({}, base and base.smethods),
        sgetters = inherit({}, base and base.sgetters),
        ssetters = inherit({}, base and base.ssetters),
    }
    local methods, getters, setters = c.methods, c.getters, c.setters
    local smethods, sgetters, ssetters = c.smethods, c.sgetters, c.ssetters

    local meta = {
        __name = name,
        __gc = release,
        __tostring = describe,
    }
    hosts[meta] = true
    meta.__index = function(self, key)
        local m = methods[key]
        if m ~= nil then
            return m
        end
        local g = getters[key]
        if g ~= nil then
            return g(self)
        end
        local item = getters[INDEXER]
        if item ~= nil then
            if type(key) ~= "string" then
                return item(self, key)
            end
            local ok, value = pcall(item, self, key)
            if ok then
                return value
            end
        end
        error(name .. " has no member '" .. tostring(key) .. "'", 2)
    end
    meta.__newindex = function(self, key, value)
        local s = setters[key]
        if s ~= nil then
            return s(self, value)
        end
        local item = setters[INDEXER]
        if item ~= nil then
            if type(key) ~= "string" then
                return item(self, key, value)
            end
            if pcall(item, self, key, value) then
                return
            end
        end
        if getters[key] ~= nil then
            error(name .. "." .. tostring(key) .. " cannot be written", 2)
        end
        error(name .. " has no member '" .. tostring(key) .. "'", 2)
    end
    c.meta = meta
    if base ~= nil then
        base.derived[#base.derived + 1] = c
        for key, value in pairs(base.meta) do
            if meta[key] == nil then
                meta[key] = value
            end
        end
    end

    local statics = {}
    setmetatable(statics, {
        __type = typeObject,
        __index = function(_, key)
            local m = smethods[key]
            if m ~= nil then
                return m
            end
            local g = sgetters[key]
            if g ~= nil then
                return g()
            end
            error(name .. " has no static member '" .. tostring(key) .. "'", 2)
        end,
        __newindex = function(_, key, value)
            local s = ssetters[key]
            if s ~= nil then
                return s(value)
            end
            error(name .. " has no writable static member '" .. tostring(key) .. "'", 2)
        end,
        __call = function(_, ...)
            local new = c.new
            if new == nil and c.complete ~= nil then
                c.complete()
                new = c.new
            end
            if new == nil then
                error(name .. " has no constructor", 2)
            end
            return new(...)
        end,
        __tostring = function()
            return name
        end,
    })
    c.statics = statics
    classes[#classes + 1] = c
    if path ~= nil then
        rawset(tableAt(path), name, statics)
    end
    return c
end

-- Adds a bound C function to a class. Kinds: method, get, set, smethod, sget, sset, new, and meta for a metamethod.
-- A function that raises its own failures (the host's C function around it does) goes in as it is, or, for a member
-- of numbers and booleans, behind a stub of its kinds of arguments that calls fast, the C function that reads them.
function core.define(c, kind, key, f, results, raises, fast, kinds)
    local wrapped = fast ~= nil and core.checked(c, kind, f, fast, kinds) or raises and f or core.wrap(f, results)
    if kind == "method" then
        c.methods[key] = wrapped
    elseif kind == "get" then
        c.getters[key] = wrapped
    elseif kind == "set" then
        c.setters[key] = wrapped
    elseif kind == "smethod" then
        c.smethods[key] = wrapped
    elseif kind == "sget" then
        c.sgetters[key] = wrapped
    elseif kind == "sset" then
        c.ssetters[key] = wrapped
    elseif kind == "new" then
        c.new = wrapped
    elseif kind == "meta" then
        local function spread(class, old)
            class.meta[key] = wrapped
            for i = 1, #class.derived do
                local d = class.derived[i]
                if d.meta[key] == nil or d.meta[key] == old then
                    spread(d, d.meta[key])
                end
            end
        end
        spread(c, c.meta[key])
    else
        error("unknown member kind " .. tostring(kind))
    end
end

-- Events: reading one gives a proxy with Add and Remove; writing one replaces what scripts added before.
local subscriptions = setmetatable({}, { __mode = "k" })

local EventProxy = {}
EventProxy.__index = EventProxy

function EventProxy:Add(fn, owner)
    if type(fn) ~= "function" and type(fn) ~= "userdata" then
        error(self.member .. ": argument 1 must be a function, not a " .. type(fn), 2)
    end
    local handle = self.add(self.target, fn, owner)
    local byTarget = subscriptions[self.target]
    if byTarget == nil then
        byTarget = {}
        subscriptions[self.target] = byTarget
    end
    local list = byTarget[self.key]
    if list == nil then
        list = {}
        byTarget[self.key] = list
    end
    list[#list + 1] = handle
    return handle
end

function EventProxy:Remove(fn, owner)
    self.remove(self.target, fn, owner)
end

local STATIC = {}

function core.event(c, key, add, remove, static)
    add, remove = core.wrap(add, 1), core.wrap(remove, 0)
    local member = c.name .. "." .. key
    local function proxy(target)
        if not static and type(target) ~= "userdata" then
            error(member .. ": expects self to be a " .. c.name .. ", not a " .. type(target), 3)
        end
        return setmetatable({ target = target, key = key, member = member, add = add, remove = remove },
            EventProxy)
    end
    local function replace(target, fn)
        if not static and type(target) ~= "userdata" then
            error(member .. ": expects self to be a " .. c.name .. ", not a " .. type(target), 2)
        end
        local byTarget = subscriptions[target]
        local list = byTarget and byTarget[key]
        if list ~= nil then
            byTarget[key] = nil
            for i = 1, #list do
                remove(target, list[i])
            end
        end
        if fn ~= nil then
            proxy(target):Add(fn)
        end
    end
    if static then
        c.sgetters[key] = function() return proxy(STATIC) end
        c.ssetters[key] = function(fn) replace(STATIC, fn) end
    else
        c.getters[key] = proxy
        c.setters[key] = replace
    end
end

-- Leaves: members called through the FFI. The stub packs arguments into a buffer of numbers and unpacks results;
-- kinds are letters: n number, b boolean, 2/3/4 vectors, q quaternion, c colour.
local ffi = require("ffi")
local LEAF = ffi.typeof("int(*)(void*, double*, double*)")
local BUFFER = ffi.typeof("double[16]")

local packs = {
    n = { 1, "a[%d] = %s" },
    b = { 1, "a[%d] = %s and 1 or 0" },
    ["2"] = { 2, "a[%d], a[%d + 1] = %s.x, %s.y" },
    ["3"] = { 3, "a[%d], a[%d + 1], a[%d + 2] = %s.x, %s.y, %s.z" },
    ["4"] = { 4, "a[%d], a[%d + 1], a[%d + 2], a[%d + 3] = %s.x, %s.y, %s.z, %s.w" },
    q = { 4, "a[%d], a[%d + 1], a[%d + 2], a[%d + 3] = %s.x, %s.y, %s.z, %s.w" },
    c = { 4, "a[%d], a[%d + 1], a[%d + 2], a[%d + 3] = %s.r, %s.g, %s.b, %s.a" },
}
local unpacks = {
    n = { 1, "r[%d]" },
    b = { 1, "r[%d] ~= 0" },
    ["2"] = { 2, "V2(r[%d], r[%d + 1])" },
    ["3"] = { 3, "V3(r[%d], r[%d + 1], r[%d + 2])" },
    ["4"] = { 4, "V4(r[%d], r[%d + 1], r[%d + 2], r[%d + 3])" },
    q = { 4, "Q(r[%d], r[%d + 1], r[%d + 2], r[%d + 3])" },
    c = { 4, "C(r[%d], r[%d + 1], r[%d + 2], r[%d + 3])" },
}

local function fill(template, offset, name)
    return (template:gsub("%%d", tostring(offset)):gsub("%%s", name or ""))
end

-- The test of each kind of argument, and what a refusal says it must be: the same rule and words as the readers of
-- the C API road, so a table whose components are not all numbers is refused on both.
local checks = {
    n = "type(%s) ~= 'number'",
    b = "type(%s) ~= 'boolean'",
    ["2"] = "type(%s) ~= 'table' or type(%s.x) ~= 'number' or type(%s.y) ~= 'number'",
    ["3"] = "type(%s) ~= 'table' or type(%s.x) ~= 'number' or type(%s.y) ~= 'number' or type(%s.z) ~= 'number'",
    ["4"] = "type(%s) ~= 'table' or type(%s.x) ~= 'number' or type(%s.y) ~= 'number' or type(%s.z) ~= 'number'"
        .. " or type(%s.w) ~= 'number'",
    q = "type(%s) ~= 'table' or type(%s.x) ~= 'number' or type(%s.y) ~= 'number' or type(%s.z) ~= 'number'"
        .. " or type(%s.w) ~= 'number'",
    c = "type(%s) ~= 'table' or type(%s.r) ~= 'number' or type(%s.g) ~= 'number' or type(%s.b) ~= 'number'"
        .. " or type(%s.a) ~= 'number'",
}
local expected = {
    n = "a number", b = "a boolean", ["2"] = "a Vector2", ["3"] = "a Vector3", ["4"] = "a Vector4",
    q = "a Quaternion", c = "a Color",
}
local components = {
    ["2"] = { "x", "y" }, ["3"] = { "x", "y", "z" }, ["4"] = { "x", "y", "z", "w" }, q = { "x", "y", "z", "w" },
    c = { "r", "g", "b", "a" },
}

local function described(value)
    return value == nil and "nil" or "a " .. type(value)
end

-- Raises the refusal of argument i at the level of the leaf's caller.
local function refuse(member, i, letter, value)
    local what = member .. ": argument " .. i .. " must be " .. expected[letter] .. ", not "
    local names = components[letter]
    if names ~= nil and type(value) == "table" then
        for n = 1, #names do
            local component = value[names[n]]
            if type(component) ~= "number" then
                error(what .. "a table whose " .. names[n] .. " is " .. described(component), 3)
            end
        end
    end
    error(what .. described(value), 3)
end

-- Raises the refusal of a call with the wrong count of arguments, in the words of the C API road.
local function miscounted(member, wanted, given)
    error(member .. ": takes " .. wanted .. " argument" .. (wanted == 1 and "" or "s") .. ", not " .. given, 3)
end

function core.leaf(c, kind, key, address, arguments, results, lastError)
    local member = c.name .. "." .. key
    local static = kind == "sget" or kind == "sset" or kind == "smethod"
    local method = kind == "method" or kind == "smethod"
    local parameters, body, offset = { "self" }, {}, 0
    if not static then
        body[1] = "local meta = getmetatable(self) if meta ~= OWN and not hosts[meta] then error(M .. ': expects "
            .. "self to be a ' .. N .. ', not ' .. described(self) .. \"; call it with ':'\", 2) end"
    end
    -- A method takes exactly its parameters, as on the C API road; a property's stub is only called by the class.
    local names = {}
    for i = 1, #arguments do
        names[i] = "p" .. i
    end
    if method then
        body[#body + 1] = "local n = select('#', ...) if n ~= " .. #arguments .. " then miscounted(M, "
            .. #arguments .. ", n) end"
        if #arguments > 0 then
            body[#body + 1] = "local " .. table.concat(names, ", ") .. " = ..."
        end
    end
    for i = 1, #arguments do
        local letter = arguments:sub(i, i)
        local pack = packs[letter]
        local name = names[i]
        if not method then
            parameters[#parameters + 1] = name
        end
        body[#body + 1] = "if " .. checks[letter]:gsub("%%s", name) .. " then refuse(M, " .. i .. ", '" .. letter
            .. "', " .. name .. ") end"
        body[#body + 1] = fill(pack[2], offset, name)
        offset = offset + pack[1]
    end
    local outputs = {}
    offset = 0
    for i = 1, #results do
        local unpack = unpacks[results:sub(i, i)]
        outputs[#outputs + 1] = fill(unpack[2], offset)
        offset = offset + unpack[1]
    end
    if method then
        parameters[#parameters + 1] = "..."
    end
    local source = "local f, a, r, fail, V2, V3, V4, Q, C, M, N, refuse, described, miscounted, OWN, hosts = ...\n"
        .. "local select, type, error, getmetatable = select, type, error, getmetatable\n"
        .. "return function(" .. table.concat(parameters, ", ", static and 2 or 1) .. ")\n"
        .. table.concat(body, "\n") .. "\n"
        .. "if f(" .. (static and "nil" or "self") .. ", a, r) ~= 0 then error(fail(), 2) end\n"
        .. (#outputs > 0 and "return " .. table.concat(outputs, ", ") or "") .. "\nend"
    local stub = assert(loadstring(source, PRELUDE .. "leaf " .. member))(ffi.cast(LEAF, address), BUFFER(),
        BUFFER(), lastError, Vector2.New, Vector3.New, Vector4.New, Quaternion.New, Color.New, member, c.name, refuse,
        described, miscounted, c.meta, hosts)
    local tables = { method = c.methods, get = c.getters, set = c.setters, smethod = c.smethods,
        sget = c.sgetters, sset = c.ssetters }
    tables[kind][key] = stub
end

-- A member of numbers and booleans, whose values the host's C function reads itself, is called through a stub that
-- checks here what that function no longer asks: the count of arguments of a method, the kind of each, and that self
-- has a host class's metatable (its own class's first, a test that a compiled trace all but drops), which a trace
-- tests for next to nothing. Any other call goes to the bound function as it was made, which refuses it in its own
-- words. Both are tail calls, so a failure is raised at the level of the script that made the call. A property's
-- getter takes no arguments and only the class's index function calls it, with the object whose metatable led there,
-- so it needs none. Each run of a shape's chunk makes a stub of that shape.
local checkedMakers = {}

function core.checked(c, kind, slow, fast, kinds)
    local method = kind == "method" or kind == "smethod"
    local static = kind == "smethod" or kind == "sget" or kind == "sset"
    if not method and #kinds == 0 then
        return fast
    end
    local shape = (method and "m" or "p") .. (static and "s" or "") .. kinds
    local make = checkedMakers[shape]
    if make == nil then
        local names, tests = {}, {}
        if not static then
            names[1] = "self"
            tests[1] = "(getmetatable(self) == OWN or hosts[getmetatable(self)])"
        end
        if method then
            tests[#tests + 1] = "select('#', ...) == " .. (#names + #kinds)
        end
        for i = 1, #kinds do
            names[#names + 1] = "p" .. i
            tests[#tests + 1] = "type(p" .. i .. ") == '" .. (kinds:sub(i, i) == "b" and "boolean" or "number") .. "'"
        end
        local list = table.concat(names, ", ")
        local source = "local fast, slow, OWN, hosts = ...\n"
            .. "local select, type, getmetatable = select, type, getmetatable\n"
            .. "return function(...)\n"
            .. (#names > 0 and "local " .. list .. " = ...\n" or "")
            .. "if " .. table.concat(tests, " and ") .. " then return fast(" .. list .. ") end\n"
            .. "return slow(...)\n"
            .. "end"
        make = assert(loadstring(source, PRELUDE .. "checked " .. shape))
        checkedMakers[shape] = make
    end
    return make(fast, slow, c.meta, hosts)
end

-- A class whose members the host adds when a script first reaches them: the first miss in any of its member tables
-- has the host add them all (by calling add), puts back the tables' own look-ups, and looks again. Until then a
-- script can tell it apart only by timing; its objects' metamethods were added with the class.
function core.defer(c, add, index)
    local tables = { c.methods, c.getters, c.setters, c.smethods, c.sgetters, c.ssetters }
    local inherited = {}
    local function complete()
        c.complete = nil
        for i = 1, #tables do
            setmetatable(tables[i], inherited[i])
        end
        add(index)
    end
    local pending = {
        __index = function(t, key)
            complete()
            return t[key]
        end,
    }
    for i = 1, #tables do
        inherited[i] = getmetatable(tables[i])
        setmetatable(tables[i], pending)
    end
    c.complete = complete
end

-- Every bound class, for tools that list or sweep the bindings; reaching the list adds the members of every class
-- that a script has not reached yet, so that a sweep sees them all.
setmetatable(core, {
    __index = function(_, key)
        if key ~= "classes" then
            return nil
        end
        for i = 1, #classes do
            local complete = classes[i].complete
            if complete ~= nil then
                complete()
            end
        end
        return classes
    end,
})

-- Indexing with metamethods, for the host, which may only run them inside a protected call.
function core.index(t, key)
    return t[key]
end

function core.enum(path, name, typeObject)
    local t = setmetatable({}, { __type = typeObject, __tostring = function() return name end })
    rawset(tableAt(path), name, t)
    return t
end

function typeof(value)
    local meta = getmetatable(value)
    local t = type(meta) == "table" and rawget(meta, "__type") or nil
    if t == nil then
        error("typeof expects a bound class or enum, not a " .. type(value) .. " value", 2)
    end
    return t
end

function IsMissing(value)
    return value == nil or (type(value) == "userdata" and isMissing(value))
end

-- Beats: ordered handlers, each with an optional owner passed first. A handler added or removed while the beat
-- runs takes effect from the next run; an error is logged by the host after every handler has run.
local Beat = {}
Beat.__index = Beat

local function newBeat(name)
    return setmetatable({ name = name, list = {} }, Beat)
end

function Beat:Add(fn, owner)
    if type(fn) ~= "function" then
        error(self.name .. ".Add expects a function", 2)
    end
    local handle = { fn = fn, owner = owner }
    local list = {}
    for i = 1, #self.list do
        list[i] = self.list[i]
    end
    list[#list + 1] = handle
    self.list = list
    return handle
end

function Beat:Remove(fn, owner)
    local list, removed = {}, false
    for i = 1, #self.list do
        local h = self.list[i]
        if not removed and (h == fn or (h.fn == fn and h.owner == owner)) then
            h.removed = true
            removed = true
        else
            list[#list + 1] = h
        end
    end
    self.list = list
    return removed
end

function Beat:Count()
    return #self.list
end

function Beat:Dispatch(...)
    local list, failure = self.list, nil
    for i = 1, #list do
        local h = list[i]
        if not h.removed then
            local ok, err
            if h.owner ~= nil then
                ok, err = xpcall(h.fn, core.traceback, h.owner, ...)
            else
                ok, err = xpcall(h.fn, core.traceback, ...)
            end
            if not ok and failure == nil then
                failure = err
            end
        end
    end
    if failure ~= nil then
        error(failure, 0)
    end
end

core.beats = {
    UpdateBeat = newBeat("UpdateBeat"),
    LateUpdateBeat = newBeat("LateUpdateBeat"),
    FixedUpdateBeat = newBeat("FixedUpdateBeat"),
}

function core.start()
    for name, beat in pairs(core.beats) do
        rawset(_G, name, beat)
    end
end

function core.update(delta, unscaledDelta)
    core.beats.UpdateBeat:Dispatch(delta, unscaledDelta)
end

function core.lateUpdate()
    core.beats.LateUpdateBeat:Dispatch()
end

function core.fixedUpdate(fixedDelta)
    core.beats.FixedUpdateBeat:Dispatch(fixedDelta)
end

return core
