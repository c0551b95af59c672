/*
 * Times four crossings between Lua and C#: a static call, a property read, a call of a Lua
 * function and a Vector3 round trip. Where Lua is the caller, the set-up compiles a Lua loop of N
 * turns and the benchmark makes one Call into it; where C# is the caller, the loop is in the
 * benchmark. SetUpOurs prepares the raw and Ours benchmarks and SetUpNLua the NLua ones, each
 * filling its own fields and leaving the other's null. CleanUp releases whichever state was made.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Lua;
using Lua.Native;

namespace Lua.Bench;

/// <summary>
/// One million of each call through our generated bindings, through a hand-written raw callback, and
/// through NLua (Lua 5.4 with its own binding). Each benchmark runs in its own process, so NLua's core
/// never meets ours. The raw callback is each group's baseline.
/// </summary>
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class BindingCalls
{
    const int N = 1_000_000;
    /// <summary>
    /// In the three loops {0} is the Lua expression for the thing measured and {1} the number of
    /// turns. The expression is put in a local first, so its lookup happens once per run and not on
    /// every turn. Here the last turn adds 1 to 1,000,000, so the loop returns 1,000,001.
    /// </summary>
    const string StaticLoop = "local add = {0} local s = 0 for i = 1, {1} do s = add(i, 1) end return s";
    const string PropertyLoop = "local o = {0} local s = 0 for i = 1, {1} do s = o.Value end return s";
    /// <summary>
    /// {2} is the starting value. Each turn passes on the result of the turn before, so every
    /// vector after the first has already made the trip.
    /// </summary>
    const string EchoLoop = "local echo = {0} local v = {2} for i = 1, {1} do v = echo(v) end return v";

    LuaState? ours;
    NLua.Lua? nlua;
    LuaFunction? ourFunction;
    NLua.LuaFunction? nluaFunction;
    LuaFunction? ourStatic, ourProperty, ourEcho, rawStatic, rawProperty, rawStaticProperty, rawEcho;
    NLua.LuaFunction? nluaStatic, nluaProperty, nluaEcho;
    /// <summary>
    /// The same "sum" that ourFunction holds, kept as a registry reference so that the raw call
    /// needs no lookup by name.
    /// </summary>
    int rawFunctionRef;

    /// <summary>
    /// A set-up runs only for the benchmarks named in its Targets. A new benchmark has to be added
    /// to one of the two lists, or the fields it reads are still null when it runs.
    /// </summary>
    [GlobalSetup(Targets = new[] { nameof(Ours_static_call), nameof(Ours_property_read), nameof(Ours_lua_function_call), nameof(Ours_vector3_round_trip),
        nameof(Raw_static_call), nameof(Raw_property_read), nameof(Raw_static_property_read), nameof(Raw_lua_function_call), nameof(Raw_vector3_round_trip) })]
    public void SetUpOurs()
    {
        ours = new LuaState();
        // Checked before anything is built, so a process without the compiler stops in the set-up
        // and yields no figures.
        RequireCompiler(ours);
        ScriptBindings.Register(ours);
        var target = new Target();
        ours.SetGlobal("target", target);
        RawCallbacks.Install(ours, target);
        ours.DoString("function sum(a, b) return a + b end");
        // "sum" has to be defined by the line above before either handle to it is taken.
        ourFunction = ours.GetFunction("sum");
        rawFunctionRef = RawCallbacks.Reference(ours.MainThread, "sum");
        ourStatic = Loop(string.Format(StaticLoop, "Lua.Bench.Target.Add", N));
        ourProperty = Loop(string.Format(PropertyLoop, "target", N));
        ourEcho = Loop(string.Format(EchoLoop, "Lua.Bench.Target.Echo", N, "Vector3.New(1, 2, 3)"));
        rawStatic = Loop(string.Format(StaticLoop, "rawAdd", N));
        rawProperty = Loop(string.Format(PropertyLoop, "rawProperty", N));
        rawStaticProperty = Loop(string.Format(PropertyLoop, "rawStaticProperty", N));
        rawEcho = Loop(string.Format(EchoLoop, "rawEcho", N, "Vector3.New(1, 2, 3)"));
    }

    /// <summary>
    /// Each benchmark runs in a process of its own, and LuaJIT finds no room for machine code in some processes and
    /// runs scripts in the interpreter there. A raw side that was compiled beside ours interpreted (or the other way
    /// round) compares nothing, so a process without the compiler measures nothing.
    /// </summary>
    static void RequireCompiler(LuaState lua)
    {
        // The first result of jit.status() tells whether the compiler is on. Another core than
        // LuaJIT passes without being asked.
        if (lua.Core == LuaCoreKind.LuaJit && lua.DoString("return jit.status()")[0] is not true)
            throw new InvalidOperationException("LuaJIT's compiler is off in this process (no room for machine code): run the benchmark again");
    }

    /// <summary>
    /// The code is wrapped in a function, so DoString compiles it and returns the function without
    /// running the loop. Compiling thus stays in the set-up, and the timed part is the Call alone.
    /// The state has to exist first.
    /// </summary>
    LuaFunction Loop(string code) => (LuaFunction)ours!.DoString("return function() " + code + " end")[0]!;

    [GlobalSetup(Targets = new[] { nameof(NLua_static_call), nameof(NLua_property_read), nameof(NLua_lua_function_call), nameof(NLua_vector3_round_trip) })]
    public void SetUpNLua()
    {
        nlua = new NLua.Lua();
        nlua.RegisterFunction("add", typeof(Target).GetMethod(nameof(Target.Add)));
        nlua.RegisterFunction("echo", typeof(Target).GetMethod(nameof(Target.Echo)));
        nlua["target"] = new Target();
        // The starting vector comes from C# as a global, because this state has no Vector3.New
        // registered as the other one has.
        nlua["start"] = new Vector3(1, 2, 3);
        nlua.DoString("function sum(a, b) return a + b end");
        nluaFunction = nlua.GetFunction("sum");
        nluaStatic = NLuaLoop(string.Format(StaticLoop, "add", N));
        nluaProperty = NLuaLoop(string.Format(PropertyLoop, "target", N));
        nluaEcho = NLuaLoop(string.Format(EchoLoop, "echo", N, "start"));
    }

    NLua.LuaFunction NLuaLoop(string code) => (NLua.LuaFunction)nlua!.DoString("return function() " + code + " end")[0];

    [GlobalCleanup]
    public void CleanUp()
    {
        // Only one of the two states exists in a run, hence the null checks. Uninstall comes after
        // the state is disposed, since the state's rawProperty userdata holds the GC handle it
        // frees, and it does nothing if no handle was allocated.
        ours?.Dispose();
        nlua?.Dispose();
        RawCallbacks.Uninstall();
    }

    /// <summary>
    /// OperationsPerInvoke divides the time of a run by N, so the figures are per call and not per
    /// loop.
    /// </summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("static (int, int) -> int from Lua")]
    public void Raw_static_call() => rawStatic!.Call();

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("static (int, int) -> int from Lua")]
    public void Ours_static_call() => ourStatic!.Call();

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("static (int, int) -> int from Lua")]
    public void NLua_static_call() => nluaStatic!.Call();

    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("instance property read")]
    public void Raw_property_read() => rawProperty!.Call();

    /// <summary>The same read of one object held in a static field: no object found, the floor beneath the baseline.</summary>
    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("instance property read")]
    public void Raw_static_property_read() => rawStaticProperty!.Call();

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("instance property read")]
    public void Ours_property_read() => ourProperty!.Call();

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("instance property read")]
    public void NLua_property_read() => nluaProperty!.Call();

    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("Lua function (a, b) -> r from C#")]
    public int Raw_lua_function_call()
    {
        // The sum of the last turn, 999,999 + 1, is returned, which also keeps the result in use.
        var L = ours!.MainThread;
        var s = 0;
        for (var i = 0; i < N; i++) s = RawCallbacks.CallLua(L, rawFunctionRef, i, 1);
        return s;
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Lua function (a, b) -> r from C#")]
    public int Ours_lua_function_call()
    {
        var s = 0;
        for (var i = 0; i < N; i++) s = ourFunction!.Invoke<int, int, int>(i, 1);
        return s;
    }

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Lua function (a, b) -> r from C#")]
    public object NLua_lua_function_call()
    {
        object s = 0;
        // NLua takes its arguments as objects and returns an array of results, so boxing and that
        // array are part of what is measured.
        for (var i = 0; i < N; i++) s = nluaFunction!.Call(i, 1)[0];
        return s;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = N), BenchmarkCategory("Vector3 round trip")]
    public void Raw_vector3_round_trip() => rawEcho!.Call();

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Vector3 round trip")]
    public void Ours_vector3_round_trip() => ourEcho!.Call();

    [Benchmark(OperationsPerInvoke = N), BenchmarkCategory("Vector3 round trip")]
    public void NLua_vector3_round_trip() => nluaEcho!.Call();
}
