using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine;
using static Lua.Native.LuaNative;

namespace Lua;

// The metamethods shared by every class. Member tables map a name to a method (a C function) or to an
// accessor (a light userdata holding a managed function pointer), so a read costs one raw lookup.
public sealed unsafe partial class ClassRegistry
{
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int InstanceIndex(IntPtr L)
    {
        lua_pushvalue(L, 2);
        lua_rawget(L, UpvalueIndex(1));
        var accessor = lua_touserdata(L, -1);
        if (accessor == IntPtr.Zero) return 1;
        try
        {
            var o = LuaState.Current.ObjectOfUserdata((int*)lua_touserdata(L, 1));
            if (o is EngineObject { IsDestroyed: true }) return LuaStack.Destroyed(L, 2);
            return ((delegate*<IntPtr, object?, int>)accessor)(L, o);
        }
        catch (Exception e) { return LuaStack.Raise(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int InstanceNewIndex(IntPtr L)
    {
        lua_pushvalue(L, 2);
        lua_rawget(L, UpvalueIndex(1));
        var accessor = lua_touserdata(L, -1);
        lua_settop(L, 3);
        try
        {
            if (accessor == IntPtr.Zero) return LuaStack.NoWritableMember(L, UpvalueIndex(2), 2);
            var o = LuaState.Current.ObjectOfUserdata((int*)lua_touserdata(L, 1));
            if (o is EngineObject { IsDestroyed: true }) return LuaStack.Destroyed(L, 2);
            return ((delegate*<IntPtr, object?, int>)accessor)(L, o);
        }
        catch (Exception e) { return LuaStack.Raise(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int StaticIndex(IntPtr L)
    {
        lua_pushvalue(L, 2);
        lua_rawget(L, UpvalueIndex(1));
        var accessor = lua_touserdata(L, -1);
        if (accessor == IntPtr.Zero) return 1;
        try { return ((delegate*<IntPtr, object?, int>)accessor)(L, null); }
        catch (Exception e) { return LuaStack.Raise(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int StaticNewIndex(IntPtr L)
    {
        lua_pushvalue(L, 2);
        lua_rawget(L, UpvalueIndex(1));
        var accessor = lua_touserdata(L, -1);
        lua_settop(L, 3);
        try
        {
            if (accessor == IntPtr.Zero) return LuaStack.NoWritableMember(L, UpvalueIndex(2), 2);
            return ((delegate*<IntPtr, object?, int>)accessor)(L, null);
        }
        catch (Exception e) { return LuaStack.Raise(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int FinalizeUserdata(IntPtr L)
    {
        if (lua_type(L, 1) == LUA_TUSERDATA) LuaState.Current.ReleaseSlot((int*)lua_touserdata(L, 1));
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int ObjectsEqual(IntPtr L)
    {
        try
        {
            var state = LuaState.Current;
            lua_pushboolean(L, Equals(state.ObjectAt(L, 1), state.ObjectAt(L, 2)) ? 1 : 0);
            return 1;
        }
        catch (Exception e) { return LuaStack.Raise(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int ObjectText(IntPtr L)
    {
        try
        {
            var o = LuaState.Current.ObjectAt(L, 1);
            lua_pushstring(L, o is EngineObject { IsDestroyed: true } ? "null" : o?.ToString() ?? "null");
            return 1;
        }
        catch (Exception e) { return LuaStack.Raise(L, e); }
    }
}
