-- The game's scripts arrive with content downloads, so they run without the machine's files, programs and memory:
-- they keep the clock, the shell's own environment variables and tracebacks, read scripts only through the script loader, and reach files through the
-- shell's folder-checked helpers.
local native = ...
local loaded, preload, loaders = package.loaded, package.preload, package.loaders
local byte, concat, type, error = string.byte, table.concat, type, error
local rawload, rawloadstring = load, loadstring

local getenv, find = os.getenv, string.find
local kept = { time = os.time, date = os.date, clock = os.clock, difftime = os.difftime }
-- The shell's own settings (VANTOR_*) reach the scripts through the environment; the rest of it does not.
kept.getenv = function(name)
  if type(name) == 'string' and find(name, '^VANTOR_') then return getenv(name) end
  return nil
end
os, loaded.os = kept, kept
local trace = { traceback = debug.traceback }
debug, loaded.debug = trace, trace
io, loaded.io = nil, nil

-- LuaJIT loads its FFI on demand, whenever a script makes a C value (an int64 literal such as 1LL, a buffer's
-- pointer), and files it under package.loaded again. Loaded once here, it is never loaded again, and it goes below
-- with every module that hands out raw memory (string.buffer) or looks into functions and traces (jit.util,
-- jit.profile, jit.attach). Only the table helpers stay preloaded. The core's FFI state points into the module's
-- tables, so the module stays referenced, out of the scripts' reach: collected, it would leave that state dangling.
if preload.ffi then native.FFI = require('ffi') end
local kept_preload = { ['table.new'] = true, ['table.clear'] = true }
for name in pairs(preload) do
  if not kept_preload[name] then preload[name] = nil end
end
for _, name in ipairs({ 'ffi', 'string.buffer', 'jit.util', 'jit.profile' }) do loaded[name] = nil end
if jit then jit.attach = nil end

-- The shell's own modules sit in package.loaded already; require finds scripts through the loader and nothing else.
-- searchpath would tell a script which files exist anywhere on the machine.
package.loadlib, package.searchpath = nil, nil
package.cpath, package.path = '', ''
for i = #loaders, 3, -1 do loaders[i] = nil end

-- Script names stay inside the script folders: no absolute path, no climbing out (require reads "a.b" as "a/b").
local function outside(name) return find(name, '^/') ~= nil or find(name, '..', 1, true) ~= nil end
local search = loaders[2]
loaders[2] = function(name)
  if type(name) == 'string' and (find(name, '^%.') or outside(name)) then
    return '\n\tno script \'' .. name .. '\' (scripts are named inside the script folders)'
  end
  return search(name)
end

loadfile = function(name)
  if type(name) ~= 'string' then return nil, 'loadfile: scripts are read by name through the script loader' end
  if outside(name) then return nil, 'loadfile: ' .. name .. ': scripts are named inside the script folders' end
  return native.LoadFile(name)
end

dofile = function(name)
  local chunk, err = loadfile(name)
  if not chunk then error(err, 2) end
  return chunk()
end

-- Precompiled chunks bypass the compiler's checks and can break the VM's memory: only source text is loaded.
local function isBinary(text) return type(text) == 'string' and byte(text, 1) == 27 end
local binary = 'binary chunks are not loaded'

loadstring = function(text, ...)
  if isBinary(text) then return nil, binary end
  return rawloadstring(text, ...)
end

load = function(source, ...)
  if type(source) == 'function' then
    local pieces = {}
    while true do
      local piece = source()
      if piece == nil or piece == '' then break end
      if type(piece) ~= 'string' then return nil, 'reader function must return a string' end
      pieces[#pieces + 1] = piece
    end
    local text = concat(pieces)
    if isBinary(text) then return nil, binary end
    source = function()
      local piece = text
      text = nil
      return piece
    end
  elseif isBinary(source) then
    return nil, binary
  end
  return rawload(source, ...)
end
