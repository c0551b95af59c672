using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lua.Native;
using static Lua.Native.LuaNative;

namespace Lua;

// Bounds on runaway scripts: a heap limit, and a stop for a script that does not return when the game must quit.
public sealed unsafe partial class LuaState
{
    /// <summary>The heap a VM starts with: well under any machine the game runs on.</summary>
    public const long DefaultMemoryLimit = 1L << 30;

    /// <summary>The error a script stopped by <see cref="Interrupt"/> raises.</summary>
    public const string InterruptMessage = "the game is quitting: a script that did not return was stopped";

    readonly object interruptGate = new();

    // Made here, on the VM's thread: placing a stub changes the protection of a page that running stubs share, which
    // the signal's thread must not do while a script calls through them.
    readonly IntPtr stopHook = Trampoline.For(&StopScript);

    /// <summary>
    /// Bytes the scripts may hold. A script's allocation past it fails with Lua's "not enough memory"; values C# hands
    /// the VM are never refused, so the VM may pass it by what C# code pushes.
    /// </summary>
    public long MemoryLimit
    {
        get => ScriptHeap.Limit;
        set
        {
            if (value <= 0) throw new ArgumentOutOfRangeException(nameof(value), "[LuaState.MemoryLimit] the limit must be above 0");
            ScriptHeap.Limit = value;
        }
    }

    /// <summary>Bytes the VM holds now.</summary>
    public long MemoryInUse => ScriptHeap.Used;

    /// <summary>
    /// Stops the script that runs now, from any thread (a quit signal's): at its next instruction it raises
    /// <see cref="InterruptMessage"/>, once. A hook of the core does it, which sandboxed scripts can neither see nor
    /// remove. Nothing happens when no script runs. LuaJIT runs no hook inside compiled machine code, so a loop it
    /// compiled that calls nothing runs on; the caller must not wait for it forever.
    /// </summary>
    public void Interrupt()
    {
        lock (interruptGate)
        {
            if (IsDisposed || Volatile.Read(ref callDepth) == 0) return;
            lua_sethook(L, stopHook, LUA_MASKCALL | LUA_MASKRET | LUA_MASKCOUNT, 1);
        }
    }

    /// <summary>Takes back a stop that came as the script returned, so that it cannot stop the next script instead.</summary>
    public void ClearInterrupt()
    {
        lock (interruptGate)
        {
            if (!IsDisposed) lua_sethook(L, IntPtr.Zero, 0, 0);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int StopScript(IntPtr L)
    {
        lua_sethook(L, IntPtr.Zero, 0, 0);
        lua_pushstring(L, InterruptMessage);
        return -1;
    }
}
