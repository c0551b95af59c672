/*
 * Exercises function and table handles against a real VM. Each test opens its own ConformanceHost,
 * defines Lua globals with DoString, fetches handles by name and checks what came back in .NET or
 * what the script left in its globals. Numbers feeds CallWith an argument list whose announced and
 * pushed counts can differ, and Top reads the stack height, so a test can tell whether a refused
 * call left anything behind. Where handles are declared with using, they are released before the
 * host, because locals are disposed in reverse order.
 */
using Lua.Native;

namespace Lua.Tests;

/// <summary>Function and table handles as native code holds them: typed calls, results, release.</summary>
public class HandleTests
{
    [Fact]
    public void Typed_calls_pass_their_arguments_in_order()
    {
        using var host = new ConformanceHost();
        // Each call leaves one comma-joined string in seen. table.concat accepts only strings and
        // numbers, which is why the boolean below is passed as text.
        host.Lua.DoString("seen = {} function record(...) seen[#seen + 1] = table.concat({ ... }, ',') end");
        using var record = host.Lua.GetFunction("record")!;
        record.Call();
        record.Call(1);
        record.Call("a", 2.5);
        record.Call(true.ToString(), 3u, -4L);
        record.Call(1, 2, 3, 4);
        // The trailing null leaves no trace in the text: the expected entry is "x,5".
        record.LazyCall("x", 5, null);
        record.LazyCall(null);
        record.CallWith(new Numbers(11, 11));
        using var seen = host.Lua.GetTable("seen")!;
        // Lua sequences start at 1, hence the range; the expected strings stand in the order of
        // the calls above.
        Assert.Equal(new[] { "", "1", "a,2.5", "True,3,-4", "1,2,3,4", "x,5", "", "1,2,3,4,5,6,7,8,9,10,11" },
            Enumerable.Range(1, seen.Length).Select(i => seen.Get<string>(i)));
    }

    /// <summary>Says it has <paramref name="count"/> arguments and pushes 1 to <paramref name="pushed"/>.</summary>
    readonly struct Numbers(int count, int pushed) : ILuaArguments
    {
        public int Count => count;

        public void PushTo(LuaArgumentWriter writer)
        {
            // Numbers(3, 2) announces three values but writes only 1 and 2; equal arguments make a
            // truthful list.
            for (var i = 1; i <= pushed; i++) writer.Push(i);
        }
    }

    [Fact]
    public void An_argument_list_that_pushes_another_number_than_it_says_is_refused_and_the_stack_stays_whole()
    {
        using var host = new ConformanceHost();
        host.Lua.DoString("calls = 0 function count(...) calls = calls + 1 end");
        using var count = host.Lua.GetFunction("count")!;
        // Taken after the handle is fetched, so that only the refused call can change the height.
        var top = Top(host.Lua);

        var refused = Assert.Throws<LuaException>(() => count.CallWith(new Numbers(3, 2)));
        Assert.Contains("said 3 arguments", refused.Message);
        Assert.Equal(top, Top(host.Lua));
        // The same handle must still work after the refusal. The final count of 1 comes from this
        // call, so the refused one never reached the Lua function.
        count.CallWith(new Numbers(2, 2));
        Assert.Equal(1, host.Lua.GetGlobal<int>("calls"));
    }

    [Fact]
    public void Invoke_returns_the_first_result_converted()
    {
        using var host = new ConformanceHost();
        host.Lua.DoString("function pair(a, b) return a + b, 'second' end function name() return 'n' end function same(o) return o end");
        // The last type argument is the result type, the ones before it are the parameters. 2 + 3
        // gives 5, and the function's second result is dropped.
        Assert.Equal(5, host.Lua.GetFunction("pair")!.Invoke<int, int, int>(2, 3));
        Assert.Equal("n", host.Lua.GetFunction("name")!.Invoke<string>());
        var calc = new Conformance.Calculator();
        // A class instance must come back as the same object, while the vector below is only
        // compared by value.
        Assert.Same(calc, host.Lua.GetFunction("same")!.Invoke<Conformance.Calculator, Conformance.Calculator>(calc));
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3),
            host.Lua.GetFunction("same")!.Invoke<System.Numerics.Vector3, System.Numerics.Vector3>(new(1, 2, 3)));
    }

    [Fact]
    public void A_released_handle_is_never_called_again_and_another_handle_of_the_name_stays()
    {
        using var host = new ConformanceHost();
        host.Lua.DoString("count = 0 function bump() count = count + 1 end");
        var bump = host.Lua.GetFunction("bump")!;
        using var other = host.Lua.GetFunction("bump")!;
        bump.Call();
        bump.Dispose();
        // A second Dispose must do no harm: the other handle's call further down still has to find
        // the function.
        bump.Dispose();
        var e = Assert.Throws<ObjectDisposedException>(() => bump.Call());
        Assert.Contains("released", e.Message);
        Assert.Throws<ObjectDisposedException>(() => bump.Invoke<int>());
        other.Call();
        // One call through bump and one through other make 2; the refused calls added nothing.
        Assert.Equal(2, host.Lua.GetGlobal<int>("count"));
    }

    [Fact]
    public void A_copy_is_a_second_handle_of_the_same_function_released_on_its_own()
    {
        using var host = new ConformanceHost();
        host.Lua.DoString("count = 0 function bump() count = count + 1 end");
        // A baseline makes the checks independent of handles that are already open.
        var before = host.Lua.HandleCount;
        var bump = host.Lua.GetFunction("bump")!;
        var copy = bump.Copy();
        Assert.Equal(bump, copy);
        Assert.Equal(before + 2, host.Lua.HandleCount);
        // The original goes first, to show that the copy keeps the function reachable by itself.
        bump.Dispose();
        copy.Call();
        copy.Dispose();
        Assert.Equal(1, host.Lua.GetGlobal<int>("count"));
        Assert.Equal(before, host.Lua.HandleCount);
    }

    [Fact]
    public void A_finalized_handle_is_released_at_the_next_collection()
    {
        using var host = new ConformanceHost();
        host.Lua.DoString("function f() end");
        var reference = Abandon(host.Lua);
        // The order matters: the garbage collector finds the dropped handle, the wait lets its
        // finalizer run, and only then can the VM's own Collect release the reference.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        host.Lua.Collect();
        // The registry hands the freed reference out again.
        using var t = host.Lua.GetTable("package")!;
        Assert.Equal(reference, t.Reference);
    }

    /// <summary>
    /// Without inlining, the handle lives only in this method's frame. Inlined, the caller could
    /// keep it reachable through GC.Collect and the finalizer would not run. Only the reference
    /// number gets out.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static int Abandon(LuaState lua) => lua.GetTable("string")!.Reference;

    [Fact]
    public void Two_handles_of_one_function_are_equal()
    {
        using var host = new ConformanceHost();
        host.Lua.DoString("function f() end function g() end");
        using var f = host.Lua.GetTable("_G")!;
        var a = f.GetFunction("f")!;
        var b = f.GetFunction("f")!;
        Assert.Equal(a, b);
        // Equal handles need equal hash codes, or they would fail as dictionary keys.
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.NotEqual(a, f.GetFunction("g"));
    }

    [Fact]
    public void Table_handles_read_and_write_raw()
    {
        using var host = new ConformanceHost();
        // The metatable answers 'meta' for every absent key, so the null read below proves that
        // the handle bypasses __index.
        host.Lua.DoString("t = setmetatable({ 10, 20 }, { __index = function() return 'meta' end })");
        using var t = host.Lua.GetTable("t")!;
        Assert.Equal(2, t.Length);
        Assert.Equal(20, t.Get<int>(2));
        Assert.Null(t["missing"]);
        t["name"] = "x";
        // Key 3 directly follows the two existing elements, so Length grows from 2 to 3; the
        // "name" key does not count towards it.
        t[3] = 30;
        Assert.Equal("x", host.Lua.DoString("return t.name")[0]);
        Assert.Equal(3, t.Length);
    }

    [Fact]
    public void A_missing_function_is_null_and_noted()
    {
        using var host = new ConformanceHost();
        host.Lua.DoString("Game = { value = 1 }");
        // Three ways to miss: a field absent from its table, a field that holds a number, and a
        // path whose first table does not exist.
        Assert.Null(host.Lua.GetFunction("Game.OnInitOK"));
        Assert.Null(host.Lua.GetFunction("Game.value"));
        Assert.Null(host.Lua.GetFunction("Nothing.Here"));
        Assert.True(host.Logged("[LuaState.GetFunction] Game.OnInitOK is not a function"));
    }

    [Fact]
    public void Handles_of_a_closed_vm_are_dead()
    {
        // No using here, because the host has to close in the middle of the test, while the
        // function handle is still held.
        var host = new ConformanceHost();
        var f = host.Lua.DoString("return function() end")[0] as LuaFunction;
        host.Dispose();
        Assert.False(f!.IsAlive);
        Assert.Throws<ObjectDisposedException>(() => f.Call());
        // Disposing a handle after its VM has closed must not throw.
        f.Dispose();
    }

    /// <summary>
    /// Number of values on the main thread's stack; equal readings before and after a call mean
    /// that it left nothing there.
    /// </summary>
    internal static unsafe int Top(LuaState lua) => LuaNative.lua_gettop(lua.MainThread);
}
