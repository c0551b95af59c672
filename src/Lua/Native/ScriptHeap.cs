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
    // The allocator's machine code reads it at fixed offsets: 0, 8, 16, 24, 32.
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
        LuaNative.lua_setallocf(L, Allocator, (IntPtr)Heap);
    }

    /// <summary>
    /// Gives the state its own allocator back before it closes: LuaJIT then releases its whole arena at once, which it
    /// does only for its own allocator.
    /// </summary>
    internal static void Uninstall(IntPtr L) => LuaNative.lua_setallocf(L, Heap->Inner, Heap->InnerData);

    // The allocator itself, on every allocation path of the VM, in machine code so that it costs a few instructions
    // and no transition into .NET (rdi block, rsi pointer, rdx old size, rcx new size):
    //   mov rax,rcx; sub rax,rdx; jbe go                        growth only is checked
    //   cmp qword [rdi+32],0; jne go                            C# asks: never refused
    //   mov r8,[rdi+16]; add r8,rax; cmp r8,[rdi+24]; jg refuse
    // go: push rbx; push r12; push r13; mov rbx,rdi; mov r12,rcx; mov r13,rdx; mov rdi,[rbx+8]; call [rbx]
    //   (rax nonzero: jnz count); (r12 nonzero: jnz done)       a failed allocation counts nothing
    // count: mov rcx,r12; sub rcx,r13; add [rbx+16],rcx
    // done: pop r13; pop r12; pop rbx; ret
    // refuse: xor eax,eax; ret
    static ReadOnlySpan<byte> AllocatorCode =>
    [
        0x48, 0x89, 0xC8, 0x48, 0x29, 0xD0, 0x76, 0x14, 0x48, 0x83, 0x7F, 0x20, 0x00, 0x75, 0x0D, 0x4C, 0x8B, 0x47, 0x10,
        0x49, 0x01, 0xC0, 0x4C, 0x3B, 0x47, 0x18, 0x7F, 0x2E, 0x53, 0x41, 0x54, 0x41, 0x55, 0x48, 0x89, 0xFB, 0x49, 0x89,
        0xCC, 0x49, 0x89, 0xD5, 0x48, 0x8B, 0x7B, 0x08, 0xFF, 0x13, 0x48, 0x85, 0xC0, 0x75, 0x05, 0x4D, 0x85, 0xE4, 0x75,
        0x0A, 0x4C, 0x89, 0xE1, 0x4C, 0x29, 0xE9, 0x48, 0x01, 0x4B, 0x10, 0x41, 0x5D, 0x41, 0x5C, 0x5B, 0xC3, 0x31, 0xC0,
        0xC3,
    ];

    static readonly IntPtr Allocator = Trampoline.Place(AllocatorCode);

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
