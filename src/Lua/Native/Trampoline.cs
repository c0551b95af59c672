using System.Runtime.InteropServices;

namespace Lua.Native;

/// <summary>
/// Native stubs in front of managed callbacks. A managed callback never raises a Lua error itself
/// (LuaJIT's unwinder cannot pass .NET frames, and PUC's longjmp must not): it pushes the message and
/// returns -1, and the stub, once the managed frame has returned, tail-calls lua_error. While the callback runs,
/// the stub marks C# as the core's innermost caller, so the script heap never refuses what it asks for.
/// </summary>
public static unsafe class Trampoline
{
    // push rbx; mov rbx,rdi; mov rax,flag; push [rax]; mov qword [rax],1; sub rsp,8; mov rax,target; call rax;
    // add rsp,8; mov rcx,flag; pop [rcx]; (eax negative: js err); pop rbx; ret;
    // err: mov rdi,rbx; pop rbx; mov rax,lua_error; jmp rax
    static ReadOnlySpan<byte> Code =>
    [
        0x53, 0x48, 0x89, 0xFB, 0x48, 0xB8, 0, 0, 0, 0, 0, 0, 0, 0, 0xFF, 0x30, 0x48, 0xC7, 0x00, 0x01, 0x00, 0x00, 0x00,
        0x48, 0x83, 0xEC, 0x08, 0x48, 0xB8, 0, 0, 0, 0, 0, 0, 0, 0, 0xFF, 0xD0, 0x48, 0x83, 0xC4, 0x08,
        0x48, 0xB9, 0, 0, 0, 0, 0, 0, 0, 0, 0x8F, 0x01, 0x85, 0xC0, 0x78, 0x02, 0x5B, 0xC3,
        0x48, 0x89, 0xDF, 0x5B, 0x48, 0xB8, 0, 0, 0, 0, 0, 0, 0, 0, 0xFF, 0xE0,
    ];

    const int FlagOffset = 6, TargetOffset = 29, FlagAgainOffset = 45, ErrorOffset = 67, PageSize = 4096;
    const int PROT_READ = 1, PROT_WRITE = 2, PROT_EXEC = 4, MAP_PRIVATE = 2, MAP_ANONYMOUS = 0x20;

    static readonly object Gate = new();
    static readonly Dictionary<IntPtr, IntPtr> Stubs = new();
    static byte* page;
    static int used = PageSize;

    /// <summary>The stub for a callback: cached, so each callback has exactly one.</summary>
    public static IntPtr For(delegate* unmanaged[Cdecl]<IntPtr, int> callback)
    {
        var target = (IntPtr)callback;
        lock (Gate)
        {
            if (Stubs.TryGetValue(target, out var stub)) return stub;
            Span<byte> code = stackalloc byte[Code.Length];
            Code.CopyTo(code);
            MemoryMarshal.Write(code[FlagOffset..], (IntPtr)ScriptHeap.ManagedOnTop);
            MemoryMarshal.Write(code[TargetOffset..], target);
            MemoryMarshal.Write(code[FlagAgainOffset..], (IntPtr)ScriptHeap.ManagedOnTop);
            MemoryMarshal.Write(code[ErrorOffset..], LuaNative.lua_error);
            return Stubs[target] = Place(code);
        }
    }

    /// <summary>Copies a piece of machine code into the stubs' executable pages; it stays for the process's life.</summary>
    internal static IntPtr Place(ReadOnlySpan<byte> code)
    {
        if (RuntimeInformation.ProcessArchitecture != Architecture.X64)
            throw new PlatformNotSupportedException("[Trampoline.Place] native stubs exist for x64 only");
        var size = (code.Length + 15) & ~15;
        lock (Gate)
        {
            if (used + size > PageSize) NewPage();
            else if (mprotect(page, PageSize, PROT_READ | PROT_WRITE) != 0) throw new InvalidOperationException("[Trampoline.Place] mprotect failed");
            var at = page + used;
            code.CopyTo(new Span<byte>(at, code.Length));
            used += size;
            if (mprotect(page, PageSize, PROT_READ | PROT_EXEC) != 0) throw new InvalidOperationException("[Trampoline.Place] mprotect failed");
            return (IntPtr)at;
        }
    }

    static void NewPage()
    {
        var p = mmap(IntPtr.Zero, PageSize, PROT_READ | PROT_WRITE, MAP_PRIVATE | MAP_ANONYMOUS, -1, 0);
        if (p == (IntPtr)(-1)) throw new InvalidOperationException("[Trampoline.NewPage] mmap failed");
        page = (byte*)p;
        used = 0;
    }

    [DllImport("libc.so.6")]
    static extern IntPtr mmap(IntPtr addr, nuint length, int prot, int flags, int fd, nint offset);

    [DllImport("libc.so.6")]
    static extern int mprotect(byte* addr, nuint length, int prot);
}
