using Lua.Native;

namespace Lua;

/// <summary>
/// A registry reference to a Lua value held by C#. Released once, on Dispose or, failing that, at the
/// next collection after the finalizer queued it: the finalizer runs on another thread and must not touch the VM.
/// </summary>
public abstract class LuaHandle : IDisposable
{
    int reference;

    private protected LuaHandle(LuaState state, int reference)
    {
        State = state;
        this.reference = reference;
    }

    public LuaState State { get; }

    /// <summary>False once released, or once its VM is gone.</summary>
    public bool IsAlive => reference > 0 && !State.IsDisposed;

    internal int Reference => reference;

    /// <summary>Pushes the value on the main stack; throws a clear error when the handle is released.</summary>
    internal void Push(IntPtr L)
    {
        if (!IsAlive) throw new ObjectDisposedException(GetType().Name, $"[{GetType().Name}] the handle was released; it cannot be used again");
        unsafe { LuaNative.lua_rawgeti(L, LuaNative.LUA_REGISTRYINDEX, reference); }
    }

    public void Dispose()
    {
        var r = Interlocked.Exchange(ref reference, 0);
        GC.SuppressFinalize(this);
        if (r > 0) State.Unreference(r);
    }

    ~LuaHandle()
    {
        var r = Interlocked.Exchange(ref reference, 0);
        if (r > 0) State.QueueRelease(r);
    }
}
