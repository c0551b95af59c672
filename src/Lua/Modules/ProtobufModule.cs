/*
 * Exposes the schema and the codec to Lua scripts as a table of three C functions. Open builds
 * that table; load fills the schema held by LuaState.Current, and encode and decode look up their
 * message type there, so a type must be loaded before it is used. Each function catches its
 * exceptions and goes through Fail, which resets the stack that a throw in the codec may have left
 * uneven.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Google.Protobuf.Reflection;
using Lua.Native;
using static Lua.Native.LuaNative;

namespace Lua.Modules;

/// <summary>
/// The "pb" module: pb.load(descriptorSetBytes), pb.encode(typeName, table), pb.decode(typeName, bytes).
/// Failures return nil and a message; nothing raises.
/// </summary>
internal static unsafe class ProtobufModule
{
    /// <summary>
    /// The returned 1 tells Lua that the top value, the module table, is the result.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    public static int Open(IntPtr L)
    {
        lua_createtable(L, 0, 3);
        Set(L, "load", &Load);
        Set(L, "encode", &Encode);
        Set(L, "decode", &Decode);
        return 1;
    }

    /// <summary>
    /// Expects the module table on top; once name and closure are pushed it sits at -3, and
    /// lua_rawset pops both again.
    /// </summary>
    static void Set(IntPtr L, string name, delegate* unmanaged[Cdecl]<IntPtr, int> fn)
    {
        lua_pushstring(L, name);
        lua_pushcclosure(L, Trampoline.For(fn), 0);
        lua_rawset(L, -3);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int Load(IntPtr L)
    {
        // An exception must not leave an UnmanagedCallersOnly method: it would meet native frames
        // and end the process.
        try
        {
            if (lua_type(L, 1) != LUA_TSTRING) return Fail(L, 1, "pb.load needs the bytes of a descriptor set");
            // The parser reads straight from Lua's memory, which is sound because the string stays
            // at index 1 meanwhile.
            var set = FileDescriptorSet.Parser.ParseFrom(lua_tospan(L, 1));
            LuaState.Current.Protobuf.Load(set);
            lua_pushboolean(L, 1);
            return 1;
        }
        catch (Exception e) { return Fail(L, 1, "pb.load: " + e.Message); }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int Encode(IntPtr L)
    {
        // Taken before anything is pushed, so that Fail can return to this height from any depth
        // of nesting.
        var top = lua_gettop(L);
        try
        {
            if (MessageAt(L) is not { } message) return Fail(L, top, $"pb.encode: unknown type {LuaStack.GetString(L, 1)}");
            var bytes = ProtoCodec.Encode(L, 2, message);
            lua_settop(L, top);
            lua_pushbytes(L, bytes);
            return 1;
        }
        catch (Exception e)
        {
            return Fail(L, top, "pb.encode: " + e.Message);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int Decode(IntPtr L)
    {
        var top = lua_gettop(L);
        try
        {
            if (MessageAt(L) is not { } message) return Fail(L, top, $"pb.decode: unknown type {LuaStack.GetString(L, 1)}");
            // A number is refused here, since lua_tospan would convert it in place.
            if (lua_type(L, 2) != LUA_TSTRING) return Fail(L, top, "pb.decode needs the message bytes as a string");
            ProtoCodec.Decode(L, lua_tospan(L, 2).ToArray(), message);
            // Decode has left the finished table on top.
            return 1;
        }
        catch (Exception e)
        {
            return Fail(L, top, "pb.decode: " + e.Message);
        }
    }

    /// <summary>
    /// Null for an argument that is not a string as well as for an unknown name; callers report
    /// both as an unknown type.
    /// </summary>
    static ProtoSchema.Message? MessageAt(IntPtr L) =>
        lua_type(L, 1) == LUA_TSTRING ? LuaState.Current.Protobuf.Find(LuaNative.lua_tostring(L, 1)!) : null;

    /// <summary>Restores the stack and returns nil and the message.</summary>
    static int Fail(IntPtr L, int top, string message)
    {
        lua_settop(L, top);
        lua_pushnil(L);
        lua_pushstring(L, message);
        // Two results: the nil and the message just pushed.
        return 2;
    }
}
