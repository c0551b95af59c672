using System.Runtime.InteropServices;

namespace Lua.Native;

/// <summary>
/// Loads the one Lua core of the process with global symbol visibility, so that the Debian C modules
/// (which link against no core) resolve its symbols. LuaJIT unless VANTOR_LUA_CORE is "puc".
/// </summary>
public static class LuaCore
{
    /// <summary>Set to "puc" to run on PUC Lua 5.1 instead of LuaJIT.</summary>
    public const string CoreVariable = "VANTOR_LUA_CORE";

    const int RTLD_NOW = 2, RTLD_GLOBAL = 0x100;

    static readonly Lazy<(LuaCoreKind kind, IntPtr handle)> loaded = new(Open);

    public static LuaCoreKind Kind => loaded.Value.kind;

    public static IntPtr Handle => loaded.Value.handle;

    /// <summary>The folder of the Debian Lua 5.1 C modules for this machine's architecture.</summary>
    public static string ModuleFolder =>
        $"/usr/lib/{(RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "aarch64" : "x86_64")}-linux-gnu/lua/5.1";

    public static IntPtr Export(string name) => NativeLibrary.GetExport(Handle, name);

    static (LuaCoreKind, IntPtr) Open()
    {
        var kind = string.Equals(Environment.GetEnvironmentVariable(CoreVariable), "puc", StringComparison.OrdinalIgnoreCase)
            ? LuaCoreKind.Puc : LuaCoreKind.LuaJit;
        var file = kind == LuaCoreKind.Puc ? "liblua5.1.so.0" : "libluajit-5.1.so.2";
        var handle = kind == LuaCoreKind.LuaJit && RuntimeInformation.ProcessArchitecture == Architecture.X64
            ? JitCodeRoom.Open(file, RTLD_NOW | RTLD_GLOBAL)
            : dlopen(file, RTLD_NOW | RTLD_GLOBAL);
        if (handle == IntPtr.Zero)
            throw new DllNotFoundException($"[LuaCore.Open] cannot load {file}: {Marshal.PtrToStringUTF8(dlerror())}");
        return (kind, handle);
    }

    [DllImport("libc.so.6")]
    static extern IntPtr dlopen([MarshalAs(UnmanagedType.LPUTF8Str)] string file, int mode);

    [DllImport("libc.so.6")]
    static extern IntPtr dlerror();
}
