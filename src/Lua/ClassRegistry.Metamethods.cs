/*
 * Lets Lua finalize, compare and print the C# objects behind userdata. SetCommonMetamethods
 * installs these callbacks in the instance metatables and the plain one, and they find their
 * objects through LuaState.Current.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine;
using static Lua.Native.LuaNative;

namespace Lua;

// The metamethods shared by every class; member lookup itself is the base scripts' (see base.lua).
public sealed unsafe partial class ClassRegistry
{
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int FinalizeUserdata(IntPtr L)
    {
        if (lua_type(L, 1) == LUA_TUSERDATA) LuaState.Current.ReleaseSlot((int*)lua_touserdata(L, 1));
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int ObjectsEqual(IntPtr L)
    {
        // A managed exception must not unwind through the native Lua frames that called this, so
        // it is handed to LuaStack.Raise instead.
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
            // A destroyed engine object prints as "null", just like a missing one.
            lua_pushstring(L, o is EngineObject { IsDestroyed: true } ? "null" : o?.ToString() ?? "null");
            return 1;
        }
        catch (Exception e) { return LuaStack.Raise(L, e); }
    }
}
