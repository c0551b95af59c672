/*
 * Converts vectors, quaternions and colours between C# structs and Lua tables, mostly for the
 * generic Get and Push. A getter fixes the table's index, then reads each component through Field;
 * a pusher builds a table, fills it through SetField and finishes with SetMeta, leaving that one
 * table on top. The key references must be set before either direction is used, and a getter's
 * slot must hold a table, which Is<T> tests.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using static Lua.Native.LuaNative;
using Color = Engine.Color;

namespace Lua;

// Vectors, quaternions and colours are Lua tables {x, y, z[, w]} / {r, g, b, a} with the base scripts'
// metatables. Fields are read raw with interned keys from the registry: no metamethod, no string made.
public static unsafe partial class LuaStack
{
    public static Vector2 GetVector2(IntPtr L, int i)
    {
        // Field pushes a key before it reads the table, so a relative index such as the -1
        // GetArray passes would by then name the key.
        i = AbsIndex(L, i);
        return new(Field(L, i, KeyX), Field(L, i, KeyY));
    }

    public static Vector3 GetVector3(IntPtr L, int i)
    {
        i = AbsIndex(L, i);
        return new(Field(L, i, KeyX), Field(L, i, KeyY), Field(L, i, KeyZ));
    }

    public static Vector4 GetVector4(IntPtr L, int i)
    {
        i = AbsIndex(L, i);
        return new(Field(L, i, KeyX), Field(L, i, KeyY), Field(L, i, KeyZ), Field(L, i, KeyW));
    }

    public static Quaternion GetQuaternion(IntPtr L, int i)
    {
        i = AbsIndex(L, i);
        // A missing w reads as 0, so an empty table gives (0, 0, 0, 0), not the identity rotation.
        return new(Field(L, i, KeyX), Field(L, i, KeyY), Field(L, i, KeyZ), Field(L, i, KeyW));
    }

    /// <summary>A colour's alpha defaults to 1 when the table has none.</summary>
    public static Color GetColor(IntPtr L, int i)
    {
        i = AbsIndex(L, i);
        return new(Field(L, i, KeyR), Field(L, i, KeyG), Field(L, i, KeyB), Field(L, i, KeyA, 1f));
    }

    public static void PushVector2(IntPtr L, Vector2 v)
    {
        lua_createtable(L, 0, 2);
        SetField(L, KeyX, v.X);
        SetField(L, KeyY, v.Y);
        SetMeta(L, Vector2Meta);
    }

    public static void PushVector3(IntPtr L, Vector3 v)
    {
        lua_createtable(L, 0, 3);
        SetField(L, KeyX, v.X);
        SetField(L, KeyY, v.Y);
        SetField(L, KeyZ, v.Z);
        SetMeta(L, Vector3Meta);
    }

    public static void PushVector4(IntPtr L, Vector4 v)
    {
        lua_createtable(L, 0, 4);
        SetField(L, KeyX, v.X);
        SetField(L, KeyY, v.Y);
        SetField(L, KeyZ, v.Z);
        SetField(L, KeyW, v.W);
        SetMeta(L, Vector4Meta);
    }

    public static void PushQuaternion(IntPtr L, Quaternion q)
    {
        lua_createtable(L, 0, 4);
        SetField(L, KeyX, q.X);
        SetField(L, KeyY, q.Y);
        SetField(L, KeyZ, q.Z);
        SetField(L, KeyW, q.W);
        SetMeta(L, QuaternionMeta);
    }

    public static void PushColor(IntPtr L, Color c)
    {
        lua_createtable(L, 0, 4);
        SetField(L, KeyR, c.R);
        SetField(L, KeyG, c.G);
        SetField(L, KeyB, c.B);
        SetField(L, KeyA, c.A);
        SetMeta(L, ColorMeta);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Field(IntPtr L, int table, int key, float missing = 0f)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, key);
        lua_rawget(L, table);
        // Only a true number counts: the string "5" yields the fallback, as nil does.
        var v = lua_type(L, -1) == LUA_TNUMBER ? (float)lua_tonumber(L, -1) : missing;
        // Rawget replaced the key with the value, so dropping one slot restores the stack.
        lua_settop(L, -2);
        return v;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void SetField(IntPtr L, int key, float value)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, key);
        lua_pushnumber(L, value);
        // The new table lies at -3 under key and value; rawset pops both, leaving it on top for
        // the next field.
        lua_rawset(L, -3);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void SetMeta(IntPtr L, int meta)
    {
        // A zero reference leaves the table without a metatable.
        if (meta == 0) return;
        lua_rawgeti(L, LUA_REGISTRYINDEX, meta);
        lua_setmetatable(L, -2);
    }
}
