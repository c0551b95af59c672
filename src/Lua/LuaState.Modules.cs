using System.Runtime.InteropServices;
using Engine;
using Lua.Modules;
using Lua.Native;
using static Lua.Native.LuaNative;

namespace Lua;

// The C modules the scripts require: Debian's lpeg, socket.core and cjson (and bitop on PUC, where "bit"
// is not built in), and our "pb". Each lands in package.loaded under its name.
public sealed unsafe partial class LuaState
{
    static readonly (string module, string file, string opener)[] DebianModules =
    {
        ("lpeg", "lpeg.so", "luaopen_lpeg"),
        ("socket.core", "socket/core.so", "luaopen_socket_core"),
        ("cjson", "cjson.so", "luaopen_cjson"),
        ("cjson.safe", "cjson.so", "luaopen_cjson_safe"),
        ("bit", "bit.so", "luaopen_bit"),
    };

    static readonly Dictionary<string, IntPtr> moduleLibraries = new();

    /// <summary>The message types that pb.load has read into this VM.</summary>
    internal ProtoSchema Protobuf { get; } = new();

    void OpenModules()
    {
        OpenModule("pb", Trampoline.For(&ProtobufModule.Open));
        foreach (var (module, file, opener) in DebianModules)
        {
            if (module == "bit" && LuaCore.Kind == LuaCoreKind.LuaJit) continue;
            var open = ModuleOpener(file, opener);
            if (open != IntPtr.Zero) OpenModule(module, open);
        }
    }

    static IntPtr ModuleOpener(string file, string opener)
    {
        var path = Path.Combine(LuaCore.ModuleFolder, file);
        try
        {
            if (!moduleLibraries.TryGetValue(path, out var library))
                moduleLibraries[path] = library = NativeLibrary.Load(path);
            return NativeLibrary.GetExport(library, opener);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            EngineLog.Error($"[LuaState.OpenModules] {path}: {e.Message}");
            return IntPtr.Zero;
        }
    }

    /// <summary>Calls the opener protected, as require would, and files its table under the module name.</summary>
    void OpenModule(string module, IntPtr open)
    {
        var err = PushErrorHandler(L);
        lua_pushcclosure(L, open, 0);
        lua_pushstring(L, module);
        try { Call(L, err, 1, 1); }
        catch (LuaException e)
        {
            EngineLog.Error($"[LuaState.OpenModules] {module}: {e.Message}");
            return;
        }
        var result = lua_gettop(L);
        lua_pushstring(L, "package");
        lua_rawget(L, LUA_GLOBALSINDEX);
        lua_pushstring(L, "loaded");
        lua_rawget(L, -2);
        lua_pushstring(L, module);
        if (lua_type(L, result) == LUA_TNIL) lua_pushboolean(L, 1);
        else lua_pushvalue(L, result);
        lua_rawset(L, -3);
        lua_settop(L, err - 1);
    }
}
