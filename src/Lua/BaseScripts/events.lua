-- Beat events. Handlers added or removed while an event dispatches take effect after that dispatch.
-- A failing handler does not stop the others; once all have run, one error carries every failure,
-- each with the traceback of the handler that raised it.
local native = ...
local xpcall, error, setmetatable, remove, concat, traceback = xpcall, error, setmetatable, table.remove, table.concat, debug.traceback
local select, unpack, tostring, rawget = select, unpack or table.unpack, tostring, rawget

-- LuaJIT's xpcall hands its extra arguments to the function; PUC 5.1's does not, so there a closure carries them.
local protect = xpcall
if not rawget(_G, 'jit') then
  protect = function(f, handler, ...)
    local n, args = select('#', ...), { ... }
    return xpcall(function() return f(unpack(args, 1, n)) end, handler)
  end
end

local Event = {}
Event.__index = Event

local function newEvent(name)
  return setmetatable({ name = name, handlers = {}, pending = false, dispatching = false }, Event)
end

local function find(list, func, obj)
  for i = 1, #list do
    local h = list[i]
    if h[1] == func and h[2] == obj then return i end
  end
end

local function apply(self, adding, func, obj)
  local list = self.handlers
  if adding then
    list[#list + 1] = { func, obj }
  else
    local i = find(list, func, obj)
    if i then remove(list, i) end
  end
end

local function change(self, adding, func, obj)
  if type(func) ~= 'function' then error(self.name .. (adding and ':Add' or ':Remove') .. ' needs a function', 3) end
  if self.dispatching then
    local p = self.pending or {}
    self.pending = p
    p[#p + 1] = { adding, func, obj }
  else
    apply(self, adding, func, obj)
  end
end

-- With obj the handler is called as func(obj, ...).
function Event:Add(func, obj) change(self, true, func, obj) end
function Event:Remove(func, obj) change(self, false, func, obj) end
function Event:Count() return #self.handlers end

function Event:Dispatch(...)
  self.dispatching = true
  local list, errors = self.handlers, nil
  for i = 1, #list do
    local h = list[i]
    local ok, err
    if h[2] ~= nil then ok, err = protect(h[1], traceback, h[2], ...) else ok, err = protect(h[1], traceback, ...) end
    if not ok then
      errors = errors or {}
      errors[#errors + 1] = tostring(err)
    end
  end
  self.dispatching = false
  local p = self.pending
  if p then
    self.pending = false
    for i = 1, #p do apply(self, p[i][1], p[i][2], p[i][3]) end
  end
  if errors then error(concat(errors, '\n'), 0) end
end
Event.__call = Event.Dispatch

UpdateBeat = newEvent('UpdateBeat')
LateUpdateBeat = newEvent('LateUpdateBeat')
FixedUpdateBeat = newEvent('FixedUpdateBeat')

local update, lateUpdate, fixedUpdate = UpdateBeat, LateUpdateBeat, FixedUpdateBeat
native.Update = function(deltaTime, unscaledDeltaTime) update:Dispatch(deltaTime, unscaledDeltaTime) end
native.LateUpdate = function() lateUpdate:Dispatch() end
native.FixedUpdate = function(fixedDeltaTime) fixedUpdate:Dispatch(fixedDeltaTime) end
