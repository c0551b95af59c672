using Lua.Native;

namespace Lua;

/// <summary>A script table held by C#. Reads and writes are raw: no metamethod runs.</summary>
public sealed unsafe class LuaTable : LuaHandle
{
    internal LuaTable(LuaState state, int reference) : base(state, reference) { }

    public object? this[string key]
    {
        get => Get<object>(key);
        set => Set(key, value);
    }

    public object? this[int index]
    {
        get => Get<object>(index);
        set => Set(index, value);
    }

    public T? Get<T>(string key)
    {
        var L = State.MainThread;
        Push(L);
        LuaNative.lua_pushstring(L, key);
        LuaNative.lua_rawget(L, -2);
        try { return LuaStack.Get<T>(L, -1); }
        finally { LuaNative.lua_settop(L, -3); }
    }

    public T? Get<T>(int index)
    {
        var L = State.MainThread;
        Push(L);
        LuaNative.lua_rawgeti(L, -1, index);
        try { return LuaStack.Get<T>(L, -1); }
        finally { LuaNative.lua_settop(L, -3); }
    }

    public void Set(string key, object? value)
    {
        var L = State.MainThread;
        Push(L);
        LuaNative.lua_pushstring(L, key);
        LuaStack.PushAny(L, value);
        LuaNative.lua_rawset(L, -3);
        LuaNative.lua_settop(L, -2);
    }

    public void Set(int index, object? value)
    {
        var L = State.MainThread;
        Push(L);
        LuaStack.PushAny(L, value);
        LuaNative.lua_rawseti(L, -2, index);
        LuaNative.lua_settop(L, -2);
    }

    /// <summary>The length operator without metamethods (the array part's border).</summary>
    public int Length
    {
        get
        {
            var L = State.MainThread;
            Push(L);
            var n = (int)LuaNative.lua_objlen(L, -1);
            LuaNative.lua_settop(L, -2);
            return n;
        }
    }

    /// <summary>
    /// The entries whose key and value are both text or numbers, as text (numbers as Lua prints them), keys in ordinal
    /// order since a table keeps none; the other entries are left out.
    /// </summary>
    public List<KeyValuePair<string, string>> StringPairs()
    {
        var L = State.MainThread;
        Push(L);
        var table = LuaNative.lua_gettop(L);
        var pairs = new List<KeyValuePair<string, string>>();
        LuaNative.lua_pushnil(L);
        while (LuaNative.lua_next(L, table) != 0)
        {
            if (LuaStack.GetString(L, -2) is { } key && LuaStack.GetString(L, -1) is { } value) pairs.Add(new(key, value));
            LuaNative.lua_settop(L, -2);
        }
        LuaNative.lua_settop(L, -2);
        pairs.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return pairs;
    }

    /// <summary>The function under the key, or null when there is none.</summary>
    public LuaFunction? GetFunction(string key) => Get<LuaFunction>(key);
}
