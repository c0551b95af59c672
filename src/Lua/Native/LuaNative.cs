/*
 * Binds the Lua C API to static function pointers and adds a few managed helpers for text, bytes
 * and stack indexes. The first use of a pointer initializes the class, which looks up every export
 * through F and thereby makes LuaCore load its library. The helpers build on those pointers:
 * pushes go through lua_pushlstring and reads through lua_tolstring, both with explicit lengths,
 * so zero bytes inside a string survive. lua_pcall alone is wrapped, to pass through ScriptHeap.
 */
using System.Runtime.CompilerServices;

namespace Lua.Native;

/// <summary>
/// The Lua 5.1 C API as function pointers into the loaded core. Calls marked SuppressGCTransition
/// neither allocate in the Lua heap nor run Lua code, so no finalizer can call back into .NET during them.
/// Only raw accessors are safe outside a protected call: nothing here may raise a Lua error through managed frames.
/// </summary>
public static unsafe class LuaNative
{
    /// <summary>
    /// Pseudo-indexes name places outside the stack. These values belong to the binary interface of
    /// Lua 5.1 and must match the loaded core.
    /// </summary>
    public const int LUA_REGISTRYINDEX = -10000;
    public const int LUA_GLOBALSINDEX = -10002;
    /// <summary>
    /// As the nresults of a call it keeps every result the function returns.
    /// </summary>
    public const int LUA_MULTRET = -1;
    /// <summary>
    /// lua_type returns LUA_TNONE for an index beyond the top, and LUA_TNIL for a slot that holds
    /// nil.
    /// </summary>
    public const int LUA_TNONE = -1, LUA_TNIL = 0, LUA_TBOOLEAN = 1, LUA_TLIGHTUSERDATA = 2, LUA_TNUMBER = 3,
        LUA_TSTRING = 4, LUA_TTABLE = 5, LUA_TFUNCTION = 6, LUA_TUSERDATA = 7, LUA_TTHREAD = 8;
    /// <summary>
    /// luaL_ref returns LUA_REFNIL for a nil value; LUA_NOREF is never a valid reference, and
    /// luaL_unref ignores both.
    /// </summary>
    public const int LUA_REFNIL = -1, LUA_NOREF = -2;

    /// <summary>
    /// Upvalues lie below the globals index: the first one is -10003.
    /// </summary>
    public static int UpvalueIndex(int i) => LUA_GLOBALSINDEX - i;

    /// <summary>
    /// Returns null if the state cannot be allocated.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl]<IntPtr> luaL_newstate = (delegate* unmanaged[Cdecl]<IntPtr>)F("luaL_newstate");
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, void> lua_close = (delegate* unmanaged[Cdecl]<IntPtr, void>)F("lua_close");
    /// <summary>
    /// The second argument receives the allocator's user pointer, which lua_setallocf takes back as
    /// its last one.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr*, IntPtr> lua_getallocf = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr*, IntPtr>)F("lua_getallocf");
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, void> lua_setallocf = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, void>)F("lua_setallocf");
    /// <summary>
    /// The heap size comes in two parts, whole kilobytes and the remaining bytes: 20 and 512 mean
    /// 20 * 1024 + 512 = 20992 bytes.
    /// </summary>
    public const int LUA_GCCOUNT = 3, LUA_GCCOUNTB = 4;
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int, int> lua_gc = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int>)F("lua_gc");
    /// <summary>
    /// Bits to be combined in the mask of lua_sethook; its last argument, the instruction count,
    /// matters only with LUA_MASKCOUNT.
    /// </summary>
    public const int LUA_MASKCALL = 1, LUA_MASKRET = 2, LUA_MASKCOUNT = 8;
    /// <summary>The one call that may come from another thread while a script runs, as a signal handler would make it.</summary>
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, int, int> lua_sethook = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, int, int>)F("lua_sethook");
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, void> luaL_openlibs = (delegate* unmanaged[Cdecl]<IntPtr, void>)F("luaL_openlibs");

    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int> lua_gettop = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int>)F("lua_gettop");
    /// <summary>
    /// A negative index counts from the top, so -2 pops one value and -3 pops two; growing the
    /// stack fills it with nil.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void> lua_settop = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void>)F("lua_settop");
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void> lua_pushvalue = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void>)F("lua_pushvalue");
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void> lua_remove = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void>)F("lua_remove");
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void> lua_insert = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void>)F("lua_insert");
    /// <summary>
    /// Returns 0 if the stack cannot grow. A C function starts with room for 20 values beyond its
    /// arguments, so deeper pushing has to ask first.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int> lua_checkstack = (delegate* unmanaged[Cdecl]<IntPtr, int, int>)F("lua_checkstack");

    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int> lua_type = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int>)F("lua_type");
    /// <summary>
    /// Converts numeric strings and returns 0 for anything else, so test lua_type where the
    /// difference matters.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, double> lua_tonumber = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, double>)F("lua_tonumber");
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int> lua_toboolean = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int>)F("lua_toboolean");
    /// <summary>Converts a number in place to a string: call it on strings only.</summary>
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int, nuint*, byte*> lua_tolstring = (delegate* unmanaged[Cdecl]<IntPtr, int, nuint*, byte*>)F("lua_tolstring");
    /// <summary>
    /// The length of a string or a border of a table, without __len. It can convert a number to a
    /// string and so allocate, hence the full GC transition.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int, nuint> lua_objlen = (delegate* unmanaged[Cdecl]<IntPtr, int, nuint>)F("lua_objlen");
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, IntPtr> lua_touserdata = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, IntPtr>)F("lua_touserdata");
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, IntPtr> lua_topointer = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, IntPtr>)F("lua_topointer");

    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, void> lua_pushnil = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, void>)F("lua_pushnil");
    /// <summary>
    /// Every number crosses as a double, so integers beyond 2^53 may be rounded.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, double, void> lua_pushnumber = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, double, void>)F("lua_pushnumber");
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void> lua_pushboolean = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void>)F("lua_pushboolean");
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, IntPtr, void> lua_pushlightuserdata = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, IntPtr, void>)F("lua_pushlightuserdata");
    /// <summary>
    /// Lua makes its own copy, so the buffer may be released after the call.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, nuint, void> lua_pushlstring = (delegate* unmanaged[Cdecl]<IntPtr, byte*, nuint, void>)F("lua_pushlstring");
    /// <summary>
    /// The last argument is the count of upvalues, which are popped from the stack.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, void> lua_pushcclosure = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, void>)F("lua_pushcclosure");

    /// <summary>
    /// The two numbers only reserve room, for list slots and for other keys; the table can still
    /// grow.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int, void> lua_createtable = (delegate* unmanaged[Cdecl]<IntPtr, int, int, void>)F("lua_createtable");
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, nuint, IntPtr> lua_newuserdata = (delegate* unmanaged[Cdecl]<IntPtr, nuint, IntPtr>)F("lua_newuserdata");
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int> lua_setmetatable = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int>)F("lua_setmetatable");
    /// <summary>
    /// Replaces the key on top with its value, without metamethods.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void> lua_rawget = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void>)F("lua_rawget");
    public static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int, void> lua_rawgeti = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int, void>)F("lua_rawgeti");
    /// <summary>
    /// Pops value and key. The table may have to grow and thus allocate, so unlike lua_rawget it is
    /// not marked SuppressGCTransition.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int, void> lua_rawset = (delegate* unmanaged[Cdecl]<IntPtr, int, void>)F("lua_rawset");
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int, void> lua_rawseti = (delegate* unmanaged[Cdecl]<IntPtr, int, int, void>)F("lua_rawseti");
    /// <summary>
    /// Pops a key and pushes the next pair, or returns 0 and pushes nothing. During the traversal
    /// existing fields may be changed or cleared, but no new key may be added.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int> lua_next = (delegate* unmanaged[Cdecl]<IntPtr, int, int>)F("lua_next");

    /// <summary>
    /// Private, so that calls from other classes have to take the wrapper below and with it
    /// ScriptHeap.
    /// </summary>
    static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int> pcall = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int>)F("lua_pcall");

    /// <summary>lua_pcall; while the script runs, its allocations are the ones the heap's limit applies to.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int lua_pcall(IntPtr L, int nargs, int nresults, int errfunc) => ScriptHeap.ProtectedCall(pcall, L, nargs, nresults, errfunc);
    /// <summary>
    /// Only an address, not a typed pointer: lua_error never returns but jumps to the enclosing
    /// protected call, which must not happen across managed frames.
    /// </summary>
    public static readonly IntPtr lua_error = F("lua_error");
    /// <summary>
    /// May run __concat metamethods, and so raise an error.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int, void> lua_concat = (delegate* unmanaged[Cdecl]<IntPtr, int, void>)F("lua_concat");
    /// <summary>
    /// Pops the top value, stores it in the table at the index and returns the integer key, which
    /// keeps the value alive until luaL_unref.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int> luaL_ref = (delegate* unmanaged[Cdecl]<IntPtr, int, int>)F("luaL_ref");
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int, int, void> luaL_unref = (delegate* unmanaged[Cdecl]<IntPtr, int, int, void>)F("luaL_unref");
    /// <summary>
    /// Compiles without running: 0 means the function is on top, any other result means an error
    /// message is there.
    /// </summary>
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, nuint, byte*, int> luaL_loadbuffer = (delegate* unmanaged[Cdecl]<IntPtr, byte*, nuint, byte*, int>)F("luaL_loadbuffer");
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int, void> luaL_where = (delegate* unmanaged[Cdecl]<IntPtr, int, void>)F("luaL_where");

    /// <summary>
    /// A missing export throws while the class initializes, so the whole binding fails at once and
    /// not at the first call of that function.
    /// </summary>
    static IntPtr F(string name) => LuaCore.Export(name);

    public static void lua_pushstring(IntPtr L, string? s)
    {
        // C# null becomes Lua nil and not an empty string, so one value is pushed either way.
        if (s is null) { lua_pushnil(L); return; }
        // Short texts go through the stack; long ones through a rented buffer.
        var max = System.Text.Encoding.UTF8.GetMaxByteCount(s.Length);
        // The bound is the worst case of three bytes for each char and one char extra: 169 chars
        // give 510 and use the stack, 170 give 513 and rent.
        if (max <= 512)
        {
            var buffer = stackalloc byte[max];
            var n = System.Text.Encoding.UTF8.GetBytes(s, new Span<byte>(buffer, max));
            lua_pushlstring(L, buffer, (nuint)n);
            return;
        }
        var rented = System.Buffers.ArrayPool<byte>.Shared.Rent(max);
        try
        {
            var n = System.Text.Encoding.UTF8.GetBytes(s, rented);
            // Only the first n bytes count; the rented array can be longer and hold old content.
            // It is pinned so that the collector cannot move it during the call.
            fixed (byte* p = rented) lua_pushlstring(L, p, (nuint)n);
        }
        finally { System.Buffers.ArrayPool<byte>.Shared.Return(rented); }
    }

    public static void lua_pushbytes(IntPtr L, ReadOnlySpan<byte> bytes)
    {
        // An empty span pins to a null pointer, passed with length 0.
        fixed (byte* p = bytes) lua_pushlstring(L, p, (nuint)bytes.Length);
    }

    /// <summary>The text of a string value (not a number: that would be converted in place).</summary>
    public static string? lua_tostring(IntPtr L, int index)
    {
        nuint len;
        var p = lua_tolstring(L, index, &len);
        // Bytes that are not valid UTF-8 turn into replacement characters, so binary data has to
        // be read with lua_tospan.
        return p == null ? null : System.Text.Encoding.UTF8.GetString(p, (int)len);
    }

    /// <summary>
    /// A view of Lua's own memory, not a copy: it holds only while the string is reachable from
    /// Lua, for instance on the stack. A value that is neither string nor number gives an empty
    /// span.
    /// </summary>
    public static ReadOnlySpan<byte> lua_tospan(IntPtr L, int index)
    {
        nuint len;
        var p = lua_tolstring(L, index, &len);
        return p == null ? default : new ReadOnlySpan<byte>(p, (int)len);
    }

    /// <summary>
    /// With five values on the stack -1 becomes 5 and -5 becomes 1. Positive indexes and
    /// pseudo-indexes come back unchanged, as they do not depend on the top.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int AbsIndex(IntPtr L, int index) =>
        index > 0 || index <= LUA_REGISTRYINDEX ? index : lua_gettop(L) + index + 1;

    /// <summary>
    /// Reads the message a failed load left on top and does not pop it. The type test keeps
    /// lua_tostring from converting a number in place.
    /// </summary>
    internal static string? LastLoadError(IntPtr L) => lua_type(L, -1) == LUA_TSTRING ? lua_tostring(L, -1) : "unknown error";
}
