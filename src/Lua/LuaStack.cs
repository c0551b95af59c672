using System.Runtime.CompilerServices;
using Engine;
using static Lua.Native.LuaNative;

namespace Lua;

/// <summary>
/// Reading and pushing values for bindings, generated or hand-written. A binding never raises a Lua error
/// itself: the error helpers push the message and return -1, which the native stub turns into the error.
/// </summary>
public static unsafe partial class LuaStack
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Top(IntPtr L) => lua_gettop(L);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsNumber(IntPtr L, int i) => lua_type(L, i) == LUA_TNUMBER;

    /// <summary>Booleans, and nil as false.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsBoolean(IntPtr L, int i) => lua_type(L, i) is LUA_TBOOLEAN or LUA_TNIL;

    /// <summary>Strings, numbers (as their text) and nil (as null).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsString(IntPtr L, int i) => lua_type(L, i) is LUA_TSTRING or LUA_TNUMBER or LUA_TNIL;

    /// <summary>Byte strings and nil (as null): a number's text is no byte string, and would arrive as nothing.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsBytes(IntPtr L, int i) => lua_type(L, i) is LUA_TSTRING or LUA_TNIL;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsTable(IntPtr L, int i) => lua_type(L, i) == LUA_TTABLE;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsTableOrNil(IntPtr L, int i) => lua_type(L, i) is LUA_TTABLE or LUA_TNIL;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsFunctionOrNil(IntPtr L, int i) => lua_type(L, i) is LUA_TFUNCTION or LUA_TNIL;

    /// <summary>Nil, or one of our userdata holding a T.</summary>
    public static bool IsObject<T>(IntPtr L, int i) where T : class =>
        LuaState.Current.ObjectAt(L, i) is T || lua_type(L, i) == LUA_TNIL;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double GetNumber(IntPtr L, int i) => lua_tonumber(L, i);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool GetBoolean(IntPtr L, int i) => lua_toboolean(L, i) != 0;

    public static string? GetString(IntPtr L, int i) => lua_type(L, i) switch
    {
        LUA_TSTRING => lua_tostring(L, i),
        LUA_TNUMBER => NumberText(lua_tonumber(L, i)),
        _ => null,
    };

    /// <summary>A Lua string as its bytes; nil as null.</summary>
    public static byte[]? GetBytes(IntPtr L, int i) => lua_type(L, i) == LUA_TSTRING ? lua_tospan(L, i).ToArray() : null;

    public static T? GetObject<T>(IntPtr L, int i) where T : class => LuaState.Current.ObjectAt(L, i) as T;

    /// <summary>A new handle the receiver owns, or null for nil.</summary>
    public static LuaFunction? GetFunction(IntPtr L, int i) =>
        lua_type(L, i) == LUA_TFUNCTION ? (LuaFunction)LuaState.Current.NewHandle(L, i)! : null;

    public static LuaTable? GetTable(IntPtr L, int i) =>
        lua_type(L, i) == LUA_TTABLE ? (LuaTable)LuaState.Current.NewHandle(L, i)! : null;

    /// <summary>A delegate that calls the script function; null for nil. It remembers its function (see <see cref="ScriptDelegates"/>).</summary>
    public static D? GetDelegate<D>(IntPtr L, int i, Func<LuaFunction, D> make) where D : Delegate =>
        GetFunction(L, i) is { } f ? ScriptDelegates.Made(make(f), f) : null;

    /// <summary>The instance a method runs on; null when it is missing, of another type or destroyed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T? Self<T>(IntPtr L) where T : class =>
        // One call into the core, as for any object (see LuaState.ObjectAt). Inlined into each binding, where T is
        // known, so telling the object's type needs no lookup.
        SelfOf<T>((int*)lua_touserdata(L, 1));

    /// <summary>The instance a userdata block holds; null for none, another type or a destroyed one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T? SelfOf<T>(int* block) where T : class
    {
        var o = block == null ? null : LuaState.Current.ObjectOfUserdata(block) as T;
        return o is EngineObject { IsDestroyed: true } ? null : o;
    }

    /// <summary>Lua's own number format (%.14g), so integers print without a decimal point.</summary>
    internal static string NumberText(double d) =>
        d == Math.Floor(d) && Math.Abs(d) < 1e15 ? ((long)d).ToString(System.Globalization.CultureInfo.InvariantCulture)
            : d.ToString("G14", System.Globalization.CultureInfo.InvariantCulture);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushNumber(IntPtr L, double v) => lua_pushnumber(L, v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushBoolean(IntPtr L, bool v) => lua_pushboolean(L, v ? 1 : 0);

    public static void PushString(IntPtr L, string? v) => lua_pushstring(L, v);

    public static void PushBytes(IntPtr L, byte[]? v)
    {
        if (v is null) lua_pushnil(L);
        else lua_pushbytes(L, v);
    }

    public static void PushObject(IntPtr L, object? o) => LuaState.Current.PushObject(L, o);

    /// <summary>Pushes the value a handle holds (or nil).</summary>
    public static void PushHandle(IntPtr L, LuaHandle? h)
    {
        if (h is null) lua_pushnil(L);
        else h.Push(L);
    }
}
