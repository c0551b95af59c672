using Lua.Native;

namespace Lua;

/// <summary>
/// A script function held by C#. Calls push typed arguments without boxing; a script error comes back
/// as a <see cref="LuaException"/> with the VM stack restored. Two handles of the same function are equal.
/// </summary>
public sealed unsafe class LuaFunction : LuaHandle, IEquatable<LuaFunction>
{
    readonly IntPtr identity;

    internal LuaFunction(LuaState state, int reference, IntPtr identity) : base(state, reference) => this.identity = identity;

    /// <summary>A second handle of the same function, released on its own; equal to this one.</summary>
    public LuaFunction Copy()
    {
        var L = State.MainThread;
        Push(L);
        try { return (LuaFunction)State.NewHandle(L, -1)!; }
        finally { LuaNative.lua_settop(L, -2); }
    }

    public void Call()
    {
        var L = Enter();
        State.Finish(L, Handler(0), 0, 0);
    }

    public void Call<T1>(T1 a1)
    {
        var L = Enter();
        LuaStack.Push(L, a1);
        State.Finish(L, Handler(1), 1, 0);
    }

    public void Call<T1, T2>(T1 a1, T2 a2)
    {
        var L = Enter();
        LuaStack.Push(L, a1);
        LuaStack.Push(L, a2);
        State.Finish(L, Handler(2), 2, 0);
    }

    public void Call<T1, T2, T3>(T1 a1, T2 a2, T3 a3)
    {
        var L = Enter();
        LuaStack.Push(L, a1);
        LuaStack.Push(L, a2);
        LuaStack.Push(L, a3);
        State.Finish(L, Handler(3), 3, 0);
    }

    public void Call<T1, T2, T3, T4>(T1 a1, T2 a2, T3 a3, T4 a4)
    {
        var L = Enter();
        LuaStack.Push(L, a1);
        LuaStack.Push(L, a2);
        LuaStack.Push(L, a3);
        LuaStack.Push(L, a4);
        State.Finish(L, Handler(4), 4, 0);
    }

    /// <summary>Each element is one argument; a null array is no arguments.</summary>
    public void LazyCall(params object?[]? args)
    {
        if (!TryLazyCall(args)) throw TooMany(args!.Length, nameof(LazyCall));
    }

    /// <summary>
    /// Like <see cref="LazyCall"/>, but when the VM's stack cannot grow to take every element as an argument (Lua 5.1
    /// stops a little below 8000) nothing is called and the answer is false.
    /// </summary>
    public bool TryLazyCall(object?[]? args)
    {
        var L = Enter();
        var n = args?.Length ?? 0;
        if (!Reserve(L, n)) return false;
        for (var i = 0; i < n; i++) LuaStack.PushAny(L, args![i]);
        State.Finish(L, Handler(n), n, 0);
        return true;
    }

    /// <summary>The arguments the list pushes, in its order. Named apart from Call, which would take the list as one value.</summary>
    public void CallWith<TArgs>(in TArgs args) where TArgs : struct, ILuaArguments
    {
        var L = Enter();
        var n = args.Count;
        if (!Reserve(L, n)) throw TooMany(n, nameof(CallWith));
        var function = LuaNative.lua_gettop(L);
        args.PushTo(new LuaArgumentWriter(L));
        if (LuaNative.lua_gettop(L) - function != n)
        {
            LuaNative.lua_settop(L, function - 2);
            throw new LuaException($"[LuaFunction.CallWith] the argument list said {n} arguments but pushed another number");
        }
        State.Finish(L, Handler(n), n, 0);
    }

    /// <summary>Room for the arguments above the handler and the function, the stack grown as far as needed; without it both come off again.</summary>
    static bool Reserve(IntPtr L, int n)
    {
        if (n <= 0 || LuaNative.lua_checkstack(L, n + 2) != 0) return true;
        LuaNative.lua_settop(L, -3);
        return false;
    }

    static LuaException TooMany(int n, string operation) => new($"[LuaFunction.{operation}] {n} arguments do not fit on the stack");

    public R? Invoke<R>()
    {
        var L = Enter();
        return Result<R>(L, 0);
    }

    public R? Invoke<T1, R>(T1 a1)
    {
        var L = Enter();
        LuaStack.Push(L, a1);
        return Result<R>(L, 1);
    }

    public R? Invoke<T1, T2, R>(T1 a1, T2 a2)
    {
        var L = Enter();
        LuaStack.Push(L, a1);
        LuaStack.Push(L, a2);
        return Result<R>(L, 2);
    }

    public R? Invoke<T1, T2, T3, R>(T1 a1, T2 a2, T3 a3)
    {
        var L = Enter();
        LuaStack.Push(L, a1);
        LuaStack.Push(L, a2);
        LuaStack.Push(L, a3);
        return Result<R>(L, 3);
    }

    /// <summary>Pushes the error handler and the function; the call then names the handler from the top.</summary>
    IntPtr Enter()
    {
        var L = State.MainThread;
        if (!IsAlive) throw new ObjectDisposedException(nameof(LuaFunction), "[LuaFunction.Call] the handle was released; it cannot be called again");
        State.PushErrorHandlerOnly(L);
        LuaNative.lua_rawgeti(L, LuaNative.LUA_REGISTRYINDEX, Reference);
        return L;
    }

    /// <summary>The handler's index counted from the top, below the function and its arguments: no call to find the top.</summary>
    static int Handler(int nargs) => -(nargs + 2);

    R? Result<R>(IntPtr L, int nargs)
    {
        State.Call(L, Handler(nargs), nargs, 1);
        if (!LuaStack.ReadsWithoutThrowing<R>())
            return GuardedResult<R>(L);
        var r = LuaStack.Get<R>(L, -1);
        LuaNative.lua_settop(L, -3);
        return r;
    }

    /// <summary>A read that may throw restores the stack first. Kept apart: native calls inside a try region go through a slow helper.</summary>
    static R? GuardedResult<R>(IntPtr L)
    {
        try { return LuaStack.Get<R>(L, -1); }
        finally { LuaNative.lua_settop(L, -3); }
    }

    public bool Equals(LuaFunction? other) => other is not null && other.State == State && other.identity == identity;

    public override bool Equals(object? obj) => obj is LuaFunction f && Equals(f);

    public override int GetHashCode() => identity.GetHashCode();
}
