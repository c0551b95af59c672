using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine;
using static Lua.Native.LuaNative;

namespace Lua;

// Script routines run on the engine's routine scheduler, hosted by one component (the script host).
public sealed unsafe partial class LuaState
{
    readonly Dictionary<IntPtr, LuaRoutine> routines = new();

    /// <summary>The component whose routines carry the scripts' Routine.Start; without one, starting fails.</summary>
    public Component? RoutineDriver { get; set; }

    internal int StepRoutineRef => stepRoutineRef;

    internal void Forget(LuaRoutine routine) => routines.Remove(routine.Key);

    void StopRoutines()
    {
        foreach (var r in routines.Values.ToList()) r.Stop();
        routines.Clear();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int StartRoutine(IntPtr L)
    {
        try
        {
            var state = Current;
            if (lua_type(L, 1) != LUA_TTHREAD) return LuaStack.Error(L, "[Routine.Start] needs a coroutine");
            var driver = state.RoutineDriver;
            if (driver is null || driver.IsDestroyed) return LuaStack.Error(L, "[Routine.Start] no component drives script routines");
            var key = lua_topointer(L, 1);
            lua_pushvalue(L, 1);
            var routine = new LuaRoutine(state, key, luaL_ref(L, LUA_REGISTRYINDEX));
            state.routines[key] = routine;
            // The engine runs the first step at once, up to the routine's first wait.
            routine.Attach(driver.StartRoutine(routine));
            return 0;
        }
        catch (Exception e) { return LuaStack.Raise(L, e); }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static int StopRoutine(IntPtr L)
    {
        try
        {
            if (lua_type(L, 1) == LUA_TTHREAD && Current.routines.TryGetValue(lua_topointer(L, 1), out var routine)) routine.Stop();
            return 0;
        }
        catch (Exception e) { return LuaStack.Raise(L, e); }
    }
}
