-- Vectors, quaternions and colours as Lua values, computed in Lua. Each type is the metatable of its values:
-- Vector3(1, 2, 3) or Vector3.New(1, 2, 3) makes one, v.x reads a component, and the operators do what they say.
-- Rotations follow the engine: left-handed, Euler degrees applied z, then x, then y.
local sqrt, abs, sin, cos, acos, asin, atan2, min, max = math.sqrt, math.abs, math.sin, math.cos, math.acos,
    math.asin, math.atan2, math.min, math.max
local setmetatable, getmetatable, rawget, type, format = setmetatable, getmetatable, rawget, type, string.format
local rad, deg = math.pi / 180, 180 / math.pi

local function clamp01(t)
    return t < 0 and 0 or (t > 1 and 1 or t)
end

local function valueType(name, fields)
    local T = {}
    T.__index = T
    T.__name = name
    setmetatable(T, {
        __call = function(_, ...)
            return T.New(...)
        end,
        __index = function(_, key)
            local make = rawget(T, "_" .. key)
            if make ~= nil then
                return make()
            end
        end,
    })
    T.__tostring = function(v)
        local parts = {}
        for i = 1, #fields do
            parts[i] = format("%.2f", v[fields[i]])
        end
        return "(" .. table.concat(parts, ", ") .. ")"
    end
    return T
end

---------------------------------------------------------------------------------------------------------------------
Vector2 = valueType("Vector2", { "x", "y" })

function Vector2.New(x, y)
    return setmetatable({ x = x or 0, y = y or 0 }, Vector2)
end

local V2 = Vector2.New
function Vector2._zero() return V2(0, 0) end
function Vector2._one() return V2(1, 1) end
function Vector2._up() return V2(0, 1) end
function Vector2._right() return V2(1, 0) end
function Vector2.__add(a, b) return V2(a.x + b.x, a.y + b.y) end
function Vector2.__sub(a, b) return V2(a.x - b.x, a.y - b.y) end
function Vector2.__unm(a) return V2(-a.x, -a.y) end
function Vector2.__div(a, d) return V2(a.x / d, a.y / d) end
function Vector2.__mul(a, b)
    if type(a) == "number" then
        return V2(b.x * a, b.y * a)
    elseif type(b) == "number" then
        return V2(a.x * b, a.y * b)
    end
    return V2(a.x * b.x, a.y * b.y)
end
function Vector2.__eq(a, b)
    local dx, dy = a.x - b.x, a.y - b.y
    return dx * dx + dy * dy < 1e-10
end
function Vector2:Clone() return V2(self.x, self.y) end
function Vector2:Set(x, y) self.x, self.y = x, y return self end
function Vector2:SqrMagnitude() return self.x * self.x + self.y * self.y end
function Vector2:Magnitude() return sqrt(self.x * self.x + self.y * self.y) end
function Vector2:Normalized()
    local m = self:Magnitude()
    if m < 1e-5 then return V2(0, 0) end
    return V2(self.x / m, self.y / m)
end
function Vector2.Dot(a, b) return a.x * b.x + a.y * b.y end
function Vector2.Distance(a, b) return (a - b):Magnitude() end
function Vector2.Lerp(a, b, t)
    t = clamp01(t)
    return V2(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t)
end

---------------------------------------------------------------------------------------------------------------------
Vector3 = valueType("Vector3", { "x", "y", "z" })

function Vector3.New(x, y, z)
    return setmetatable({ x = x or 0, y = y or 0, z = z or 0 }, Vector3)
end

local V3 = Vector3.New
function Vector3._zero() return V3(0, 0, 0) end
function Vector3._one() return V3(1, 1, 1) end
function Vector3._up() return V3(0, 1, 0) end
function Vector3._down() return V3(0, -1, 0) end
function Vector3._right() return V3(1, 0, 0) end
function Vector3._left() return V3(-1, 0, 0) end
function Vector3._forward() return V3(0, 0, 1) end
function Vector3._back() return V3(0, 0, -1) end
function Vector3.__add(a, b) return V3(a.x + b.x, a.y + b.y, a.z + b.z) end
function Vector3.__sub(a, b) return V3(a.x - b.x, a.y - b.y, a.z - b.z) end
function Vector3.__unm(a) return V3(-a.x, -a.y, -a.z) end
function Vector3.__div(a, d) return V3(a.x / d, a.y / d, a.z / d) end
function Vector3.__mul(a, b)
    if type(a) == "number" then
        return V3(b.x * a, b.y * a, b.z * a)
    elseif type(b) == "number" then
        return V3(a.x * b, a.y * b, a.z * b)
    end
    return V3(a.x * b.x, a.y * b.y, a.z * b.z)
end
function Vector3.__eq(a, b)
    local dx, dy, dz = a.x - b.x, a.y - b.y, a.z - b.z
    return dx * dx + dy * dy + dz * dz < 1e-10
end
function Vector3:Clone() return V3(self.x, self.y, self.z) end
function Vector3:Set(x, y, z) self.x, self.y, self.z = x, y, z return self end
function Vector3:SqrMagnitude() return self.x * self.x + self.y * self.y + self.z * self.z end
function Vector3:Magnitude() return sqrt(self.x * self.x + self.y * self.y + self.z * self.z) end
function Vector3:Normalized()
    local m = self:Magnitude()
    if m < 1e-5 then return V3(0, 0, 0) end
    return V3(self.x / m, self.y / m, self.z / m)
end
function Vector3.Dot(a, b) return a.x * b.x + a.y * b.y + a.z * b.z end
function Vector3.Cross(a, b)
    return V3(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x)
end
function Vector3.Distance(a, b) return (a - b):Magnitude() end
function Vector3.Lerp(a, b, t)
    t = clamp01(t)
    return V3(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t)
end
function Vector3.Angle(a, b)
    local d = sqrt(a:SqrMagnitude() * b:SqrMagnitude())
    if d < 1e-15 then return 0 end
    return acos(max(-1, min(1, Vector3.Dot(a, b) / d))) * deg
end

---------------------------------------------------------------------------------------------------------------------
Vector4 = valueType("Vector4", { "x", "y", "z", "w" })

function Vector4.New(x, y, z, w)
    return setmetatable({ x = x or 0, y = y or 0, z = z or 0, w = w or 0 }, Vector4)
end

local V4 = Vector4.New
function Vector4._zero() return V4(0, 0, 0, 0) end
function Vector4._one() return V4(1, 1, 1, 1) end
function Vector4.__add(a, b) return V4(a.x + b.x, a.y + b.y, a.z + b.z, a.w + b.w) end
function Vector4.__sub(a, b) return V4(a.x - b.x, a.y - b.y, a.z - b.z, a.w - b.w) end
function Vector4.__unm(a) return V4(-a.x, -a.y, -a.z, -a.w) end
function Vector4.__div(a, d) return V4(a.x / d, a.y / d, a.z / d, a.w / d) end
function Vector4.__mul(a, b)
    if type(a) == "number" then a, b = b, a end
    return V4(a.x * b, a.y * b, a.z * b, a.w * b)
end
function Vector4.__eq(a, b)
    local dx, dy, dz, dw = a.x - b.x, a.y - b.y, a.z - b.z, a.w - b.w
    return dx * dx + dy * dy + dz * dz + dw * dw < 1e-10
end
function Vector4.Dot(a, b) return a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w end

---------------------------------------------------------------------------------------------------------------------
Quaternion = valueType("Quaternion", { "x", "y", "z", "w" })

function Quaternion.New(x, y, z, w)
    return setmetatable({ x = x or 0, y = y or 0, z = z or 0, w = w or 1 }, Quaternion)
end

local Q = Quaternion.New
function Quaternion._identity() return Q(0, 0, 0, 1) end

function Quaternion.AngleAxis(angle, axis)
    local n = axis:Normalized()
    local half = angle * rad * 0.5
    local s = sin(half)
    return Q(n.x * s, n.y * s, n.z * s, cos(half))
end

-- z first, then x, then y, so the product is y * x * z.
function Quaternion.Euler(x, y, z)
    if type(x) == "table" then
        x, y, z = x.x, x.y, x.z
    end
    local qx = Quaternion.AngleAxis(x, V3(1, 0, 0))
    local qy = Quaternion.AngleAxis(y, V3(0, 1, 0))
    local qz = Quaternion.AngleAxis(z, V3(0, 0, 1))
    return qy * qx * qz
end

function Quaternion.__mul(a, b)
    if getmetatable(b) == Quaternion then
        return Q(
            a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
            a.w * b.y + a.y * b.w + a.z * b.x - a.x * b.z,
            a.w * b.z + a.z * b.w + a.x * b.y - a.y * b.x,
            a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z)
    end
    -- Rotates a vector: v + 2w(q x v) + 2q x (q x v).
    local qx, qy, qz, qw = a.x, a.y, a.z, a.w
    local tx = 2 * (qy * b.z - qz * b.y)
    local ty = 2 * (qz * b.x - qx * b.z)
    local tz = 2 * (qx * b.y - qy * b.x)
    return V3(b.x + qw * tx + (qy * tz - qz * ty), b.y + qw * ty + (qz * tx - qx * tz),
        b.z + qw * tz + (qx * ty - qy * tx))
end
function Quaternion.__eq(a, b)
    return abs(Quaternion.Dot(a, b)) > 1 - 1e-6
end
function Quaternion.Dot(a, b) return a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w end
function Quaternion:Inverse()
    local n = Quaternion.Dot(self, self)
    if n < 1e-12 then return Q(0, 0, 0, 1) end
    return Q(-self.x / n, -self.y / n, -self.z / n, self.w / n)
end
function Quaternion:Normalized()
    local m = sqrt(Quaternion.Dot(self, self))
    if m < 1e-5 then return Q(0, 0, 0, 1) end
    return Q(self.x / m, self.y / m, self.z / m, self.w / m)
end
function Quaternion.Angle(a, b)
    local d = min(abs(Quaternion.Dot(a, b)), 1)
    return d > 1 - 1e-6 and 0 or acos(d) * 2 * deg
end
function Quaternion.Slerp(a, b, t)
    t = clamp01(t)
    local d = Quaternion.Dot(a, b)
    local bx, by, bz, bw = b.x, b.y, b.z, b.w
    if d < 0 then
        d, bx, by, bz, bw = -d, -bx, -by, -bz, -bw
    end
    local s0, s1
    if d > 0.9995 then
        s0, s1 = 1 - t, t
    else
        local theta = acos(d)
        local st = sin(theta)
        s0, s1 = sin((1 - t) * theta) / st, sin(t * theta) / st
    end
    return Q(a.x * s0 + bx * s1, a.y * s0 + by * s1, a.z * s0 + bz * s1, a.w * s0 + bw * s1):Normalized()
end

-- Euler angles in degrees, each in 0..360, pitch within 90 degrees either way.
function Quaternion:ToEulerAngles()
    local x, y, z, w = self.x, self.y, self.z, self.w
    local sinPitch = 2 * (w * x - y * z)
    local pitch = abs(sinPitch) >= 1 and (sinPitch > 0 and 90 or -90) or asin(sinPitch) * deg
    local yaw = atan2(2 * (w * y + x * z), 1 - 2 * (x * x + y * y)) * deg
    local roll = atan2(2 * (w * z + x * y), 1 - 2 * (x * x + z * z)) * deg
    local function wrap(a) return (a % 360 + 360) % 360 end
    return V3(wrap(pitch), wrap(yaw), wrap(roll))
end

---------------------------------------------------------------------------------------------------------------------
Color = valueType("Color", { "r", "g", "b", "a" })

function Color.New(r, g, b, a)
    return setmetatable({ r = r or 0, g = g or 0, b = b or 0, a = a or 1 }, Color)
end

local C = Color.New
function Color._white() return C(1, 1, 1, 1) end
function Color._black() return C(0, 0, 0, 1) end
function Color._clear() return C(0, 0, 0, 0) end
function Color._red() return C(1, 0, 0, 1) end
function Color._green() return C(0, 1, 0, 1) end
function Color._blue() return C(0, 0, 1, 1) end
function Color._yellow() return C(1, 1, 0, 1) end
function Color._grey() return C(0.5, 0.5, 0.5, 1) end
function Color.__add(a, b) return C(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a) end
function Color.__sub(a, b) return C(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a) end
function Color.__div(a, d) return C(a.r / d, a.g / d, a.b / d, a.a / d) end
function Color.__mul(a, b)
    if type(a) == "number" then
        return C(b.r * a, b.g * a, b.b * a, b.a * a)
    elseif type(b) == "number" then
        return C(a.r * b, a.g * b, a.b * b, a.a * b)
    end
    return C(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a)
end
function Color.__eq(a, b)
    return a.r == b.r and a.g == b.g and a.b == b.b and a.a == b.a
end
function Color.Lerp(a, b, t)
    t = clamp01(t)
    return C(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t)
end
function Color:Grayscale() return 0.299 * self.r + 0.587 * self.g + 0.114 * self.b end
