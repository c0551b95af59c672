-- Resumable routines. Native code steps each one per frame through the engine's routine scheduler and
-- decides from the yielded wait when to resume it.
local native = ...
local create, resume, status, yield = coroutine.create, coroutine.resume, coroutine.status, coroutine.yield
local select, tostring, traceback, unpack = select, tostring, debug.traceback, unpack or table.unpack

local SECONDS, REAL_SECONDS, FRAMES, UNTIL, ASYNC, NEXT_FRAME = 1, 2, 3, 4, 5, 6
local startArgs = setmetatable({}, { __mode = 'k' })

Routine = {}

function Routine.Start(func, ...)
  local co = create(func)
  startArgs[co] = { n = select('#', ...), ... }
  native.StartRoutine(co)
  return co
end

function Routine.Stop(co)
  if co then native.StopRoutine(co) end
end

function Routine.WaitSeconds(seconds) yield(SECONDS, seconds) end
function Routine.WaitRealSeconds(seconds) yield(REAL_SECONDS, seconds) end
function Routine.WaitFrames(frames) yield(FRAMES, frames) end
function Routine.WaitUntil(condition) yield(UNTIL, condition) end
function Routine.WaitAsync(operation) yield(ASYNC, operation) end

-- Returns -1 and the traceback on error, 0 when finished, else the wait kind and its argument.
native.StepRoutine = function(co)
  local args = startArgs[co]
  local ok, kind, arg
  if args then
    startArgs[co] = nil
    ok, kind, arg = resume(co, unpack(args, 1, args.n))
  else
    ok, kind, arg = resume(co)
  end
  if not ok then return -1, traceback(co, tostring(kind)) end
  if status(co) == 'dead' then return 0 end
  return kind or NEXT_FRAME, arg
end
