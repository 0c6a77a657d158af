-- The engine's mathematics for scripts: Vector2, Vector3, Vector4, Quaternion, Color and Color32 as
-- plain tables with fields (x, y, z, w / r, g, b, a) and a shared metatable per type. The managed
-- side builds and reads the same tables, so a vector a script makes goes straight into an engine
-- call and comes back with its fields.
--
-- The formulas are the engine's own: left-handed, y up, z forward; Euler angles in degrees applied
-- about z, then x, then y, read back in [0, 360); equality within a squared distance of 1e-10.
-- Numbers stay in double precision here, so results agree with the engine to float precision.
-- Tables are references: use Clone() where the engine would copy a value.

local setmetatable, getmetatable, type = setmetatable, getmetatable, type
local sqrt, abs, floor, acos, asin, atan2, sin, cos, min, max =
  math.sqrt, math.abs, math.floor, math.acos, math.asin, math.atan2, math.sin, math.cos, math.min, math.max
local format = string.format

local DEG_TO_RAD = math.pi / 180
local RAD_TO_DEG = 180 / math.pi
local EQUALITY_TOLERANCE_SQUARED = 1e-10
local NORMALIZE_THRESHOLD = 1e-5

local function clamp(v, lo, hi) if v < lo then return lo elseif v > hi then return hi end return v end
local function clamp01(v) if v < 0 then return 0 elseif v > 1 then return 1 end return v end

-- Into [0, length).
local function repeatValue(value, length)
  local r = value - floor(value / length) * length
  if r >= length then return 0 end
  return clamp(r, 0, length)
end

-- Into [0, 360); a hair below 360 is rounding noise around 0.
local function wrapDegrees(degrees)
  local w = repeatValue(degrees, 360)
  if w > 360 - 1e-4 then return 0 end
  return w
end

-- Rounds to the nearest whole number, halves to even, as the engine rounds channel bytes. The
-- engine works in single precision, where a product within about 1e-5 of a half is a half.
local function roundEven(v)
  local f = floor(v)
  local d = v - f
  if abs(d - 0.5) < 1e-5 then
    if f % 2 == 1 then return f + 1 end
    return f
  end
  if d > 0.5 then return f + 1 end
  return f
end

-- A value type: a table that is the metatable of its values; constants come fresh on each read so
-- a script cannot change them for everybody, and T(...) is T.New(...).
local function valueType(name, constants)
  local T = { __name = name }
  T.__index = T
  setmetatable(T, {
    __index = function(_, key)
      local make = constants[key]
      if make then return make() end
      return nil
    end,
    __call = function(_, ...) return T.New(...) end,
  })
  return T
end

-- ---- Vector3 ----

local Vector3
local function v3(x, y, z) return setmetatable({ x = x, y = y, z = z }, Vector3) end

Vector3 = valueType("Vector3", {
  Zero = function() return v3(0, 0, 0) end,
  One = function() return v3(1, 1, 1) end,
  Up = function() return v3(0, 1, 0) end,
  Down = function() return v3(0, -1, 0) end,
  Right = function() return v3(1, 0, 0) end,
  Left = function() return v3(-1, 0, 0) end,
  Forward = function() return v3(0, 0, 1) end,
  Back = function() return v3(0, 0, -1) end,
})

function Vector3.New(x, y, z) return v3(x or 0, y or 0, z or 0) end
function Vector3:Get() return self.x, self.y, self.z end
function Vector3:Set(x, y, z) self.x, self.y, self.z = x or 0, y or 0, z or 0 return self end
function Vector3:Clone() return v3(self.x, self.y, self.z) end
function Vector3:LengthSquared() return self.x * self.x + self.y * self.y + self.z * self.z end
function Vector3:Length() return sqrt(self.x * self.x + self.y * self.y + self.z * self.z) end

-- This direction with length 1, or zero when the vector is too short to have one.
function Vector3:Normalized()
  local len = sqrt(self.x * self.x + self.y * self.y + self.z * self.z)
  if len > NORMALIZE_THRESHOLD then return v3(self.x / len, self.y / len, self.z / len) end
  return v3(0, 0, 0)
end

-- Normalises in place and returns the vector.
function Vector3:Normalize()
  local n = Vector3.Normalized(self)
  self.x, self.y, self.z = n.x, n.y, n.z
  return self
end

function Vector3.Dot(a, b) return a.x * b.x + a.y * b.y + a.z * b.z end
function Vector3.Cross(a, b) return v3(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x) end
function Vector3.LerpUnclamped(a, b, t) return v3(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t) end
function Vector3.Lerp(a, b, t) return Vector3.LerpUnclamped(a, b, clamp01(t)) end

function Vector3.DistanceSquared(a, b)
  local dx, dy, dz = a.x - b.x, a.y - b.y, a.z - b.z
  return dx * dx + dy * dy + dz * dz
end

function Vector3.Distance(a, b) return sqrt(Vector3.DistanceSquared(a, b)) end

-- Unsigned angle between two directions in degrees, 0 to 180; 0 when either is zero.
function Vector3.Angle(from, to)
  local d = sqrt(Vector3.LengthSquared(from) * Vector3.LengthSquared(to))
  if d < 1e-15 then return 0 end
  return acos(clamp(Vector3.Dot(from, to) / d, -1, 1)) * RAD_TO_DEG
end

-- -180 to 180, positive for a clockwise turn looking down the axis.
function Vector3.SignedAngle(from, to, axis)
  local angle = Vector3.Angle(from, to)
  if Vector3.Dot(axis, Vector3.Cross(from, to)) < 0 then return -angle end
  return angle
end

function Vector3.Project(v, onto)
  local l2 = Vector3.LengthSquared(onto)
  if l2 < 1e-15 then return v3(0, 0, 0) end
  local s = Vector3.Dot(v, onto) / l2
  return v3(onto.x * s, onto.y * s, onto.z * s)
end

function Vector3.ProjectOnPlane(v, normal)
  local p = Vector3.Project(v, normal)
  return v3(v.x - p.x, v.y - p.y, v.z - p.z)
end

function Vector3.Reflect(v, normal)
  local s = 2 * Vector3.Dot(v, normal)
  return v3(v.x - s * normal.x, v.y - s * normal.y, v.z - s * normal.z)
end

function Vector3.ClampLength(v, maxLength)
  local l2 = Vector3.LengthSquared(v)
  if l2 <= maxLength * maxLength then return v3(v.x, v.y, v.z) end
  local s = maxLength / sqrt(l2)
  return v3(v.x * s, v.y * s, v.z * s)
end

function Vector3.MoveToward(current, target, maxStep)
  local dx, dy, dz = target.x - current.x, target.y - current.y, target.z - current.z
  local d = sqrt(dx * dx + dy * dy + dz * dz)
  if d <= maxStep or d == 0 then return v3(target.x, target.y, target.z) end
  local s = maxStep / d
  return v3(current.x + dx * s, current.y + dy * s, current.z + dz * s)
end

function Vector3.Min(a, b) return v3(min(a.x, b.x), min(a.y, b.y), min(a.z, b.z)) end
function Vector3.Max(a, b) return v3(max(a.x, b.x), max(a.y, b.y), max(a.z, b.z)) end
function Vector3.Multiply(a, b) return v3(a.x * b.x, a.y * b.y, a.z * b.z) end
function Vector3.Divide(a, b) return v3(a.x / b.x, a.y / b.y, a.z / b.z) end

function Vector3.__add(a, b) return v3(a.x + b.x, a.y + b.y, a.z + b.z) end
function Vector3.__sub(a, b) return v3(a.x - b.x, a.y - b.y, a.z - b.z) end
function Vector3.__unm(v) return v3(-v.x, -v.y, -v.z) end

function Vector3.__mul(a, b)
  if type(a) == "number" then return v3(b.x * a, b.y * a, b.z * a) end
  return v3(a.x * b, a.y * b, a.z * b)
end

function Vector3.__div(v, s) return v3(v.x / s, v.y / s, v.z / s) end
function Vector3.__eq(a, b) return Vector3.DistanceSquared(a, b) < EQUALITY_TOLERANCE_SQUARED end
function Vector3.__tostring(v) return format("(%.2f, %.2f, %.2f)", v.x, v.y, v.z) end

-- ---- Vector2 ----

local Vector2
local function v2(x, y) return setmetatable({ x = x, y = y }, Vector2) end

Vector2 = valueType("Vector2", {
  Zero = function() return v2(0, 0) end,
  One = function() return v2(1, 1) end,
  Up = function() return v2(0, 1) end,
  Down = function() return v2(0, -1) end,
  Right = function() return v2(1, 0) end,
  Left = function() return v2(-1, 0) end,
})

function Vector2.New(x, y) return v2(x or 0, y or 0) end
function Vector2:Get() return self.x, self.y end
function Vector2:Set(x, y) self.x, self.y = x or 0, y or 0 return self end
function Vector2:Clone() return v2(self.x, self.y) end
function Vector2:LengthSquared() return self.x * self.x + self.y * self.y end
function Vector2:Length() return sqrt(self.x * self.x + self.y * self.y) end

function Vector2:Normalized()
  local len = sqrt(self.x * self.x + self.y * self.y)
  if len > NORMALIZE_THRESHOLD then return v2(self.x / len, self.y / len) end
  return v2(0, 0)
end

function Vector2:Normalize()
  local n = Vector2.Normalized(self)
  self.x, self.y = n.x, n.y
  return self
end

-- At right angles, counter-clockwise.
function Vector2:Perpendicular() return v2(-self.y, self.x) end

function Vector2.Dot(a, b) return a.x * b.x + a.y * b.y end
-- The z of the 3D cross product.
function Vector2.Cross(a, b) return a.x * b.y - a.y * b.x end
function Vector2.LerpUnclamped(a, b, t) return v2(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t) end
function Vector2.Lerp(a, b, t) return Vector2.LerpUnclamped(a, b, clamp01(t)) end

function Vector2.DistanceSquared(a, b)
  local dx, dy = a.x - b.x, a.y - b.y
  return dx * dx + dy * dy
end

function Vector2.Distance(a, b) return sqrt(Vector2.DistanceSquared(a, b)) end

function Vector2.Angle(from, to)
  local d = sqrt(Vector2.LengthSquared(from) * Vector2.LengthSquared(to))
  if d < 1e-15 then return 0 end
  return acos(clamp(Vector2.Dot(from, to) / d, -1, 1)) * RAD_TO_DEG
end

-- -180 to 180, positive counter-clockwise.
function Vector2.SignedAngle(from, to)
  local angle = Vector2.Angle(from, to)
  if Vector2.Cross(from, to) < 0 then return -angle end
  return angle
end

function Vector2.Reflect(v, normal)
  local s = 2 * Vector2.Dot(v, normal)
  return v2(v.x - s * normal.x, v.y - s * normal.y)
end

function Vector2.ClampLength(v, maxLength)
  local l2 = Vector2.LengthSquared(v)
  if l2 <= maxLength * maxLength then return v2(v.x, v.y) end
  local s = maxLength / sqrt(l2)
  return v2(v.x * s, v.y * s)
end

function Vector2.MoveToward(current, target, maxStep)
  local dx, dy = target.x - current.x, target.y - current.y
  local d = sqrt(dx * dx + dy * dy)
  if d <= maxStep or d == 0 then return v2(target.x, target.y) end
  local s = maxStep / d
  return v2(current.x + dx * s, current.y + dy * s)
end

function Vector2.Min(a, b) return v2(min(a.x, b.x), min(a.y, b.y)) end
function Vector2.Max(a, b) return v2(max(a.x, b.x), max(a.y, b.y)) end
function Vector2.Multiply(a, b) return v2(a.x * b.x, a.y * b.y) end
function Vector2.Divide(a, b) return v2(a.x / b.x, a.y / b.y) end

function Vector2.__add(a, b) return v2(a.x + b.x, a.y + b.y) end
function Vector2.__sub(a, b) return v2(a.x - b.x, a.y - b.y) end
function Vector2.__unm(v) return v2(-v.x, -v.y) end

function Vector2.__mul(a, b)
  if type(a) == "number" then return v2(b.x * a, b.y * a) end
  return v2(a.x * b, a.y * b)
end

function Vector2.__div(v, s) return v2(v.x / s, v.y / s) end
function Vector2.__eq(a, b) return Vector2.DistanceSquared(a, b) < EQUALITY_TOLERANCE_SQUARED end
function Vector2.__tostring(v) return format("(%.2f, %.2f)", v.x, v.y) end

-- ---- Vector4 ----

local Vector4
local function v4(x, y, z, w) return setmetatable({ x = x, y = y, z = z, w = w }, Vector4) end

Vector4 = valueType("Vector4", {
  Zero = function() return v4(0, 0, 0, 0) end,
  One = function() return v4(1, 1, 1, 1) end,
})

function Vector4.New(x, y, z, w) return v4(x or 0, y or 0, z or 0, w or 0) end
function Vector4:Get() return self.x, self.y, self.z, self.w end
function Vector4:Set(x, y, z, w) self.x, self.y, self.z, self.w = x or 0, y or 0, z or 0, w or 0 return self end
function Vector4:Clone() return v4(self.x, self.y, self.z, self.w) end
function Vector4:LengthSquared() return self.x * self.x + self.y * self.y + self.z * self.z + self.w * self.w end
function Vector4:Length() return sqrt(Vector4.LengthSquared(self)) end

function Vector4:Normalized()
  local len = sqrt(Vector4.LengthSquared(self))
  if len > NORMALIZE_THRESHOLD then return v4(self.x / len, self.y / len, self.z / len, self.w / len) end
  return v4(0, 0, 0, 0)
end

function Vector4:Normalize()
  local n = Vector4.Normalized(self)
  self.x, self.y, self.z, self.w = n.x, n.y, n.z, n.w
  return self
end

function Vector4.Dot(a, b) return a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w end

function Vector4.LerpUnclamped(a, b, t)
  return v4(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t)
end

function Vector4.Lerp(a, b, t) return Vector4.LerpUnclamped(a, b, clamp01(t)) end

function Vector4.DistanceSquared(a, b)
  local dx, dy, dz, dw = a.x - b.x, a.y - b.y, a.z - b.z, a.w - b.w
  return dx * dx + dy * dy + dz * dz + dw * dw
end

function Vector4.Distance(a, b) return sqrt(Vector4.DistanceSquared(a, b)) end

function Vector4.MoveToward(current, target, maxStep)
  local dx, dy, dz, dw = target.x - current.x, target.y - current.y, target.z - current.z, target.w - current.w
  local d = sqrt(dx * dx + dy * dy + dz * dz + dw * dw)
  if d <= maxStep or d == 0 then return v4(target.x, target.y, target.z, target.w) end
  local s = maxStep / d
  return v4(current.x + dx * s, current.y + dy * s, current.z + dz * s, current.w + dw * s)
end

function Vector4.Min(a, b) return v4(min(a.x, b.x), min(a.y, b.y), min(a.z, b.z), min(a.w, b.w)) end
function Vector4.Max(a, b) return v4(max(a.x, b.x), max(a.y, b.y), max(a.z, b.z), max(a.w, b.w)) end
function Vector4.Multiply(a, b) return v4(a.x * b.x, a.y * b.y, a.z * b.z, a.w * b.w) end

function Vector4.__add(a, b) return v4(a.x + b.x, a.y + b.y, a.z + b.z, a.w + b.w) end
function Vector4.__sub(a, b) return v4(a.x - b.x, a.y - b.y, a.z - b.z, a.w - b.w) end
function Vector4.__unm(v) return v4(-v.x, -v.y, -v.z, -v.w) end

function Vector4.__mul(a, b)
  if type(a) == "number" then return v4(b.x * a, b.y * a, b.z * a, b.w * a) end
  return v4(a.x * b, a.y * b, a.z * b, a.w * b)
end

function Vector4.__div(v, s) return v4(v.x / s, v.y / s, v.z / s, v.w / s) end
function Vector4.__eq(a, b) return Vector4.DistanceSquared(a, b) < EQUALITY_TOLERANCE_SQUARED end
function Vector4.__tostring(v) return format("(%.2f, %.2f, %.2f, %.2f)", v.x, v.y, v.z, v.w) end

-- ---- Quaternion ----

local Quaternion
local function quat(x, y, z, w) return setmetatable({ x = x, y = y, z = z, w = w }, Quaternion) end

Quaternion = valueType("Quaternion", {
  Identity = function() return quat(0, 0, 0, 1) end,
})

-- The product a * b: the rotation b followed by a.
local function qmul(ax, ay, az, aw, bx, by, bz, bw)
  return aw * bx + ax * bw + ay * bz - az * by,
         aw * by + ay * bw + az * bx - ax * bz,
         aw * bz + az * bw + ax * by - ay * bx,
         aw * bw - ax * bx - ay * by - az * bz
end

-- v rotated by the unit quaternion (x, y, z, w).
local function rotate(x, y, z, w, vx, vy, vz)
  local tx = 2 * (y * vz - z * vy)
  local ty = 2 * (z * vx - x * vz)
  local tz = 2 * (x * vy - y * vx)
  return vx + w * tx + (y * tz - z * ty),
         vy + w * ty + (z * tx - x * tz),
         vz + w * tz + (x * ty - y * tx)
end

function Quaternion.New(x, y, z, w) return quat(x or 0, y or 0, z or 0, w or 1) end
function Quaternion:Get() return self.x, self.y, self.z, self.w end
function Quaternion:Set(x, y, z, w) self.x, self.y, self.z, self.w = x or 0, y or 0, z or 0, w or 1 return self end
function Quaternion:Clone() return quat(self.x, self.y, self.z, self.w) end
function Quaternion:LengthSquared() return self.x * self.x + self.y * self.y + self.z * self.z + self.w * self.w end

-- Unit length; identity when (nearly) zero.
function Quaternion:Normalized()
  local len = sqrt(Quaternion.LengthSquared(self))
  if len < 1e-10 then return quat(0, 0, 0, 1) end
  return quat(self.x / len, self.y / len, self.z / len, self.w / len)
end

-- The rotation from Euler angles in degrees (a vector, or three numbers): about z, then x, then y.
function Quaternion.FromEuler(x, y, z)
  if type(x) == "table" then x, y, z = x.x, x.y, x.z end
  local hx, hy, hz = x * DEG_TO_RAD * 0.5, y * DEG_TO_RAD * 0.5, z * DEG_TO_RAD * 0.5
  local sx, cx, sy, cy, sz, cz = sin(hx), cos(hx), sin(hy), cos(hy), sin(hz), cos(hz)
  -- about y * about x * about z
  return quat(cy * sx * cz + sy * cx * sz,
              sy * cx * cz - cy * sx * sz,
              cy * cx * sz - sy * sx * cz,
              cy * cx * cz + sy * sx * sz)
end

Quaternion.Euler = Quaternion.FromEuler

-- The rotation as Euler angles in degrees, each in [0, 360).
function Quaternion:ToEulerAngles()
  local q = Quaternion.Normalized(self)
  local x, y, z, w = q.x, q.y, q.z, q.w
  local sinX = clamp(-2 * (y * z - w * x), -1, 1)
  local ax = asin(sinX)
  local ay, az
  if abs(sinX) < 0.9999995 then
    ay = atan2(2 * (x * z + w * y), 1 - 2 * (x * x + y * y))
    az = atan2(2 * (x * y + w * z), 1 - 2 * (x * x + z * z))
  else
    -- Looking straight up or down: y and z turn about the same axis, so z is taken as 0.
    ay = atan2(-2 * (x * z - w * y), 1 - 2 * (y * y + z * z))
    az = 0
  end
  return v3(wrapDegrees(ax * RAD_TO_DEG), wrapDegrees(ay * RAD_TO_DEG), wrapDegrees(az * RAD_TO_DEG))
end

Quaternion.EulerAngles = Quaternion.ToEulerAngles

-- A turn of angle degrees about the axis; identity for a zero axis.
function Quaternion.FromAngleAxis(angle, axis)
  local u = Vector3.Normalized(axis)
  if u.x == 0 and u.y == 0 and u.z == 0 then return quat(0, 0, 0, 1) end
  local h = angle * DEG_TO_RAD * 0.5
  local s = sin(h)
  return quat(u.x * s, u.y * s, u.z * s, cos(h))
end

Quaternion.AngleAxis = Quaternion.FromAngleAxis

-- The angle (degrees, 0 to 360) and unit axis of the rotation.
function Quaternion:ToAngleAxis()
  local q = Quaternion.Normalized(self)
  local w = clamp(q.w, -1, 1)
  local s = sqrt(1 - w * w)
  local axis = s < 1e-6 and v3(1, 0, 0) or v3(q.x / s, q.y / s, q.z / s)
  return 2 * acos(w) * RAD_TO_DEG, axis
end

-- The shortest rotation that turns direction from into direction to.
function Quaternion.FromTo(from, to)
  local a, b = Vector3.Normalized(from), Vector3.Normalized(to)
  if Vector3.LengthSquared(a) == 0 or Vector3.LengthSquared(b) == 0 then return quat(0, 0, 0, 1) end
  local dot = Vector3.Dot(a, b)
  if dot < -0.999999 then
    local axis = Vector3.Cross(v3(1, 0, 0), a)
    if Vector3.LengthSquared(axis) < 1e-6 then axis = Vector3.Cross(v3(0, 1, 0), a) end
    return Quaternion.FromAngleAxis(180, axis)
  end
  local c = Vector3.Cross(a, b)
  return Quaternion.Normalized(quat(c.x, c.y, c.z, 1 + dot))
end

function Quaternion.Dot(a, b) return a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w end

-- The reverse rotation.
function Quaternion.Inverse(q)
  local l2 = Quaternion.LengthSquared(q)
  return quat(-q.x / l2, -q.y / l2, -q.z / l2, q.w / l2)
end

-- Degrees of the turn that takes a to b, 0 to 180.
function Quaternion.Angle(a, b)
  local d = min(abs(Quaternion.Dot(Quaternion.Normalized(a), Quaternion.Normalized(b))), 1)
  if d > 1 - 1e-6 then return 0 end
  return 2 * acos(d) * RAD_TO_DEG
end

function Quaternion.SlerpUnclamped(a, b, t)
  a, b = Quaternion.Normalized(a), Quaternion.Normalized(b)
  local c = Quaternion.Dot(a, b)
  if c < 0 then b = quat(-b.x, -b.y, -b.z, -b.w) c = -c end
  local wa, wb
  if c > 0.9995 then
    wa, wb = 1 - t, t
  else
    local theta = acos(c)
    local s = sin(theta)
    wa, wb = sin((1 - t) * theta) / s, sin(t * theta) / s
  end
  return Quaternion.Normalized(quat(wa * a.x + wb * b.x, wa * a.y + wb * b.y, wa * a.z + wb * b.z, wa * a.w + wb * b.w))
end

function Quaternion.Slerp(a, b, t) return Quaternion.SlerpUnclamped(a, b, clamp01(t)) end

function Quaternion.Lerp(a, b, t)
  t = clamp01(t)
  if Quaternion.Dot(a, b) < 0 then b = quat(-b.x, -b.y, -b.z, -b.w) end
  return Quaternion.Normalized(quat(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t))
end

function Quaternion.RotateToward(from, to, maxDegrees)
  local angle = Quaternion.Angle(from, to)
  if angle == 0 then return quat(to.x, to.y, to.z, to.w) end
  return Quaternion.SlerpUnclamped(from, to, min(1, maxDegrees / angle))
end

-- The vector v rotated.
function Quaternion:Rotate(v)
  return v3(rotate(self.x, self.y, self.z, self.w, v.x, v.y, v.z))
end

-- q * p: the rotation p followed by q; q * v: the vector v rotated by q.
function Quaternion.__mul(a, b)
  if getmetatable(b) == Quaternion or b.w ~= nil then
    return quat(qmul(a.x, a.y, a.z, a.w, b.x, b.y, b.z, b.w))
  end
  return v3(rotate(a.x, a.y, a.z, a.w, b.x, b.y, b.z))
end

-- Equal when they describe the same rotation (q and -q included).
function Quaternion.__eq(a, b) return abs(Quaternion.Dot(a, b)) > 1 - 1e-6 end
function Quaternion.__tostring(q) return format("(%.5f, %.5f, %.5f, %.5f)", q.x, q.y, q.z, q.w) end

-- ---- Color ----

local Color
local function color(r, g, b, a) return setmetatable({ r = r, g = g, b = b, a = a }, Color) end

Color = valueType("Color", {
  White = function() return color(1, 1, 1, 1) end,
  Black = function() return color(0, 0, 0, 1) end,
  Red = function() return color(1, 0, 0, 1) end,
  Green = function() return color(0, 1, 0, 1) end,
  Blue = function() return color(0, 0, 1, 1) end,
  Yellow = function() return color(1, 0.92156863, 0.015686275, 1) end,
  Cyan = function() return color(0, 1, 1, 1) end,
  Magenta = function() return color(1, 0, 1, 1) end,
  Grey = function() return color(0.5, 0.5, 0.5, 1) end,
  Clear = function() return color(0, 0, 0, 0) end,
})

function Color.New(r, g, b, a) return color(r or 0, g or 0, b or 0, a or 1) end
function Color:Get() return self.r, self.g, self.b, self.a end
function Color:Clone() return color(self.r, self.g, self.b, self.a) end
-- Perceived brightness (Rec. 709 weights).
function Color:Grayscale() return 0.2126 * self.r + 0.7152 * self.g + 0.0722 * self.b end
function Color:WithAlpha(alpha) return color(self.r, self.g, self.b, alpha) end

function Color.LerpUnclamped(a, b, t)
  return color(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t)
end

function Color.Lerp(a, b, t) return Color.LerpUnclamped(a, b, clamp01(t)) end

function Color.__add(a, b) return color(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a) end
function Color.__sub(a, b) return color(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a) end

-- Colour * colour tints channel by channel; a number scales.
function Color.__mul(a, b)
  if type(a) == "number" then return color(b.r * a, b.g * a, b.b * a, b.a * a) end
  if type(b) == "number" then return color(a.r * b, a.g * b, a.b * b, a.a * b) end
  return color(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a)
end

function Color.__div(c, s) return color(c.r / s, c.g / s, c.b / s, c.a / s) end

function Color.__eq(a, b)
  local dr, dg, db, da = a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a
  return dr * dr + dg * dg + db * db + da * da < EQUALITY_TOLERANCE_SQUARED
end

function Color.__tostring(c) return format("RGBA(%.3f, %.3f, %.3f, %.3f)", c.r, c.g, c.b, c.a) end

-- ---- Color32: one whole number 0 to 255 a channel ----

local Color32
local function color32(r, g, b, a) return setmetatable({ r = r, g = g, b = b, a = a }, Color32) end

Color32 = valueType("Color32", {})

local function toByte(channel) return roundEven(clamp01(channel) * 255) end

function Color32.New(r, g, b, a) return color32(r or 0, g or 0, b or 0, a or 255) end
function Color32:Get() return self.r, self.g, self.b, self.a end
function Color32:Clone() return color32(self.r, self.g, self.b, self.a) end
function Color32:ToColor() return color(self.r / 255, self.g / 255, self.b / 255, self.a / 255) end
-- Bytes from the channels, clamped to [0, 1] and rounded.
function Color:ToColor32() return color32(toByte(self.r), toByte(self.g), toByte(self.b), toByte(self.a)) end

function Color32.Lerp(a, b, t)
  t = clamp01(t)
  local function blend(x, y) return roundEven(x + (y - x) * t) end
  return color32(blend(a.r, b.r), blend(a.g, b.g), blend(a.b, b.b), blend(a.a, b.a))
end

function Color32.__eq(a, b) return a.r == b.r and a.g == b.g and a.b == b.b and a.a == b.a end
function Color32.__tostring(c) return format("RGBA(%d, %d, %d, %d)", c.r, c.g, c.b, c.a) end

_G.Vector2, _G.Vector3, _G.Vector4, _G.Quaternion, _G.Color, _G.Color32 =
  Vector2, Vector3, Vector4, Quaternion, Color, Color32
