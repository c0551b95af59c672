using System.Text;
using static Lua.Native.LuaNative;

namespace Lua;

// Error returns for bindings: each pushes the message (with the calling script's position) and returns -1.
public static unsafe partial class LuaStack
{
    /// <summary>A C# exception as the Lua error; a nested script error keeps its own position.</summary>
    public static int Raise(IntPtr L, Exception e) =>
        e is LuaException le ? Fail(L, le.Message, withPosition: false) : Fail(L, e.Message, withPosition: true);

    public static int Error(IntPtr L, string message) => Fail(L, message, withPosition: true);

    /// <summary>No form of the member takes these arguments; the message says whether the count or the types were wrong.</summary>
    public static int NoOverload(IntPtr L, string member, int first, bool countMatched)
    {
        var n = Math.Max(0, lua_gettop(L) - first + 1);
        if (!countMatched) return Error(L, $"[{member}] no form takes {n} argument{(n == 1 ? "" : "s")}");
        return Error(L, $"[{member}] no form takes ({ArgumentTypes(L, first)})");
    }

    public static int BadSelf(IntPtr L, string member)
    {
        var o = LuaState.Current.ObjectAt(L, 1);
        return Error(L, o is Engine.EngineObject { IsDestroyed: true }
            ? $"[{member}] the object was destroyed"
            : $"[{member}] needs its object first: call it with ':'");
    }

    public static int BadValue(IntPtr L, string member, int index) =>
        Error(L, $"[{member}] cannot take a {TypeName(L, index)} value");

    static string ArgumentTypes(IntPtr L, int first)
    {
        var text = new StringBuilder();
        for (var i = first; i <= lua_gettop(L); i++)
        {
            if (text.Length > 0) text.Append(", ");
            text.Append(TypeName(L, i));
        }
        return text.ToString();
    }

    internal static string TypeName(IntPtr L, int index) => lua_type(L, index) switch
    {
        LUA_TNIL => "nil",
        LUA_TBOOLEAN => "boolean",
        LUA_TLIGHTUSERDATA => "lightuserdata",
        LUA_TNUMBER => "number",
        LUA_TSTRING => "string",
        LUA_TTABLE => "table",
        LUA_TFUNCTION => "function",
        LUA_TUSERDATA => LuaState.Current.ObjectAt(L, index)?.GetType().Name ?? "userdata",
        LUA_TTHREAD => "thread",
        _ => "no value",
    };

    static int Fail(IntPtr L, string message, bool withPosition)
    {
        if (withPosition) luaL_where(L, 1);
        lua_pushstring(L, message);
        if (withPosition) lua_concat(L, 2);
        return -1;
    }
}
