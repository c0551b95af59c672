using Lua.Native;
using static Lua.Native.LuaNative;

namespace Lua;

/// <summary>
/// Builds the script face of registered classes: a class table at the namespace path (static methods,
/// nested enums, New and call; constants and static properties behind its metatable, so an assignment to a
/// read-only one is refused instead of shadowing it), and for classes with instances a metatable whose member
/// tables include every registered base class's members and the statics (an instance answers for its class, as
/// the class table answers for instance methods), so a lookup never walks the chain.
/// </summary>
public sealed unsafe partial class ClassRegistry
{
    sealed record Entry(ClassBinding Binding, int ClassTable, int Members, int Getters, int Setters, int Constants, int StaticGetters, int StaticSetters, int Metatable);

    readonly LuaState state;
    readonly Dictionary<Type, Entry> entries = new();
    readonly Dictionary<IntPtr, Type> typeOfClassTable = new();

    internal ClassRegistry(LuaState state) => this.state = state;

    /// <summary>Registers classes, base classes first whatever the order given.</summary>
    public void Register(IEnumerable<ClassBinding> bindings)
    {
        foreach (var b in bindings.OrderBy(b => Depth(b.Type)))
        {
            if (entries.ContainsKey(b.Type)) continue;
            RegisterOne(b);
        }
        state.ForgetMetatables();
    }

    public bool IsRegistered(Type type) => entries.ContainsKey(type);

    /// <summary>The registered type with that script name ("Ns.Class"), for typeof("Ns.Class").</summary>
    public Type? FindType(string fullName) => entries.Values.FirstOrDefault(e => e.Binding.FullName == fullName)?.Binding.Type;

    internal int? MetatableOf(Type type) => entries.TryGetValue(type, out var e) && e.Metatable != 0 ? e.Metatable : null;

    internal Type? TypeOfClassTable(IntPtr table) => typeOfClassTable.GetValueOrDefault(table);

    static int Depth(Type t)
    {
        var d = 0;
        for (var b = t.BaseType; b != null; b = b.BaseType) d++;
        return d;
    }

    Entry? NearestBase(Type type)
    {
        for (var t = type.BaseType; t != null; t = t.BaseType)
            if (entries.TryGetValue(t, out var e)) return e;
        return null;
    }

    void RegisterOne(ClassBinding b)
    {
        var L = state.MainThread;
        var top = lua_gettop(L);
        var baseEntry = NearestBase(b.Type);
        PushClassTable(L, b.FullName);
        var table = lua_gettop(L);
        typeOfClassTable[lua_topointer(L, table)] = b.Type;

        int members = 0, getters = 0, setters = 0, metatable = 0;
        if (b.HasInstances)
        {
            NewTableFrom(L, baseEntry?.Members);
            foreach (var (name, fn) in b.Methods) SetFunction(L, name, fn);
            members = Keep(L);
            NewTableFrom(L, baseEntry?.Getters);
            foreach (var (name, get, _) in b.Properties) if (get != 0) SetFunction(L, name, get);
            getters = Keep(L);
            NewTableFrom(L, baseEntry?.Setters);
            foreach (var (name, _, set) in b.Properties) if (set != 0) SetFunction(L, name, set);
            setters = Keep(L);
            metatable = BuildMetatable(L, b, table, members, getters, setters);
        }

        foreach (var (name, fn) in b.StaticMethods) SetFunctionAt(L, table, name, fn);
        foreach (var (name, fn) in b.Methods) if (!HasRaw(L, table, name)) SetFunctionAt(L, table, name, fn);
        if (b.FromNew != 0) SetFunctionAt(L, table, "New", b.FromNew);
        if (b.Type.IsEnum)
        {
            lua_pushstring(L, "IntToEnum");
            state.PushNative(L, "IntToEnum");
            lua_rawset(L, table);
        }
        if (baseEntry != null) CopyMissing(L, baseEntry.ClassTable, table);

        NewTableFrom(L, baseEntry?.Constants);
        foreach (var (name, value) in b.Constants)
        {
            lua_pushstring(L, name);
            LuaStack.PushAny(L, value);
            lua_rawset(L, -3);
        }
        var constants = Keep(L);
        NewTableFrom(L, baseEntry?.StaticGetters);
        foreach (var (name, get, _) in b.StaticProperties) if (get != 0) SetFunction(L, name, get);
        var staticGetters = Keep(L);
        NewTableFrom(L, baseEntry?.StaticSetters);
        foreach (var (name, _, set) in b.StaticProperties) if (set != 0) SetFunction(L, name, set);
        var staticSetters = Keep(L);
        SetClassMetatable(L, b, table, constants, staticGetters, staticSetters);
        if (b.HasInstances) ShareStatics(L, table, members, getters, setters, constants, staticGetters, staticSetters);

        if (b.GlobalAlias)
        {
            lua_pushstring(L, b.Name);
            lua_rawget(L, LUA_GLOBALSINDEX);
            var free = lua_type(L, -1) == LUA_TNIL;
            lua_settop(L, -2);
            if (free)
            {
                lua_pushstring(L, b.Name);
                lua_pushvalue(L, table);
                lua_rawset(L, LUA_GLOBALSINDEX);
            }
        }
        lua_pushvalue(L, table);
        var classRef = luaL_ref(L, LUA_REGISTRYINDEX);
        entries[b.Type] = new Entry(b, classRef, members, getters, setters, constants, staticGetters, staticSetters, metatable);
        lua_settop(L, top);
    }

    int BuildMetatable(IntPtr L, ClassBinding b, int table, int members, int getters, int setters)
    {
        lua_createtable(L, 0, 8);
        SetMade(L, "__index", "InstanceIndex", null, members, getters);
        SetMade(L, "__newindex", "InstanceNewIndex", b.FullName, setters, getters);
        SetCommonMetamethods(L);
        // getmetatable(obj) gives the class table, so scripts never reach the raw metamethods.
        lua_pushstring(L, "__metatable");
        lua_pushvalue(L, table);
        lua_rawset(L, -3);
        return Keep(L);
    }

    /// <summary>For objects of types nothing registered: identity, equality and tostring, no members.</summary>
    internal int CreatePlainMetatable()
    {
        var L = state.MainThread;
        lua_createtable(L, 0, 4);
        SetCommonMetamethods(L);
        lua_pushstring(L, "__metatable");
        lua_pushboolean(L, 0);
        lua_rawset(L, -3);
        return Keep(L);
    }

    static void SetCommonMetamethods(IntPtr L)
    {
        SetFunction(L, "__gc", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&FinalizeUserdata);
        SetFunction(L, "__eq", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&ObjectsEqual);
        SetFunction(L, "__tostring", (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&ObjectText);
    }

    void SetClassMetatable(IntPtr L, ClassBinding b, int table, int constants, int staticGetters, int staticSetters)
    {
        lua_createtable(L, 0, 3);
        if (b.Type.IsEnum)
        {
            // An enum has values only: a plain table lookup, which LuaJIT follows without a call.
            lua_pushstring(L, "__index");
            lua_rawgeti(L, LUA_REGISTRYINDEX, constants);
            lua_rawset(L, -3);
        }
        else SetMade(L, "__index", "StaticIndex", null, constants, staticGetters);
        SetMade(L, "__newindex", "StaticNewIndex", b.FullName, staticSetters, constants, staticGetters);
        if (b.FromCall != 0) SetFunction(L, "__call", b.FromCall);
        lua_setmetatable(L, table);
    }

    /// <summary>Gets or makes the table at a dotted path from the globals, leaving it on the stack.</summary>
    static void PushClassTable(IntPtr L, string path)
    {
        lua_pushvalue(L, LUA_GLOBALSINDEX);
        foreach (var part in path.Split('.'))
        {
            lua_pushstring(L, part);
            lua_rawget(L, -2);
            if (lua_type(L, -1) != LUA_TTABLE)
            {
                lua_settop(L, -2);
                lua_createtable(L, 0, 4);
                lua_pushstring(L, part);
                lua_pushvalue(L, -2);
                lua_rawset(L, -4);
            }
            lua_remove(L, -2);
        }
    }

    /// <summary>A new table on the stack holding a copy of the referenced one (when given).</summary>
    static void NewTableFrom(IntPtr L, int? source)
    {
        lua_createtable(L, 0, 8);
        if (source is int s) CopyMissing(L, s, lua_gettop(L));
    }

    /// <summary>Copies the source table's entries that the target lacks; New stays the class's own.</summary>
    static void CopyMissing(IntPtr L, int sourceRef, int target)
    {
        lua_rawgeti(L, LUA_REGISTRYINDEX, sourceRef);
        var source = lua_gettop(L);
        lua_pushnil(L);
        while (lua_next(L, source) != 0)
        {
            var skip = lua_type(L, -2) == LUA_TSTRING && LuaNative.lua_tostring(L, -2) == "New";
            lua_pushvalue(L, -2);
            lua_rawget(L, target);
            skip |= lua_type(L, -1) != LUA_TNIL;
            lua_settop(L, -2);
            if (!skip)
            {
                lua_pushvalue(L, -2);
                lua_pushvalue(L, -2);
                lua_rawset(L, target);
            }
            lua_settop(L, -2);
        }
        lua_settop(L, -2);
    }

    static bool HasRaw(IntPtr L, int table, string name)
    {
        lua_pushstring(L, name);
        lua_rawget(L, table);
        var has = lua_type(L, -1) != LUA_TNIL;
        lua_settop(L, -2);
        return has;
    }

    static void SetFunction(IntPtr L, string name, IntPtr fn) => SetFunctionAt(L, lua_gettop(L), name, fn);

    static void SetFunctionAt(IntPtr L, int table, string name, IntPtr fn)
    {
        lua_pushstring(L, name);
        lua_pushcclosure(L, Trampoline.For((delegate* unmanaged[Cdecl]<IntPtr, int>)fn), 0);
        lua_rawset(L, table);
    }

    /// <summary>Sets a field of the table on top to what a base-script factory makes from the name (when given) and the tables.</summary>
    void SetMade(IntPtr L, string field, string factory, string? name, params int[] tables)
    {
        var table = lua_gettop(L);
        lua_pushstring(L, field);
        var err = state.PushErrorHandler(L);
        state.PushNative(L, factory);
        if (name != null) lua_pushstring(L, name);
        foreach (var t in tables) lua_rawgeti(L, LUA_REGISTRYINDEX, t);
        state.Call(L, err, tables.Length + (name != null ? 1 : 0), 1);
        lua_remove(L, err);
        lua_rawset(L, table);
    }

    /// <summary>Lets the class's statics answer through its instances too (the base script's ShareStatics).</summary>
    void ShareStatics(IntPtr L, int table, params int[] tables)
    {
        var err = state.PushErrorHandler(L);
        state.PushNative(L, "ShareStatics");
        lua_pushvalue(L, table);
        foreach (var t in tables) lua_rawgeti(L, LUA_REGISTRYINDEX, t);
        state.Call(L, err, tables.Length + 1, 0);
        lua_remove(L, err);
    }

    /// <summary>Pops the top value into a registry reference.</summary>
    static int Keep(IntPtr L) => luaL_ref(L, LUA_REGISTRYINDEX);
}
