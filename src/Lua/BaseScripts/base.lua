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
