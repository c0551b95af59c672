using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine;
using Lua.Native;
using ScriptBinding;
using static Lua.Native.LuaNative;

namespace Lua;

// The C# side of the base scripts: print, IsNull, typeof, the require searcher and loadfile, and the scripts themselves.
public sealed unsafe partial class LuaState
{
    static readonly string[] BaseScripts = { "base.lua", "values.lua", "events.lua", "routines.lua" };

    void InitNatives()
    {
        lua_createtable(L, 0, 16);
        SetNative("Log", &Log);
        SetNative("IsNull", &IsNull);
        SetNative("typeof", &TypeOf);
        SetNative("Search", &Search);
        SetNative("LoadFile", &LoadFile);
        SetNative("StartRoutine", &StartRoutine);
        SetNative("StopRoutine", &StopRoutine);
        nativesRef = luaL_ref(L, LUA_REGISTRYINDEX);

        // The base scripts run under debug.traceback until they install their own handler.
        lua_pushstring(L, "debug");
        lua_rawget(L, LUA_GLOBALSINDEX);
        lua_pushstring(L, "traceback");
        lua_rawget(L, -2);
        errorHandlerRef = luaL_ref(L, LUA_REGISTRYINDEX);
        lua_settop(L, -2);

        LuaStack.KeyX = KeepString("x");
        LuaStack.KeyY = KeepString("y");
        LuaStack.KeyZ = KeepString("z");
        LuaStack.KeyW = KeepString("w");
        LuaStack.KeyR = KeepString("r");
        LuaStack.KeyG = KeepString("g");
        LuaStack.KeyB = KeepString("b");
        LuaStack.KeyA = KeepString("a");
    }

    void SetNative(string name, delegate* unmanaged[Cdecl]<IntPtr, int> fn)
    {
        lua_pushstring(L, name);
        lua_pushcclosure(L, Trampoline.For(fn), 0);
        lua_rawset(L, -3);
    }

    int KeepString(string s)
    {
        lua_pushstring(L, s);
        return luaL_ref(L, LUA_REGISTRYINDEX);
    }

    void RunBaseScripts()
    {
        foreach (var name in BaseScripts) RunEmbeddedScript(name);
        if (Core == LuaCoreKind.LuaJit && !NativeFlag("JitCompiles"))
            EngineLog.Warning("[LuaState] LuaJIT found no room for machine code near its library: scripts run in the interpreter");
        errorHandlerRef = NativeRef("ErrorHandler");
        KeepHandlerAtHome();
        updateRef = NativeRef("Update");
        lateUpdateRef = NativeRef("LateUpdate");
        fixedUpdateRef = NativeRef("FixedUpdate");
        stepRoutineRef = NativeRef("StepRoutine");
        LuaStack.Vector2Meta = NativeRef("Vector2");
        LuaStack.Vector3Meta = NativeRef("Vector3");
        LuaStack.Vector4Meta = NativeRef("Vector4");
        LuaStack.QuaternionMeta = NativeRef("Quaternion");
        LuaStack.ColorMeta = NativeRef("Color");
    }

    /// <summary>
    /// Takes the machine away from the scripts: no io, no os but its clock, no debug but tracebacks, no ffi, no
    /// C module loading; dofile, loadfile and require read through the script loader only, and binary chunks are refused.
    /// The game's host asks for it; tools and trusted development runs keep the full libraries.
    /// </summary>
    public void ApplySandbox() => RunEmbeddedScript("sandbox.lua");

    /// <summary>Runs one of the assembly's scripts with the natives table as its argument.</summary>
    void RunEmbeddedScript(string name)
    {
        var assembly = typeof(LuaState).Assembly;
        using var stream = assembly.GetManifestResourceStream("Lua.BaseScripts." + name)
            ?? throw new InvalidOperationException($"[LuaState] base script {name} is missing from the assembly");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        var L = MainThread;
        var err = PushErrorHandler(L);
        Load(L, bytes, "=[base]/" + name, err);
        lua_rawgeti(L, LUA_REGISTRYINDEX, nativesRef);
        Finish(L, err, 1, 0);
    }

    /// <summary>Pushes a field of the natives table that the base scripts filled.</summary>
    internal void PushNative(IntPtr L, string name)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, nativesRef);
        lua_pushstring(L, name);
        lua_rawget(L, -2);
        lua_remove(L, -2);
    }

    bool NativeFlag(string name)
    {
        PushNative(L, name);
        var set = lua_toboolean(L, -1) != 0;
        lua_settop(L, -2);
        return set;
    }

    int NativeRef(string name)
    {
        PushNative(L, name);
        return luaL_ref(L, LUA_REGISTRYINDEX);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int Log(IntPtr L)
    {
        try
        {
            EngineLog.Log(LuaNative.lua_tostring(L, 1) ?? "");
            return 0;
        }
        catch (Exception e) { return LuaStack.Raise(L, e); }
    }

    /// <summary>True for nil, for a C# object that is gone, and for a destroyed engine object.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int IsNull(IntPtr L)
    {
        var type = lua_type(L, 1);
        var isNull = type is LUA_TNIL or LUA_TNONE
            || (type == LUA_TUSERDATA && Current.ObjectAt(L, 1) is var o && (o is null || o is EngineObject { IsDestroyed: true }));
        lua_pushboolean(L, isNull ? 1 : 0);
        return 1;
    }

    /// <summary>The C# type of a class table or of a registered class name, as a Type object; nil otherwise.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int TypeOf(IntPtr L)
    {
        try
        {
            var state = Current;
            var type = lua_type(L, 1) switch
            {
                LUA_TTABLE => state.Classes.TypeOfClassTable(lua_topointer(L, 1)),
                LUA_TSTRING => state.Classes.FindType(LuaNative.lua_tostring(L, 1)!),
                LUA_TUSERDATA => state.ObjectAt(L, 1)?.GetType(),
                _ => null,
            };
            state.PushObject(L, type);
            return 1;
        }
        catch (Exception e) { return LuaStack.Raise(L, e); }
    }

    /// <summary>The require searcher: "a.b" is read as "a/b" through the current script loader.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int Search(IntPtr L)
    {
        try
        {
            var name = (LuaNative.lua_tostring(L, 1) ?? "").Replace('.', '/');
            // A script that does not compile is an error of require, not a miss.
            return LoadScript(L, name, name + ".lua") == ScriptLoad.Invalid ? -1 : 1;
        }
        catch (Exception e) { return LuaStack.Raise(L, e); }
    }

    /// <summary>loadfile for sandboxed scripts: the chunk, or nil and the reason, read through the current script loader.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int LoadFile(IntPtr L)
    {
        try
        {
            var name = LuaNative.lua_tostring(L, 1) ?? "";
            if (LoadScript(L, name, ScriptChunkName(name)) == ScriptLoad.Loaded) return 1;
            lua_pushnil(L);
            lua_insert(L, -2);
            return 2;
        }
        catch (Exception e) { return LuaStack.Raise(L, e); }
    }

    enum ScriptLoad { Loaded, Missing, Invalid }

    /// <summary>Pushes the compiled script, or the loader's miss text or the compiler's message.</summary>
    static ScriptLoad LoadScript(IntPtr L, string name, string chunkName)
    {
        var loader = LuaFileUtils.instance;
        var bytes = loader.ReadFile(name);
        if (bytes == null)
        {
            lua_pushstring(L, loader.FindFileError(name));
            return ScriptLoad.Missing;
        }
        var chunk = ChunkName(chunkName);
        int status;
        fixed (byte* code = bytes)
        fixed (byte* n = chunk)
            status = luaL_loadbuffer(L, code, (nuint)bytes.Length, n);
        return status == 0 ? ScriptLoad.Loaded : ScriptLoad.Invalid;
    }

    /// <summary>The name a script file's positions carry: its name with ".lua".</summary>
    static string ScriptChunkName(string fileName) => fileName.EndsWith(".lua", StringComparison.Ordinal) ? fileName : fileName + ".lua";
}
