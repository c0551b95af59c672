-- Value types shared with C#: vectors, quaternions and colours are plain tables with these metatables.
-- Operations make new values; no value is shared.
local native = ...
local sqrt, sin, cos, rad, setmetatable, getmetatable, format = math.sqrt, math.sin, math.cos, math.rad, setmetatable, getmetatable, string.format

local function class(name)
  local c = {}
  c.__index = c
  c.__name = name
  return c
end

Vector2 = class('Vector2')
function Vector2.New(x, y) return setmetatable({ x = x or 0, y = y or 0 }, Vector2) end
setmetatable(Vector2, { __call = function(_, x, y) return Vector2.New(x, y) end })
function Vector2.__add(a, b) return Vector2.New(a.x + b.x, a.y + b.y) end
function Vector2.__sub(a, b) return Vector2.New(a.x - b.x, a.y - b.y) end
function Vector2.__mul(a, b)
  if type(a) == 'number' then return Vector2.New(a * b.x, a * b.y) end
  return Vector2.New(a.x * b, a.y * b)
end
function Vector2.__div(a, k) return Vector2.New(a.x / k, a.y / k) end
function Vector2.__unm(a) return Vector2.New(-a.x, -a.y) end
function Vector2.__eq(a, b) return a.x == b.x and a.y == b.y end
function Vector2.__tostring(a) return format('(%.2f, %.2f)', a.x, a.y) end
function Vector2:Magnitude() return sqrt(self.x * self.x + self.y * self.y) end
function Vector2.Dot(a, b) return a.x * b.x + a.y * b.y end
function Vector2.Distance(a, b) return (a - b):Magnitude() end
function Vector2:Clone() return Vector2.New(self.x, self.y) end

Vector3 = class('Vector3')
function Vector3.New(x, y, z) return setmetatable({ x = x or 0, y = y or 0, z = z or 0 }, Vector3) end
setmetatable(Vector3, { __call = function(_, x, y, z) return Vector3.New(x, y, z) end })
function Vector3.__add(a, b) return Vector3.New(a.x + b.x, a.y + b.y, a.z + b.z) end
function Vector3.__sub(a, b) return Vector3.New(a.x - b.x, a.y - b.y, a.z - b.z) end
function Vector3.__mul(a, b)
  if type(a) == 'number' then return Vector3.New(a * b.x, a * b.y, a * b.z) end
  return Vector3.New(a.x * b, a.y * b, a.z * b)
end
function Vector3.__div(a, k) return Vector3.New(a.x / k, a.y / k, a.z / k) end
function Vector3.__unm(a) return Vector3.New(-a.x, -a.y, -a.z) end
function Vector3.__eq(a, b) return a.x == b.x and a.y == b.y and a.z == b.z end
function Vector3.__tostring(a) return format('(%.2f, %.2f, %.2f)', a.x, a.y, a.z) end
function Vector3:Magnitude() return sqrt(self.x * self.x + self.y * self.y + self.z * self.z) end
function Vector3:SqrMagnitude() return self.x * self.x + self.y * self.y + self.z * self.z end
function Vector3:Normalized()
  local m = self:Magnitude()
  if m < 1e-9 then return Vector3.New(0, 0, 0) end
  return Vector3.New(self.x / m, self.y / m, self.z / m)
end
function Vector3.Dot(a, b) return a.x * b.x + a.y * b.y + a.z * b.z end
function Vector3.Cross(a, b) return Vector3.New(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x) end
function Vector3.Distance(a, b) return (a - b):Magnitude() end
function Vector3.Lerp(a, b, t)
  if t < 0 then t = 0 elseif t > 1 then t = 1 end
  return Vector3.New(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t)
end
function Vector3:Clone() return Vector3.New(self.x, self.y, self.z) end

Vector4 = class('Vector4')
function Vector4.New(x, y, z, w) return setmetatable({ x = x or 0, y = y or 0, z = z or 0, w = w or 0 }, Vector4) end
setmetatable(Vector4, { __call = function(_, x, y, z, w) return Vector4.New(x, y, z, w) end })
function Vector4.__add(a, b) return Vector4.New(a.x + b.x, a.y + b.y, a.z + b.z, a.w + b.w) end
function Vector4.__sub(a, b) return Vector4.New(a.x - b.x, a.y - b.y, a.z - b.z, a.w - b.w) end
function Vector4.__mul(a, b)
  if type(a) == 'number' then return Vector4.New(a * b.x, a * b.y, a * b.z, a * b.w) end
  return Vector4.New(a.x * b, a.y * b, a.z * b, a.w * b)
end
function Vector4.__eq(a, b) return a.x == b.x and a.y == b.y and a.z == b.z and a.w == b.w end
function Vector4.__tostring(a) return format('(%.2f, %.2f, %.2f, %.2f)', a.x, a.y, a.z, a.w) end

-- Euler angles in degrees, applied z, then x, then y, as the engine does.
Quaternion = class('Quaternion')
function Quaternion.New(x, y, z, w) return setmetatable({ x = x or 0, y = y or 0, z = z or 0, w = w or 1 }, Quaternion) end
setmetatable(Quaternion, { __call = function(_, x, y, z, w) return Quaternion.New(x, y, z, w) end })
function Quaternion.Identity() return Quaternion.New(0, 0, 0, 1) end
function Quaternion.Euler(x, y, z)
  if type(x) == 'table' then x, y, z = x.x, x.y, x.z end
  local hy, hx, hz = rad(y) * 0.5, rad(x) * 0.5, rad(z) * 0.5
  local cy, sy, cx, sx, cz, sz = cos(hy), sin(hy), cos(hx), sin(hx), cos(hz), sin(hz)
  return Quaternion.New(cy * sx * cz + sy * cx * sz, sy * cx * cz - cy * sx * sz, cy * cx * sz - sy * sx * cz, cy * cx * cz + sy * sx * sz)
end
function Quaternion.__mul(a, b)
  if getmetatable(b) == Quaternion then
    return Quaternion.New(
      a.x * b.w + b.x * a.w + (a.y * b.z - a.z * b.y),
      a.y * b.w + b.y * a.w + (a.z * b.x - a.x * b.z),
      a.z * b.w + b.z * a.w + (a.x * b.y - a.y * b.x),
      a.w * b.w - (a.x * b.x + a.y * b.y + a.z * b.z))
  end
  -- Rotating a vector: v + w t + q x t with t = 2 (q x v).
  local tx, ty, tz = 2 * (a.y * b.z - a.z * b.y), 2 * (a.z * b.x - a.x * b.z), 2 * (a.x * b.y - a.y * b.x)
  return Vector3.New(b.x + a.w * tx + (a.y * tz - a.z * ty), b.y + a.w * ty + (a.z * tx - a.x * tz), b.z + a.w * tz + (a.x * ty - a.y * tx))
end
function Quaternion.__eq(a, b) return a.x == b.x and a.y == b.y and a.z == b.z and a.w == b.w end
function Quaternion.__tostring(a) return format('(%.3f, %.3f, %.3f, %.3f)', a.x, a.y, a.z, a.w) end
function Quaternion:Inverse()
  local n = self.x * self.x + self.y * self.y + self.z * self.z + self.w * self.w
  return Quaternion.New(-self.x / n, -self.y / n, -self.z / n, self.w / n)
end
function Quaternion.Dot(a, b) return a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w end

Color = class('Color')
function Color.New(r, g, b, a) return setmetatable({ r = r or 0, g = g or 0, b = b or 0, a = a or 1 }, Color) end
setmetatable(Color, { __call = function(_, r, g, b, a) return Color.New(r, g, b, a) end })
function Color.__add(x, y) return Color.New(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a) end
function Color.__mul(x, y)
  if type(y) == 'number' then return Color.New(x.r * y, x.g * y, x.b * y, x.a * y) end
  return Color.New(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a)
end
function Color.__eq(x, y) return x.r == y.r and x.g == y.g and x.b == y.b and x.a == y.a end
function Color.__tostring(c) return format('RGBA(%.3f, %.3f, %.3f, %.3f)', c.r, c.g, c.b, c.a) end
function Color.Lerp(x, y, t)
  if t < 0 then t = 0 elseif t > 1 then t = 1 end
  return Color.New(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t)
end

native.Vector2, native.Vector3, native.Vector4, native.Quaternion, native.Color = Vector2, Vector3, Vector4, Quaternion, Color
