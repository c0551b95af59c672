-- The binding layer as scripts see it. Each case runs in a fresh VM; the host runs them one by one,
-- on LuaJIT in the test process and on PUC Lua 5.1 in a process of its own.
Cases = {}
local function case(name, f) Cases[name] = f end

local function eq(actual, expected, what)
  if actual ~= expected then
    error(string.format('%s: expected %s, got %s', what or 'value', tostring(expected), tostring(actual)), 2)
  end
end

local function fails(pattern, f, ...)
  local ok, err = pcall(f, ...)
  if ok then error('expected an error with "' .. pattern .. '"', 2) end
  if not tostring(err):find(pattern, 1, true) then error('error "' .. tostring(err) .. '" lacks "' .. pattern .. '"', 2) end
  return err
end

local C = Conformance
local TestHost = C.TestHost

case('overloads_by_count_then_type', function()
  eq(C.Calculator.Describe(1), 'int')
  eq(C.Calculator.Describe('a'), 'string')
  eq(C.Calculator.Describe(C.Calculator.New()), 'calculator')
  eq(C.Calculator.Describe(1, 2), 'two')
  fails('[Conformance.Calculator.Describe] no form takes 3 arguments', C.Calculator.Describe, 1, 2, 3)
  fails('no form takes (boolean)', C.Calculator.Describe, true)
  eq(Calculator, C.Calculator, 'global alias')
end)

case('optional_and_params_arguments', function()
  eq(C.Calculator.Sum(1), 11)
  eq(C.Calculator.Sum(1, 2), 3)
  eq(C.Calculator.Sum(1, 2, 3, 4), 10)
  fails('no form takes (number, number, string)', C.Calculator.Sum, 1, 2, 'x')
end)

case('out_parameters_are_extra_results', function()
  local ok, value = C.Calculator.TryParse('42')
  eq(ok, true); eq(value, 42)
  ok, value = C.Calculator.TryParse('x')
  eq(ok, false); eq(value, 0)
  local whole, fraction = C.Calculator.Split(2.5)
  eq(whole, 2); eq(fraction, 0.5)
end)

case('constructors_by_New_and_call', function()
  eq(C.Calculator.New(5).Value, 5)
  eq(C.Calculator(7).Value, 7)
  eq(C.Calculator.New().Value, 0)
  fails('no form takes 2 arguments', C.Calculator.New, 1, 2)
end)

case('properties_fields_constants', function()
  local c = C.Calculator.New()
  c.Value = 3
  c.Ratio = 0.25
  eq(c.Value, 3); eq(c.Ratio, 0.25); eq(c.Tag, 't')
  eq(c:AddTo(4), 7)
  fails('cannot take a string value', function() c.Value = 'x' end)
  eq(c.Missing, nil, 'unknown member')
  eq(C.Calculator.Mode, 'plain')
  C.Calculator.Mode = 'fancy'
  eq(C.Calculator.Mode, 'fancy')
  C.Calculator.Mode = 'plain'
  eq(C.Calculator.Max, 100); eq(C.Calculator.Label, 'calc')
end)

-- A read-only member keeps its value: the assignment is an error and the scripts go on reading what C# holds.
case('read_only_members_refuse_assignment', function()
  local c = C.Calculator.New()
  local refused = {
    { c, 'Tag', 't' }, { c, 'HandlerCount', 0 },
    { C.Calculator, 'Max', 100 }, { C.Calculator, 'Label', 'calc' }, { C.Calculator, 'Same', C.Calculator.Same },
    { C.Calculator.Mood, 'Angry', 2 }, { C.Dog, 'Eyes', 2 },
  }
  for _, r in ipairs(refused) do
    local owner, name, value = r[1], r[2], r[3]
    local err = fails("member '" .. name .. "' is read-only", function() owner[name] = 5 end)
    assert(err:find('conformance.lua:'), 'the error names the assigning line: ' .. err)
    eq(owner[name], value, name)
  end
  fails("[Conformance.Calculator] has no writable member 'Nothing'", function() C.Calculator.Nothing = 1 end)
  fails("[Conformance.Calculator] has no writable member 'Nothing'", function() c.Nothing = 1 end)
  eq(rawget(C.Calculator, 'Nothing'), nil)
end)

case('nested_enums_are_numbers', function()
  eq(C.Calculator.Mood.Angry, 2)
  local c = C.Calculator.New()
  eq(c.Temper, C.Calculator.Mood.Calm)
  c.Temper = C.Calculator.Mood.Angry
  eq(c.Temper, 2)
end)

case('identity_and_equality', function()
  local a, b = C.Calculator.Same, C.Calculator.Same
  assert(rawequal(a, b), 'the same object pushes the same userdata')
  local seen = { [a] = 'yes' }
  eq(seen[b], 'yes', 'table key')
  assert(C.Calculator.Make() ~= C.Calculator.Make(), 'different objects differ')
  eq(getmetatable(a), C.Calculator, 'metatable shows the class')
end)

case('base_class_members_are_inherited', function()
  local d = C.Dog.New()
  eq(d:Describe(), 'dog says woof')
  eq(d.Legs, 4)
  d.Name = 'rex'
  eq(C.Dog.Greet(d), 'hello rex')
  eq(C.Animal.New():Speak(), '...')
  eq(C.Dog.Kingdom(), 'animalia', 'static member of the base')
  eq(C.Animal.New().Legs, nil, 'a base has no derived members')
end)

-- An instance answers for its class: statics read, call and write through it; its own members come first.
case('statics_answer_through_an_instance', function()
  local c = C.Calculator.New(3)
  eq(c.Add(2, 3), 5, 'a static method')
  eq(c.Describe('x'), 'string', 'a static overload')
  eq(c.Max, 100, 'a constant')
  eq(c.Mode, 'plain', 'a static property')
  c.Mode = 'fancy'
  eq(C.Calculator.Mode, 'fancy', 'a static property written through the instance')
  C.Calculator.Mode = 'plain'
  eq(c.Value, 3, 'the instance\'s own members are untouched')
  local d = C.Dog.New()
  eq(d.Kingdom(), 'animalia', 'a static of the base')
  eq(d.Greet(d), 'hello dog')
  eq(d.Eyes, 2, 'a constant of the base')
  eq(d:Describe(), 'dog says woof', 'an instance method keeps its name')
end)

case('generic_base_members_bind_on_each_derived_class', function()
  local n = C.NumberHolder.New()
  n.Held = 2.5
  eq(n:Swap(4), 2.5)
  eq(n.Held, 4)
  eq(n.Kind, 'number', 'an override marked where it is declared')
  eq(n.Hidden, nil, 'an unmarked member of a marked base stays hidden')
  fails('cannot take a string value', function() n.Held = 'x' end)
  local t = C.TextHolder.New()
  eq(t:Swap('a'), nil)
  eq(t.Held, 'a')
  eq(t.Kind, 'text')
  t.Hidden = 'shown'
  eq(t.Hidden, 'shown', 'a class that shows all its members shows its generic base\'s too')
end)

case('member_by_member_visibility', function()
  local s = C.Secretive.New
  eq(C.Secretive.Hello(), 'hi')
  eq(C.Secretive.Secret, nil)
  eq(s, nil, 'an unlisted constructor is hidden')
end)

case('events_and_delegates_from_functions', function()
  local c = C.Calculator.New()
  local seen = {}
  local function f(v) seen[#seen + 1] = v end
  c.Changed:Add(f)
  c.Changed:Add(f)
  eq(c.HandlerCount, 2)
  c:Raise(1)
  c.Changed:Remove(f)
  eq(c.HandlerCount, 1)
  c.Changed:Remove(f)
  eq(c.HandlerCount, 0)
  c:Raise(2)
  eq(#seen, 2); eq(seen[1], 1); eq(seen[2], 1)
  c.Transform = function(v) return v * 3 end
  eq(c:ApplyTransform(2), 6)
  c.Transform = nil
  eq(c:ApplyTransform(2), 2)
  eq(C.Calculator.CallBack(function(v) return v + 1 end, 41), 42)
end)

-- Bounded above the limit, so a missing limit fails the case instead of overflowing the stack.
case('native_re_entry_too_deep_is_a_catchable_error', function()
  local deepest = 0
  local function dive(n)
    deepest = n
    if n == 150 then return n end
    return C.Calculator.CallBack(dive, n + 1)
  end
  fails('stack overflow (native re-entry)', dive, 1)
  assert(deepest > 50 and deepest < 150, 'stopped at ' .. deepest)
  eq(C.Calculator.CallBack(dive, 149), 150, 'calls work again once the stack has unwound')
end)

case('value_types_are_tables', function()
  local v = C.Calculator.Scale(Vector3.New(1, 2, 3), 2)
  eq(getmetatable(v), Vector3)
  eq(v, Vector3.New(2, 4, 6))
  eq(C.Calculator.Swap(Vector2.New(1, 2)), Vector2.New(2, 1))
  eq(C.Calculator.Grow(Vector4.New(1, 2, 3, 4)), Vector4.New(2, 3, 4, 5))
  local q = C.Calculator.Turn(90)
  eq(getmetatable(q), Quaternion)
  local turned = q * Vector3.New(0, 0, 1)
  assert(math.abs(turned.x - 1) < 1e-5 and math.abs(turned.z) < 1e-5, 'yaw 90 turns +z to +x: ' .. tostring(turned))
  local e = Quaternion.Euler(0, 90, 0)
  assert(math.abs(e.y - q.y) < 1e-6 and math.abs(e.w - q.w) < 1e-6, 'Euler matches the engine')
  local c = C.Calculator.Halve(Color.New(1, 0.5, 0, 1))
  eq(c, Color.New(0.5, 0.25, 0, 0.5))
  eq(C.Calculator.Halve({ r = 1, g = 1, b = 1 }).a, 0.5, 'alpha defaults to 1')
end)

case('dictionaries_as_tables', function()
  local doubled = C.Calculator.Doubled({ a = 1, [2] = 5, b = 3 })
  eq(type(doubled), 'table')
  eq(doubled.a, 2)
  eq(doubled['2'], 10, 'a number key read as a text key')
  eq(doubled.b, 6)
  eq(C.Calculator.Doubled(nil), nil)
end)

case('bytes_and_exact_integers', function()
  eq(C.Calculator.Reverse('\0\1\2'), '\2\1\0')
  eq(C.Calculator.Twice(2 ^ 52), 2 ^ 53)
  eq(C.Calculator.Twice(4503599627370495), 9007199254740990)
end)

case('csharp_exception_is_caught_by_pcall', function()
  local err = fails('bad thing', function() C.Calculator.Fail('bad thing') end)
  assert(err:find('conformance.lua:'), 'the error names the calling script: ' .. err)
  fails("call it with ':'", C.Calculator.AddTo, 5)
end)

case('destroyed_objects_are_detectable', function()
  local o = Engine.SceneObject.New('thing')
  eq(IsNull(o), false)
  eq(o.Name, 'thing')
  TestHost.DestroyNow(o)
  eq(IsNull(o), true)
  eq(IsNull(nil), true)
  fails('destroyed', o.SetActive, o, false)
  fails('destroyed', function() return o.Name end)
end)

case('a_listed_name_binds_the_forms_that_can_cross', function()
  -- GetComponent<T>() stays behind; GetComponent(Type) comes.
  local o = Engine.SceneObject.New('holder')
  eq(o:GetComponent(typeof(Engine.Transform)).ChildCount, 0)
  eq(o:GetComponent(typeof(Engine.SceneObject)), nil)
end)

case('typeof_gives_the_type', function()
  local t = typeof(C.Calculator)
  eq(tostring(t), 'Conformance.Calculator')
  assert(rawequal(typeof('Conformance.Calculator'), t), 'by name, the same Type object')
  eq(typeof(42), nil)
end)

case('beat_changes_during_dispatch_wait_for_its_end', function()
  local calls = {}
  local function late() calls[#calls + 1] = 'late' end
  local function first()
    calls[#calls + 1] = 'first'
    UpdateBeat:Add(late)
    UpdateBeat:Remove(first)
  end
  UpdateBeat:Add(first)
  UpdateBeat(0.1, 0.1)
  eq(table.concat(calls, ','), 'first')
  UpdateBeat(0.1, 0.1)
  eq(table.concat(calls, ','), 'first,late')
  local obj = { n = 0 }
  function obj:Tick(step) self.n = self.n + step end
  FixedUpdateBeat:Add(obj.Tick, obj)
  FixedUpdateBeat(0.02)
  eq(obj.n, 0.02)
end)

case('routines_wait_and_resume', function()
  local log = {}
  local op = C.TestOperation.New()
  local ready = false
  local co = Routine.Start(function(tag)
    log[#log + 1] = tag
    Routine.WaitFrames(2)
    log[#log + 1] = 'frames'
    Routine.WaitSeconds(1)
    log[#log + 1] = 'seconds'
    Routine.WaitUntil(function() return ready end)
    log[#log + 1] = 'until'
    Routine.WaitAsync(op)
    log[#log + 1] = 'async'
    Routine.WaitRealSeconds(0.5)
    log[#log + 1] = 'real'
  end, 'start')
  eq(table.concat(log, ','), 'start', 'runs to its first wait at once')
  TestHost.Step(2, 0.1)
  eq(#log, 2)
  TestHost.Step(5, 0.1)
  eq(#log, 2, 'a second has not passed')
  TestHost.Step(6, 0.1)
  eq(log[3], 'seconds')
  ready = true
  TestHost.Step(1, 0.1)
  eq(log[4], 'until')
  TestHost.Step(3, 0.1)
  eq(#log, 4, 'the operation is not done')
  op:Complete()
  TestHost.Step(1, 0.1)
  eq(log[5], 'async')
  TestHost.TimeScale = 0
  TestHost.Step(6, 0.1)
  TestHost.TimeScale = 1
  eq(log[6], 'real', 'real seconds pass whatever the time scale')
  local stopped = 0
  local other = Routine.Start(function() while true do stopped = stopped + 1; coroutine.yield() end end)
  TestHost.Step(2, 0.1)
  Routine.Stop(other)
  local before = stopped
  TestHost.Step(2, 0.1)
  eq(stopped, before, 'a stopped routine stays stopped')
end)

case('error_inside_a_routine_is_logged', function()
  local survivor = 0
  Routine.Start(function() Routine.WaitFrames(1); error('routine broke') end)
  Routine.Start(function() while true do survivor = survivor + 1; coroutine.yield() end end)
  TestHost.Step(3, 0.1)
  assert(TestHost.Logged('routine broke'), 'the error reaches the log')
  assert(TestHost.Logged('stack traceback'), 'with its traceback')
  assert(survivor >= 3, 'other routines go on')
end)

case('print_goes_to_the_engine_log', function()
  print('hello', 1, nil, true)
  assert(TestHost.Logged('hello\t1\tnil\ttrue'))
end)

case('require_reads_through_the_script_loader', function()
  eq(require('lib.greeting').text, 'hi from lib.greeting')
  fails("no file '", require, 'lib.missing')
end)

local function lookup(path)
  local v = _G
  for part in path:gmatch('[^.]+') do
    if type(v) ~= 'table' then return nil end
    v = v[part]
  end
  return v
end

local machine = { 'io', 'os.execute', 'os.remove', 'os.rename', 'os.exit', 'os.tmpname', 'package.loadlib',
  'debug.getmetatable', 'debug.setmetatable', 'debug.getregistry', 'debug.getupvalue', 'debug.setupvalue', 'debug.sethook',
  'debug.getinfo' }

case('a_bare_vm_keeps_the_full_libraries', function()
  for _, name in ipairs(machine) do assert(lookup(name) ~= nil, name) end
  assert(type(loadstring(string.dump(function() return 1 end))) == 'function', 'binary chunks load')
  if rawget(_G, 'jit') then assert(require('ffi').cast and require('jit.util').funcinfo, 'ffi and jit.util') end
end)

case('the_sandbox_keeps_the_clock_tracebacks_and_the_script_loader', function()
  local bytecode = string.dump(function() return 1 end)
  TestHost.Sandbox()
  for _, name in ipairs(machine) do eq(lookup(name), nil, name) end
  eq(package.loaded.io, nil, 'package.loaded.io')
  eq(package.loaded.ffi, nil, 'package.loaded.ffi')
  fails("module 'ffi' not found", require, 'ffi')
  fails("module 'jit.util' not found", require, 'jit.util')

  eq(type(os.time()), 'number', 'os.time')
  eq(os.date('!%Y', 0), '1970', 'os.date')
  eq(type(os.clock()), 'number', 'os.clock')
  eq(os.difftime(5, 2), 3, 'os.difftime')
  eq(os.getenv('PATH'), nil, 'the machine\'s environment')
  eq(os.getenv('VANTOR_LUA_CORE'), TestHost.Variable('VANTOR_LUA_CORE'), 'the shell\'s own variables')
  assert(debug.traceback('here'):find('stack traceback', 1, true), 'debug.traceback')

  -- Scripts and the shell's modules still come; the file and C searchers are gone.
  eq(dofile('lib/answer.lua'), 42)
  eq(loadfile('lib/greeting')('x').text, 'hi from x')
  local chunk, err = loadfile('lib/missing')
  eq(chunk, nil)
  assert(err:find("no file '", 1, true), err)
  fails("no file '", dofile, 'lib/missing')
  eq(require('lib.greeting').text, 'hi from lib.greeting')
  eq(require('cjson').encode({ 1 }), '[1]')
  local missing = fails("module 'lib.missing' not found", require, 'lib.missing')
  assert(not missing:find('.so', 1, true) and not missing:find('./lib/missing.lua', 1, true), missing)

  eq(select(2, loadstring(bytecode)), 'binary chunks are not loaded')
  eq(select(2, load(bytecode)), 'binary chunks are not loaded')
  local served = false
  eq(select(2, load(function() if served then return nil end served = true return bytecode end)), 'binary chunks are not loaded')
  local parts = { 'return ', '1 + 2' }
  eq(load(function() return table.remove(parts, 1) end)(), 3, 'source text through a reader')
  eq(loadstring('return 4')(), 4, 'source text')
end)

-- What an outside probe tried, each refused with an error; a write, had one got through, lands at TestHost.Outside.
case('the_sandbox_refuses_every_escape', function()
  TestHost.Sandbox()
  local outside = TestHost.Outside()
  local touch = 'touch ' .. outside
  local function system(ffi) return ffi.C.system(touch) end
  -- A file the loader reads only shows in a compile error; a name outside is refused before any read.
  local inside = 'scripts are named inside the script folders'
  local attempts = {
    { 'string.buffer', function() return require('string.buffer').new():reserve(8) end },
    { 'a preloaded buffer', function() return package.preload['string.buffer']() end },
    { 'the FFI by require', function() return system(require('ffi')) end },
    { 'the FFI from package.loaded', function() return system(package.loaded.ffi) end },
    { 'the FFI from package.preload', function() return system(package.preload.ffi()) end },
    { 'the FFI after an int64 literal', function()
        local literal = loadstring('return 1LL')
        if literal then literal() end
        return system(require('ffi'))
      end },
    { 'the FFI through the environment of require', function() return system(getfenv(require).loaded.ffi) end },
    { 'jit.util', function() return require('jit.util').funcinfo(print) end },
    { 'jit.profile', function() return require('jit.profile').start('f', print) end },
    { 'jit.attach', function() return jit.attach(print, 'bc') end },
    { 'jit.bcsave', function() return require('jit.bcsave').start('-e', 'return 1', outside) end },
    { 'package.searchpath', function() return assert(package.searchpath('shadow', '/etc/?')) end },
    { 'package.loadlib', function() return package.loadlib('libc.so.6', 'system') end },
    { 'a C searcher', function() return package.loaders[3]('socket.core') end },
    { 'io.open', function() return io.open(outside, 'w') end },
    { 'os.execute', function() return os.execute(touch) end },
    { 'debug.sethook', function() return debug.sethook() end },
    { 'a script by absolute path', function() return assert(loadfile('/etc/passwd')) end, inside },
    { 'a script outside the folders', function() return dofile('lib/../../../../../../etc/passwd') end, inside },
    { 'a module by absolute name', function() return require('.etc.passwd') end, inside },
    { 'a binary chunk', function() return assert(loadstring(string.dump(function() return 1 end))) end },
  }
  for _, attempt in ipairs(attempts) do
    local ok, err = pcall(attempt[2])
    if ok then error(attempt[1] .. ' was not refused', 0) end
    if attempt[3] and not tostring(err):find(attempt[3], 1, true) then error(attempt[1] .. ': ' .. tostring(err), 0) end
  end
  eq(TestHost.Exists(outside), false, 'a file written outside the folders')
  eq(require('lib.greeting').text, 'hi from lib.greeting', 'scripts inside the folders')
  -- The FFI's state outlives a collection: the VM closes soundly after it.
  collectgarbage()
end)

case('a_script_past_the_memory_limit_gets_not_enough_memory_and_the_vm_goes_on', function()
  TestHost.Sandbox()
  TestHost.LimitMemory(16 * 1024 * 1024)
  local ok, err = pcall(function()
    local n = 0
    while true do
      n = n + 1
      Filled = { Filled, string.rep('x', 64) .. n }
    end
  end)
  eq(ok, false, 'filling the heap')
  assert(tostring(err):find('not enough memory', 1, true), tostring(err))
  -- At the limit, what C# hands over still arrives: refused there, the error would have to pass managed frames.
  eq(#TestHost.Repeat('z', 100000), 100000, 'a text from C# at the limit')
  Filled = nil
  collectgarbage()
  eq(#string.rep('y', 1000000), 1000000, 'room again once the heap is collected')
end)

case('debian_modules_load', function()
  local lpeg = require('lpeg')
  local digits = lpeg.C(lpeg.R('09') ^ 1)
  eq(digits:match('123abc'), '123')
  eq(require('bit').band(0xF0, 0x3C), 0x30)
  eq(require('bit').bxor(5, 3), 6)
  local socket = require('socket.core')
  eq(type(socket.gettime()), 'number')
  local cjson = require('cjson')
  eq(cjson.decode(cjson.encode({ a = { 1, 2 } })).a[2], 2)
  fails('Expected', cjson.decode, '{bad')
  eq(require('cjson.safe').decode('{bad'), nil)
end)

local function same(a, b, path)
  path = path or 'message'
  if type(a) ~= 'table' or type(b) ~= 'table' then
    if type(a) == 'number' and type(b) == 'number' and math.abs(a - b) < 1e-6 then return end
    eq(a, b, path)
    return
  end
  for k, v in pairs(b) do same(a[k], v, path .. '.' .. tostring(k)) end
  for k in pairs(a) do if b[k] == nil then error(path .. '.' .. tostring(k) .. ' was not sent', 2) end end
end

case('pb_round_trips_every_field_kind', function()
  local pb = require('pb')
  assert(pb.load(TestHost.Descriptors()))
  local message = {
    d = 1.5, f = 0.25, i64 = -9007199254740991, u64 = 9007199254740991, i32 = -7, fx64 = 123456789012, fx32 = 4000000000,
    flag = true, text = 'héllo', blob = '\0\1\255', u32 = 4294967295, shade = 'BLUE', sf32 = -5, sf64 = -6, si32 = -300, si64 = -2 ^ 40,
    inner = { id = 1, label = 'one' },
    items = { { id = 2, label = 'two' }, { id = 3, label = '' } },
    packed = { 1, -2, 300 }, names = { 'a', 'b' },
    scores = { alice = 3, bob = 0 }, by_id = { [7] = { id = 7, label = 'seven' } },
    number = 42, maybe = 0,
  }
  local bytes = assert(pb.encode('conformance.Everything', message))
  local back = assert(pb.decode('.conformance.Everything', bytes))
  same(back, message)
  eq(pb.decode('conformance.Everything', assert(pb.encode('conformance.Everything', { shade = 1, word = 'w' }))).shade, 'GREEN', 'enum by number')
  local none = pb.decode('conformance.Everything', '')
  eq(none.i32, 0); eq(none.text, ''); eq(none.shade, 'RED'); eq(none.maybe, nil); eq(none.inner, nil)
end)

case('pb_proto2_defaults_and_packing', function()
  local pb = require('pb')
  assert(pb.load(TestHost.Descriptors()))
  local s = pb.decode('legacy.Settings', assert(pb.encode('legacy.Settings', { key = 1, ids = { 4, 5 }, plain = { 6 } })))
  eq(s.level, 7); eq(s.name, 'guest'); eq(s.on, true); eq(s.mode, 'FAST'); eq(s.ratio, nil)
  eq(s.ids[2], 5); eq(s.plain[1], 6)
  -- Packed and unpacked encodings of a repeated field are both read.
  local packedAsPlain = string.char(0x42, 0x02, 0x08, 0x09)
  local t = assert(pb.decode('legacy.Settings', packedAsPlain))
  eq(t.plain[1], 8); eq(t.plain[2], 9)
end)

case('pb_bad_input_gives_nil_and_a_message', function()
  local pb = require('pb')
  assert(pb.load(TestHost.Descriptors()))
  local v, err = pb.decode('conformance.Everything', '\255\255\255')
  eq(v, nil); assert(err:find('pb.decode'), err)
  v, err = pb.decode('conformance.Nothing', '')
  eq(v, nil); assert(err:find('unknown type'), err)
  v, err = pb.encode('conformance.Everything', { i32 = 'seven' })
  eq(v, nil); assert(err:find('i32: number expected'), err)
  v, err = pb.encode('conformance.Everything', { shade = 'PURPLE' })
  eq(v, nil); assert(err:find('PURPLE'), err)
  v, err = pb.decode('conformance.Everything', string.char(0x4A, 0x10, 0x41))
  eq(v, nil); assert(err, 'a truncated field')
  v, err = pb.load('not a descriptor set')
  eq(v, nil); assert(err:find('pb.load'), err)
end)
