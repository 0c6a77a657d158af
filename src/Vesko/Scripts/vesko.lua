-- The base script of the binding layer. Runs in states made with openBaseVesko, under the chunk
-- name "LuaState", after the engine's mathematics library (Vector3 and friends) when the state
-- opened it. Gives the small value types of the engine that live on the script side, with the
-- constructors and read-backs the managed side calls: Bounds.New/Get, Ray.New/Get,
-- RaycastHit.New, Touch.New.
local rawget, setmetatable, sqrt = rawget, setmetatable, math.sqrt

-- A vector through the mathematics library when it is there, else a plain {x, y, z} table.
local function vec(x, y, z)
  local V = rawget(_G, "Vector3")
  if type(V) == "table" and V.New then return V.New(x, y, z) end
  return { x = x or 0, y = y or 0, z = z or 0 }
end

local function xyz(v) return v.x or 0, v.y or 0, v.z or 0 end

-- Bounds: a box by its centre and half size.
Bounds = { __name = "Bounds" }
Bounds.__index = Bounds

function Bounds.New(center, size)
  local sx, sy, sz = xyz(size)
  return setmetatable({ center = center, extents = vec(sx * 0.5, sy * 0.5, sz * 0.5) }, Bounds)
end

-- The read-back: centre and size.
function Bounds.Get(b)
  local ex, ey, ez = xyz(b.extents)
  return b.center, vec(ex * 2, ey * 2, ez * 2)
end

function Bounds:GetSize()
  local _, size = Bounds.Get(self)
  return size
end

function Bounds:GetMin()
  local cx, cy, cz = xyz(self.center)
  local ex, ey, ez = xyz(self.extents)
  return vec(cx - ex, cy - ey, cz - ez)
end

function Bounds:GetMax()
  local cx, cy, cz = xyz(self.center)
  local ex, ey, ez = xyz(self.extents)
  return vec(cx + ex, cy + ey, cz + ez)
end

function Bounds:Contains(p)
  local px, py, pz = xyz(p)
  local cx, cy, cz = xyz(self.center)
  local ex, ey, ez = xyz(self.extents)
  return math.abs(px - cx) <= ex and math.abs(py - cy) <= ey and math.abs(pz - cz) <= ez
end

function Bounds.__tostring(b)
  local cx, cy, cz = xyz(b.center)
  local ex, ey, ez = xyz(b.extents)
  return string.format("Center: (%.2f, %.2f, %.2f), Extents: (%.2f, %.2f, %.2f)", cx, cy, cz, ex, ey, ez)
end

-- Ray: an origin and a unit direction.
Ray = { __name = "Ray" }
Ray.__index = Ray

function Ray.New(origin, direction)
  local dx, dy, dz = xyz(direction)
  local len = sqrt(dx * dx + dy * dy + dz * dz)
  if len > 1e-5 then dx, dy, dz = dx / len, dy / len, dz / len end
  return setmetatable({ origin = origin, direction = vec(dx, dy, dz) }, Ray)
end

function Ray.Get(r)
  return r.origin, r.direction
end

function Ray:GetPoint(distance)
  local ox, oy, oz = xyz(self.origin)
  local dx, dy, dz = xyz(self.direction)
  return vec(ox + dx * distance, oy + dy * distance, oz + dz * distance)
end

-- RaycastHit: what a ray cast found.
RaycastHit = { __name = "RaycastHit" }
RaycastHit.__index = RaycastHit

function RaycastHit.New(collider, distance, normal, point, rigidbody, transform)
  return setmetatable({ collider = collider, distance = distance, normal = normal, point = point,
    rigidbody = rigidbody, transform = transform }, RaycastHit)
end

-- Touch: one finger (or the left mouse button as finger 0).
Touch = { __name = "Touch" }
Touch.__index = Touch

function Touch.New(fingerId, position, rawPosition, deltaPosition, deltaTime, tapCount, phase)
  return setmetatable({ fingerId = fingerId, position = position, rawPosition = rawPosition,
    deltaPosition = deltaPosition, deltaTime = deltaTime, tapCount = tapCount, phase = phase }, Touch)
end

-- Helpers.

-- True for nil and for objects that are gone (collected, or destroyed in the engine).
IsNull = System.NullObject.IsNull
