using System.Runtime.CompilerServices;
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

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Call()
    {
        var L = Enter(0, out var err);
        State.Finish(L, err, 0, 0);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Call<T1>(T1 a1)
    {
        var L = Enter(1, out var err);
        LuaStack.Push(L, a1);
        State.Finish(L, err, 1, 0);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Call<T1, T2>(T1 a1, T2 a2)
    {
        var L = Enter(2, out var err);
        LuaStack.Push(L, a1);
        LuaStack.Push(L, a2);
        State.Finish(L, err, 2, 0);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Call<T1, T2, T3>(T1 a1, T2 a2, T3 a3)
    {
        var L = Enter(3, out var err);
        LuaStack.Push(L, a1);
        LuaStack.Push(L, a2);
        LuaStack.Push(L, a3);
        State.Finish(L, err, 3, 0);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Call<T1, T2, T3, T4>(T1 a1, T2 a2, T3 a3, T4 a4)
    {
        var L = Enter(4, out var err);
        LuaStack.Push(L, a1);
        LuaStack.Push(L, a2);
        LuaStack.Push(L, a3);
        LuaStack.Push(L, a4);
        State.Finish(L, err, 4, 0);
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
        var n = args?.Length ?? 0;
        var L = Enter(n, out var err);
        if (!Reserve(L, err, n)) return false;
        for (var i = 0; i < n; i++) LuaStack.PushAny(L, args![i]);
        State.Finish(L, err, n, 0);
        return true;
    }

    /// <summary>The arguments the list pushes, in its order. Named apart from Call, which would take the list as one value.</summary>
    public void CallWith<TArgs>(in TArgs args) where TArgs : struct, ILuaArguments
    {
        var n = args.Count;
        var L = Enter(n, out var err);
        if (!Reserve(L, err, n)) throw TooMany(n, nameof(CallWith));
        var function = LuaNative.lua_gettop(L);
        args.PushTo(new LuaArgumentWriter(L));
        if (LuaNative.lua_gettop(L) - function != n)
        {
            LuaNative.lua_settop(L, function);
            State.DropCall(L, err, 1);
            throw new LuaException($"[LuaFunction.CallWith] the argument list said {n} arguments but pushed another number");
        }
        State.Finish(L, err, n, 0);
    }

    /// <summary>Room for the arguments above the handler and the function, the stack grown as far as needed; without it both come off again.</summary>
    bool Reserve(IntPtr L, int err, int n)
    {
        if (n <= 0 || LuaNative.lua_checkstack(L, n + 2) != 0) return true;
        State.DropCall(L, err, 1);
        return false;
    }

    static LuaException TooMany(int n, string operation) => new($"[LuaFunction.{operation}] {n} arguments do not fit on the stack");

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public R? Invoke<R>()
    {
        var L = Enter(0, out var err);
        return Result<R>(L, err, 0);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public R? Invoke<T1, R>(T1 a1)
    {
        var L = Enter(1, out var err);
        LuaStack.Push(L, a1);
        return Result<R>(L, err, 1);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public R? Invoke<T1, T2, R>(T1 a1, T2 a2)
    {
        var L = Enter(2, out var err);
        LuaStack.Push(L, a1);
        LuaStack.Push(L, a2);
        return Result<R>(L, err, 2);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public R? Invoke<T1, T2, T3, R>(T1 a1, T2 a2, T3 a3)
    {
        var L = Enter(3, out var err);
        LuaStack.Push(L, a1);
        LuaStack.Push(L, a2);
        LuaStack.Push(L, a3);
        return Result<R>(L, err, 3);
    }

    /// <summary>
    /// Pushes the function (with the error handler below it unless the one kept at the stack's bottom serves) and gives
    /// the handler's index for a call with nargs arguments.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    IntPtr Enter(int nargs, out int err)
    {
        // The VM's own check comes first: a call on a closed VM says so.
        var L = State.MainThread;
        if (Reference <= 0) throw Released();
        err = State.HandlerForCall(L, nargs);
        LuaNative.lua_rawgeti(L, LuaNative.LUA_REGISTRYINDEX, Reference);
        return L;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static ObjectDisposedException Released() =>
        new(nameof(LuaFunction), "[LuaFunction.Call] the handle was released; it cannot be called again");

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    R? Result<R>(IntPtr L, int err, int nargs)
    {
        State.Call(L, err, nargs, 1);
        if (!LuaStack.ReadsWithoutThrowing<R>())
            return GuardedResult<R>(L, err);
        var r = LuaStack.Get<R>(L, -1);
        State.DropCall(L, err, 1);
        return r;
    }

    /// <summary>A read that may throw restores the stack first. Kept apart: native calls inside a try region go through a slow helper.</summary>
    R? GuardedResult<R>(IntPtr L, int err)
    {
        try { return LuaStack.Get<R>(L, -1); }
        finally { State.DropCall(L, err, 1); }
    }

    public bool Equals(LuaFunction? other) => other is not null && other.State == State && other.identity == identity;

    public override bool Equals(object? obj) => obj is LuaFunction f && Equals(f);

    public override int GetHashCode() => identity.GetHashCode();
}
