using System.Numerics;
using System.Runtime.CompilerServices;
using static Lua.Native.LuaNative;
using Color = Engine.Color;

namespace Lua;

// Typed values. For value types the branches on typeof(T) fold away when the JIT specialises the method,
// so a typed call pushes and reads without boxing.
public static unsafe partial class LuaStack
{
    // Registry references of the field names and the value metatables, set when a VM starts.
    internal static int KeyX, KeyY, KeyZ, KeyW, KeyR, KeyG, KeyB, KeyA;
    internal static int Vector2Meta, Vector3Meta, Vector4Meta, QuaternionMeta, ColorMeta;

    public static bool Is<T>(IntPtr L, int i)
    {
        if (IsNumeric<T>()) return lua_type(L, i) == LUA_TNUMBER;
        if (typeof(T) == typeof(bool)) return IsBoolean(L, i);
        if (typeof(T) == typeof(Vector2) || typeof(T) == typeof(Vector3) || typeof(T) == typeof(Vector4)
            || typeof(T) == typeof(Quaternion) || typeof(T) == typeof(Color)) return lua_type(L, i) == LUA_TTABLE;
        if (typeof(T) == typeof(string)) return IsString(L, i);
        if (typeof(T) == typeof(byte[])) return IsBytes(L, i);
        if (typeof(T) == typeof(object)) return true;
        if (typeof(T) == typeof(LuaFunction) || typeof(Delegate).IsAssignableFrom(typeof(T))) return IsFunctionOrNil(L, i);
        if (typeof(T) == typeof(LuaTable) || typeof(T).IsArray) return IsTableOrNil(L, i);
        return LuaState.Current.ObjectAt(L, i) is T || (!typeof(T).IsValueType && lua_type(L, i) == LUA_TNIL);
    }

    public static T Get<T>(IntPtr L, int i)
    {
        if (typeof(T) == typeof(double)) return As<double, T>(lua_tonumber(L, i));
        if (typeof(T) == typeof(float)) return As<float, T>((float)lua_tonumber(L, i));
        if (typeof(T) == typeof(int)) return As<int, T>((int)lua_tonumber(L, i));
        if (typeof(T) == typeof(uint)) return As<uint, T>((uint)(long)lua_tonumber(L, i));
        if (typeof(T) == typeof(long)) return As<long, T>((long)lua_tonumber(L, i));
        if (typeof(T) == typeof(ulong)) return As<ulong, T>((ulong)lua_tonumber(L, i));
        if (typeof(T) == typeof(short)) return As<short, T>((short)lua_tonumber(L, i));
        if (typeof(T) == typeof(ushort)) return As<ushort, T>((ushort)lua_tonumber(L, i));
        if (typeof(T) == typeof(byte)) return As<byte, T>((byte)lua_tonumber(L, i));
        if (typeof(T) == typeof(sbyte)) return As<sbyte, T>((sbyte)lua_tonumber(L, i));
        if (typeof(T) == typeof(bool)) return As<bool, T>(lua_toboolean(L, i) != 0);
        if (typeof(T) == typeof(Vector2)) return As<Vector2, T>(GetVector2(L, i));
        if (typeof(T) == typeof(Vector3)) return As<Vector3, T>(GetVector3(L, i));
        if (typeof(T) == typeof(Vector4)) return As<Vector4, T>(GetVector4(L, i));
        if (typeof(T) == typeof(Quaternion)) return As<Quaternion, T>(GetQuaternion(L, i));
        if (typeof(T) == typeof(Color)) return As<Color, T>(GetColor(L, i));
        if (typeof(T).IsEnum) return EnumOf<T>(lua_tonumber(L, i));
        return Convert<T>(L, i);
    }

    public static void Push<T>(IntPtr L, T value)
    {
        if (typeof(T) == typeof(double)) lua_pushnumber(L, As<T, double>(value));
        else if (typeof(T) == typeof(float)) lua_pushnumber(L, As<T, float>(value));
        else if (typeof(T) == typeof(int)) lua_pushnumber(L, As<T, int>(value));
        else if (typeof(T) == typeof(uint)) lua_pushnumber(L, As<T, uint>(value));
        else if (typeof(T) == typeof(long)) lua_pushnumber(L, As<T, long>(value));
        else if (typeof(T) == typeof(ulong)) lua_pushnumber(L, As<T, ulong>(value));
        else if (typeof(T) == typeof(short)) lua_pushnumber(L, As<T, short>(value));
        else if (typeof(T) == typeof(ushort)) lua_pushnumber(L, As<T, ushort>(value));
        else if (typeof(T) == typeof(byte)) lua_pushnumber(L, As<T, byte>(value));
        else if (typeof(T) == typeof(sbyte)) lua_pushnumber(L, As<T, sbyte>(value));
        else if (typeof(T) == typeof(bool)) lua_pushboolean(L, As<T, bool>(value) ? 1 : 0);
        else if (typeof(T) == typeof(Vector2)) PushVector2(L, As<T, Vector2>(value));
        else if (typeof(T) == typeof(Vector3)) PushVector3(L, As<T, Vector3>(value));
        else if (typeof(T) == typeof(Vector4)) PushVector4(L, As<T, Vector4>(value));
        else if (typeof(T) == typeof(Quaternion)) PushQuaternion(L, As<T, Quaternion>(value));
        else if (typeof(T) == typeof(Color)) PushColor(L, As<T, Color>(value));
        else if (typeof(T).IsEnum) lua_pushnumber(L, EnumValue(value));
        // Bytes where they lie in a larger buffer, as a string: received frames are handed on so.
        else if (typeof(T) == typeof(ArraySegment<byte>)) lua_pushbytes(L, As<T, ArraySegment<byte>>(value).AsSpan());
        else PushAny(L, value);
    }

    /// <summary>Any C# value by its runtime type: numbers, texts, byte arrays as strings, object arrays as array tables, vectors as value tables, handles, objects as userdata.</summary>
    public static void PushAny(IntPtr L, object? value)
    {
        switch (value)
        {
            case null: lua_pushnil(L); break;
            case string s: lua_pushstring(L, s); break;
            case bool b: lua_pushboolean(L, b ? 1 : 0); break;
            case double d: lua_pushnumber(L, d); break;
            case float f: lua_pushnumber(L, f); break;
            case int n: lua_pushnumber(L, n); break;
            case uint n: lua_pushnumber(L, n); break;
            case long n: lua_pushnumber(L, n); break;
            case ulong n: lua_pushnumber(L, n); break;
            case short n: lua_pushnumber(L, n); break;
            case ushort n: lua_pushnumber(L, n); break;
            case byte n: lua_pushnumber(L, n); break;
            case sbyte n: lua_pushnumber(L, n); break;
            case Enum e: lua_pushnumber(L, System.Convert.ToDouble(e, System.Globalization.CultureInfo.InvariantCulture)); break;
            case byte[] bytes: lua_pushbytes(L, bytes); break;
            case object?[] items: PushArray(L, items); break;
            case Vector2 v: PushVector2(L, v); break;
            case Vector3 v: PushVector3(L, v); break;
            case Vector4 v: PushVector4(L, v); break;
            case Quaternion q: PushQuaternion(L, q); break;
            case Color c: PushColor(L, c); break;
            case LuaHandle h: h.Push(L); break;
            default: LuaState.Current.PushObject(L, value); break;
        }
    }

    /// <summary>The value as C# sees it untyped: nil null, numbers double, tables and functions as new handles, our userdata as its object.</summary>
    public static object? GetAny(IntPtr L, int i) => lua_type(L, i) switch
    {
        LUA_TBOOLEAN => lua_toboolean(L, i) != 0,
        LUA_TNUMBER => lua_tonumber(L, i),
        LUA_TSTRING => lua_tostring(L, i),
        LUA_TTABLE or LUA_TFUNCTION => LuaState.Current.NewHandle(L, i),
        LUA_TUSERDATA => LuaState.Current.ObjectAt(L, i),
        _ => null,
    };

    /// <summary>A Lua array table (or nil) as a C# array; each element read as T.</summary>
    public static T[]? GetArray<T>(IntPtr L, int i)
    {
        if (lua_type(L, i) != LUA_TTABLE) return null;
        i = AbsIndex(L, i);
        var n = (int)lua_objlen(L, i);
        var result = new T[n];
        for (var k = 0; k < n; k++)
        {
            lua_rawgeti(L, i, k + 1);
            result[k] = Get<T>(L, -1);
            lua_settop(L, -2);
        }
        return result;
    }

    /// <summary>The arguments from the index to the top as a params array.</summary>
    public static T[] GetParams<T>(IntPtr L, int from)
    {
        var n = Math.Max(0, lua_gettop(L) - from + 1);
        var result = new T[n];
        for (var k = 0; k < n; k++) result[k] = Get<T>(L, from + k);
        return result;
    }

    /// <summary>True when every argument from the index to the top can be read as T.</summary>
    public static bool AreAll<T>(IntPtr L, int from)
    {
        for (var i = from; i <= lua_gettop(L); i++)
            if (!Is<T>(L, i)) return false;
        return true;
    }

    public static void PushArray<T>(IntPtr L, T[]? items)
    {
        if (items is null) { lua_pushnil(L); return; }
        lua_createtable(L, items.Length, 0);
        for (var k = 0; k < items.Length; k++)
        {
            Push(L, items[k]);
            lua_rawseti(L, -2, k + 1);
        }
    }

    /// <summary>A copy of the dictionary as a table (or nil); an entry whose value is null is absent from it.</summary>
    public static void PushDictionary<TKey, TValue>(IntPtr L, IEnumerable<KeyValuePair<TKey, TValue>>? map)
    {
        if (map is null) { lua_pushnil(L); return; }
        lua_createtable(L, 0, 0);
        foreach (var (key, value) in map)
        {
            Push(L, key);
            Push(L, value);
            lua_rawset(L, -3);
        }
    }

    /// <summary>A table (or nil) as a new dictionary; each key and value read as TKey and TValue.</summary>
    public static Dictionary<TKey, TValue>? GetDictionary<TKey, TValue>(IntPtr L, int i) where TKey : notnull
    {
        if (lua_type(L, i) != LUA_TTABLE) return null;
        i = AbsIndex(L, i);
        var result = new Dictionary<TKey, TValue>();
        lua_pushnil(L);
        while (lua_next(L, i) != 0)
        {
            // The key is read from a copy: reading a number as a string would change the key lua_next goes on from.
            lua_pushvalue(L, -2);
            var key = Get<TKey>(L, -1);
            result[key] = Get<TValue>(L, -2);
            lua_settop(L, -3);
        }
        return result;
    }

    static T Convert<T>(IntPtr L, int i)
    {
        if (typeof(T) == typeof(string)) return (T)(object)GetString(L, i)!;
        if (typeof(T) == typeof(byte[])) return (T)(object)GetBytes(L, i)!;
        if (typeof(T).IsArray) return (T)GetArrayUntyped(L, i, typeof(T).GetElementType()!)!;
        var value = GetAny(L, i);
        if (value is T t) return t;
        if (value is null && !typeof(T).IsValueType) return default!;
        (value as IDisposable)?.Dispose();
        throw new InvalidCastException($"a {TypeName(L, i)} value is not a {typeof(T).Name}");
    }

    static object? GetArrayUntyped(IntPtr L, int i, Type element)
    {
        var values = GetArray<object>(L, i);
        if (values is null) return null;
        var result = Array.CreateInstance(element, values.Length);
        for (var k = 0; k < values.Length; k++)
            result.SetValue(values[k] is double d && element != typeof(object) ? System.Convert.ChangeType(d, element, System.Globalization.CultureInfo.InvariantCulture) : values[k], k);
        return result;
    }

    /// <summary>True for the types whose read cannot fail (numbers, booleans, vectors): a constant once the JIT specialises.</summary>
    internal static bool ReadsWithoutThrowing<T>() =>
        IsNumeric<T>() || typeof(T) == typeof(bool) || typeof(T) == typeof(Vector2) || typeof(T) == typeof(Vector3)
        || typeof(T) == typeof(Vector4) || typeof(T) == typeof(Quaternion) || typeof(T) == typeof(Color);

    static bool IsNumeric<T>() =>
        typeof(T) == typeof(double) || typeof(T) == typeof(float) || typeof(T) == typeof(int) || typeof(T) == typeof(uint)
        || typeof(T) == typeof(long) || typeof(T) == typeof(ulong) || typeof(T) == typeof(short) || typeof(T) == typeof(ushort)
        || typeof(T) == typeof(byte) || typeof(T) == typeof(sbyte) || typeof(T).IsEnum;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static TTo As<TFrom, TTo>(TFrom v) => Unsafe.As<TFrom, TTo>(ref v);

    static T EnumOf<T>(double d)
    {
        var n = (long)d;
        return Unsafe.SizeOf<T>() switch
        {
            1 => As<byte, T>((byte)n),
            2 => As<short, T>((short)n),
            4 => As<int, T>((int)n),
            _ => As<long, T>(n),
        };
    }

    static double EnumValue<T>(T v) => Unsafe.SizeOf<T>() switch
    {
        1 => As<T, byte>(v),
        2 => As<T, short>(v),
        4 => As<T, int>(v),
        _ => As<T, long>(v),
    };
}
