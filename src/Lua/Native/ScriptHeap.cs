using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Lua.Native;

/// <summary>
/// The VM's allocator: the core's own one, counted, so that a script's heap stops at a limit. Past it a script's own
/// allocation is refused and Lua raises "not enough memory" at the script, which can catch it like any error; the
/// game goes on. An allocation asked by C# (a value pushed before a call, a callback's result) is never refused: Lua
/// would raise it through managed frames. <see cref="ManagedOnTop"/> tells the two apart: the protected call from C#
/// clears it while the script runs, and the stub in front of every callback sets it while C# code runs again.
/// One VM lives at a time in a process, so one block serves.
/// </summary>
internal static unsafe class ScriptHeap
{
    [StructLayout(LayoutKind.Sequential)]
    struct Block
    {
        public IntPtr Inner, InnerData;
        public nint Used, Limit;
        public nint ManagedOnTop;
    }

    static readonly Block* Heap = NewBlock();

    static Block* NewBlock()
    {
        var block = (Block*)NativeMemory.AllocZeroed((nuint)sizeof(Block));
        block->ManagedOnTop = 1;
        return block;
    }

    /// <summary>Non-zero while C# code is the innermost caller of the core.</summary>
    internal static nint* ManagedOnTop => &Heap->ManagedOnTop;

    /// <summary>Bytes the VM holds now.</summary>
    internal static long Used => Heap->Used;

    internal static long Limit
    {
        get => Heap->Limit;
        set => Heap->Limit = (nint)value;
    }

    /// <summary>Puts the counter in front of the core's allocator of a new state, counting what the state holds already.</summary>
    internal static void Install(IntPtr L, long limit)
    {
        IntPtr innerData;
        Heap->Inner = LuaNative.lua_getallocf(L, &innerData);
        Heap->InnerData = innerData;
        Heap->Used = (nint)LuaNative.lua_gc(L, LuaNative.LUA_GCCOUNT, 0) * 1024 + LuaNative.lua_gc(L, LuaNative.LUA_GCCOUNTB, 0);
        Heap->Limit = (nint)limit;
        Heap->ManagedOnTop = 1;
        LuaNative.lua_setallocf(L, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, nuint, nuint, IntPtr>)&Allocate, (IntPtr)Heap);
    }

    /// <summary>
    /// Gives the state its own allocator back before it closes: LuaJIT then releases its whole arena at once, which it
    /// does only for its own allocator.
    /// </summary>
    internal static void Uninstall(IntPtr L) => LuaNative.lua_setallocf(L, Heap->Inner, Heap->InnerData);

    // On every allocation path of the VM: no allocation, no lock, one call into the core's allocator, which never
    // calls back, so it runs without a GC transition.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static IntPtr Allocate(IntPtr ud, IntPtr block, nuint oldSize, nuint newSize)
    {
        var heap = (Block*)ud;
        if (newSize > oldSize && heap->ManagedOnTop == 0 && heap->Used + (nint)(newSize - oldSize) > heap->Limit) return IntPtr.Zero;
        var result = ((delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, IntPtr, nuint, nuint, IntPtr>)heap->Inner)(heap->InnerData, block, oldSize, newSize);
        if (result != IntPtr.Zero || newSize == 0) heap->Used += (nint)newSize - (nint)oldSize;
        return result;
    }

    /// <summary>A protected call from C#: the script it runs is the innermost caller until it returns.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int ProtectedCall(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int> pcall, IntPtr L, int nargs, int nresults, int errfunc)
    {
        var below = Heap->ManagedOnTop;
        Heap->ManagedOnTop = 0;
        var status = pcall(L, nargs, nresults, errfunc);
        Heap->ManagedOnTop = below;
        return status;
    }
}
