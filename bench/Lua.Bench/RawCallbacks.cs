using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lua;
using static Lua.Native.LuaNative;

namespace Lua.Bench;

/// <summary>
/// The same work written straight against the C API, with no overload choice, no error capture and no
/// name lookup: the limit a binding can approach.
/// </summary>
public static unsafe class RawCallbacks
{
    public static void Install(LuaState lua, Target target)
    {
        var L = lua.MainThread;
        var top = lua_gettop(L);
        Set(L, "rawAdd", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Add);
        Set(L, "rawEcho", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Echo);
        // Objects whose every field read is their Value: what a property read costs with no member lookup. The first
        // finds its object from the userdata, as a binding of instances must (a GC handle kept in the block); the
        // second reads one object held in a static field and finds nothing.
        handle = GCHandle.Alloc(target);
        PropertyObject(L, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Index);
        *(IntPtr*)lua_touserdata(L, -1) = GCHandle.ToIntPtr(handle);
        lua_setglobal(L, "rawProperty");
        staticObject = target;
        PropertyObject(L, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&StaticIndex);
        lua_setglobal(L, "rawStaticProperty");
        lua_settop(L, top);
    }

    static GCHandle handle;
    static Target? staticObject;

    public static void Uninstall()
    {
        if (handle.IsAllocated) handle.Free();
    }

    /// <summary>A userdata of one pointer with its own metatable, whose __index is the function given, on the stack.</summary>
    static void PropertyObject(IntPtr L, IntPtr index)
    {
        lua_newuserdata(L, 8);
        lua_createtable(L, 0, 1);
        lua_pushstring(L, "__index");
        lua_pushcclosure(L, index, 0);
        lua_rawset(L, -3);
        lua_setmetatable(L, -2);
    }

    static void Set(IntPtr L, string name, IntPtr fn)
    {
        lua_pushcclosure(L, fn, 0);
        lua_setglobal(L, name);
    }

    static void lua_setglobal(IntPtr L, string name)
    {
        lua_pushstring(L, name);
        lua_insert(L, -2);
        lua_rawset(L, LUA_GLOBALSINDEX);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int Add(IntPtr L)
    {
        lua_pushnumber(L, (int)lua_tonumber(L, 1) + (int)lua_tonumber(L, 2));
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int Index(IntPtr L)
    {
        var target = (Target)GCHandle.FromIntPtr(*(IntPtr*)lua_touserdata(L, 1)).Target!;
        lua_pushnumber(L, target.Value);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int StaticIndex(IntPtr L)
    {
        lua_pushnumber(L, staticObject!.Value);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int Echo(IntPtr L)
    {
        LuaStack.PushVector3(L, LuaStack.GetVector3(L, 1));
        return 1;
    }

    /// <summary>A C# to Lua call by hand: the function from its registry reference, two numbers, one result.</summary>
    public static int CallLua(IntPtr L, int functionRef, int a, int b)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, functionRef);
        lua_pushnumber(L, a);
        lua_pushnumber(L, b);
        lua_pcall(L, 2, 1, 0);
        var r = (int)lua_tonumber(L, -1);
        lua_settop(L, -2);
        return r;
    }

    public static int Reference(IntPtr L, string global)
    {
        lua_pushstring(L, global);
        lua_rawget(L, LUA_GLOBALSINDEX);
        return luaL_ref(L, LUA_REGISTRYINDEX);
    }
}
