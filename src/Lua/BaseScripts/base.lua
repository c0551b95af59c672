-- The VM's own globals: print into the engine log, IsNull, typeof, the script loader's searcher,
-- and the error handler that C# calls run under.
local native = ...
local select, tostring, concat = select, tostring, table.concat

function print(...)
  local n = select('#', ...)
  local parts = {}
  for i = 1, n do parts[i] = tostring((select(i, ...))) end
  native.Log(concat(parts, '\t'))
end

IsNull = native.IsNull
typeof = native.typeof

local traceback = debug.traceback
native.ErrorHandler = function(e)
  if type(e) ~= 'string' then e = tostring(e) end
  return traceback(e, 2)
end

-- After package.preload, before the file system: scripts come through the replaceable loader.
table.insert(package.loaders, 2, native.Search)

-- Member lookup for registered classes runs in Lua, where LuaJIT traces it; only the accessor itself is C#.
native.InstanceIndex = function(members, getters)
  return function(o, k)
    local g = getters[k]
    if g ~= nil then return g(o) end
    return members[k]
  end
end

-- An assignment the class does not take is an error at the assigning line; nothing is stored.
local function refuse(name, k, readable)
  if readable then error(string.format("[%s] member '%s' is read-only", name, tostring(k)), 3) end
  error(string.format("[%s] has no writable member '%s'", name, tostring(k)), 3)
end

native.InstanceNewIndex = function(name, setters, getters)
  return function(o, k, v)
    local s = setters[k]
    if s ~= nil then return s(o, v) end
    refuse(name, k, getters[k] ~= nil)
  end
end

-- Constants are looked up before the static getters; neither lives in the class table itself.
native.StaticIndex = function(constants, getters)
  return function(_, k)
    local c = constants[k]
    if c ~= nil then return c end
    local g = getters[k]
    if g ~= nil then return g() end
  end
end

native.StaticNewIndex = function(name, setters, constants, getters)
  return function(_, k, v)
    local s = setters[k]
    if s ~= nil then return s(v) end
    refuse(name, k, constants[k] ~= nil or getters[k] ~= nil)
  end
end

-- Statics answer through an instance as through its class, where the instance has no member of that name: methods
-- and constants as they are, static properties through accessors that pass the value alone. Run once per class as it
-- is registered, so the instance lookup above stays one table read.
native.ShareStatics = function(class, members, getters, setters, constants, staticGetters, staticSetters)
  local function free(k) return members[k] == nil and getters[k] == nil end
  for k, v in next, class do
    if type(v) == 'function' and k ~= 'New' and free(k) then members[k] = v end
  end
  for k, v in next, constants do if free(k) then members[k] = v end end
  for k, g in next, staticGetters do if free(k) then getters[k] = g end end
  for k, s in next, staticSetters do
    if setters[k] == nil and members[k] == nil then setters[k] = function(_, v) return s(v) end end
  end
end

-- Enums are numbers to scripts: IntToEnum checks it has one and hands it back.
native.IntToEnum = function(n)
  if type(n) ~= 'number' then error('IntToEnum needs a number, got ' .. type(n), 2) end
  return n
end

-- LuaJIT compiles a hot loop here, so its first machine-code area is taken while the room left for it near the
-- library is still free. Where it finds no room, every later attempt would flush all traces and search the address
-- space again, keeping a hot loop busy with nothing else: the interpreter alone is far faster then.
if jit then
  local s = 0
  for i = 1, 1000 do s = s + i end
  native.JitCompiles = require('jit.util').traceinfo(1) ~= nil
  if not native.JitCompiles then
    jit.off()
    jit.flush()
  end
end
