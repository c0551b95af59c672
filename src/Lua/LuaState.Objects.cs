using System.Runtime.CompilerServices;
using Lua.Native;

namespace Lua;

// C# objects as userdata. Each object has one userdata while Lua holds it, so == and table keys work;
// the userdata holds a slot number and a check word, and the slot holds the object.
public sealed unsafe partial class LuaState
{
    const int UserdataSize = 8;

    static readonly int CheckKey = Random.Shared.Next() | 1;

    object?[] slots = new object?[256];
    readonly Stack<int> freeSlots = new();
    readonly Dictionary<object, int> slotOf = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Type, int> metatableOf = new();
    int nextSlot = 1, userdataByIdRef, plainMetatableRef;

    void InitObjects()
    {
        // Slot number -> userdata, weak in its values: the userdata lives as long as Lua holds it.
        LuaNative.lua_createtable(L, 0, 0);
        LuaNative.lua_createtable(L, 0, 1);
        LuaNative.lua_pushstring(L, "__mode");
        LuaNative.lua_pushstring(L, "v");
        LuaNative.lua_rawset(L, -3);
        LuaNative.lua_setmetatable(L, -2);
        userdataByIdRef = LuaNative.luaL_ref(L, LuaNative.LUA_REGISTRYINDEX);
        plainMetatableRef = Classes.CreatePlainMetatable();
    }

    void ClearObjects()
    {
        Array.Clear(slots);
        slotOf.Clear();
        freeSlots.Clear();
        metatableOf.Clear();
    }

    /// <summary>Pushes the object's userdata, the same one each time while Lua holds it; null pushes nil.</summary>
    internal void PushObject(IntPtr L, object? o)
    {
        if (o is null) { LuaNative.lua_pushnil(L); return; }
        LuaNative.lua_rawgeti(L, LuaNative.LUA_REGISTRYINDEX, userdataByIdRef);
        if (slotOf.TryGetValue(o, out var known))
        {
            LuaNative.lua_rawgeti(L, -1, known);
            if (LuaNative.lua_type(L, -1) == LuaNative.LUA_TUSERDATA)
            {
                LuaNative.lua_remove(L, -2);
                return;
            }
            // Collected by Lua but not finalized yet: the old slot frees itself; this push gets a new one.
            LuaNative.lua_settop(L, -2);
        }
        var slot = TakeSlot(o);
        var block = (int*)LuaNative.lua_newuserdata(L, UserdataSize);
        block[0] = slot;
        block[1] = slot ^ CheckKey;
        LuaNative.lua_rawgeti(L, LuaNative.LUA_REGISTRYINDEX, MetatableFor(o.GetType()));
        LuaNative.lua_setmetatable(L, -2);
        LuaNative.lua_pushvalue(L, -1);
        LuaNative.lua_rawseti(L, -3, slot);
        LuaNative.lua_remove(L, -2);
    }

    /// <summary>
    /// The object behind one of our userdata at the index; null for anything else. One call into the core: the block
    /// is null for every value but userdata, and a light userdata (cjson.null, a null pointer, or an upvalue id, which
    /// points into the VM) fails the check word as any foreign block does.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal object? ObjectAt(IntPtr L, int index)
    {
        var block = (int*)LuaNative.lua_touserdata(L, index);
        return block == null ? null : ObjectOfUserdata(block);
    }

    /// <summary>For userdata known to be ours (the VM passes it to our own metamethods).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal object? ObjectOfUserdata(int* block)
    {
        var slot = block[0];
        return (slot ^ CheckKey) == block[1] && (uint)slot < (uint)slots.Length ? slots[slot] : null;
    }

    int TakeSlot(object o)
    {
        var slot = freeSlots.Count > 0 ? freeSlots.Pop() : nextSlot++;
        if (slot >= slots.Length) Array.Resize(ref slots, slots.Length * 2);
        slots[slot] = o;
        slotOf[o] = slot;
        return slot;
    }

    /// <summary>Called from the userdata finalizer.</summary>
    internal void ReleaseSlot(int* block)
    {
        var slot = block[0];
        if ((slot ^ CheckKey) != block[1] || (uint)slot >= (uint)slots.Length || slots[slot] is not { } o) return;
        slots[slot] = null;
        if (slotOf.TryGetValue(o, out var s) && s == slot) slotOf.Remove(o);
        freeSlots.Push(slot);
    }

    /// <summary>How many C# objects Lua holds now.</summary>
    public int ObjectCount => slotOf.Count;

    /// <summary>The registered class nearest the runtime type, else the plain metatable.</summary>
    int MetatableFor(Type type)
    {
        if (metatableOf.TryGetValue(type, out var r)) return r;
        r = plainMetatableRef;
        for (var t = type; t != null; t = t.BaseType)
            if (Classes.MetatableOf(t) is int found) { r = found; break; }
        metatableOf[type] = r;
        return r;
    }

    /// <summary>A class registered after objects of a derived type were pushed must be found again.</summary>
    internal void ForgetMetatables() => metatableOf.Clear();
}
