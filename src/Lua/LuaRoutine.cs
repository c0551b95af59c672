/*
 * Runs a Lua coroutine as an engine routine. MoveNext calls the script's step function, which
 * returns a kind and a value, and turns them into the wait object left in Current. A coroutineRef
 * of zero means the routine is over; finishing, errors and Stop lead to End, which releases the
 * references and makes the state forget this object.
 */
using System.Collections;
using Engine;
using static Lua.Native.LuaNative;

namespace Lua;

/// <summary>
/// One script coroutine as an engine routine: each step resumes it, and what it yielded becomes the
/// engine wait (seconds, real seconds, frames, a condition, an async operation, or the next frame).
/// </summary>
internal sealed unsafe class LuaRoutine : IEnumerator
{
    /// <summary>
    /// The step function's first result; these numbers must agree with the ones the script side
    /// returns.
    /// </summary>
    const int Failed = -1, Finished = 0, Seconds = 1, RealSeconds = 2, Frames = 3, Until = 4, Async = 5, NextFrame = 6;

    readonly LuaState state;
    int coroutineRef;
    Routine? engineRoutine;
    LuaFunction? condition;
    string? conditionError;

    public LuaRoutine(LuaState state, IntPtr key, int coroutineRef)
    {
        this.state = state;
        Key = key;
        this.coroutineRef = coroutineRef;
    }

    public IntPtr Key { get; }

    public object? Current { get; private set; }

    public void Attach(Routine routine)
    {
        engineRoutine = routine;
        // The routine may have stopped running before it was attached; End does nothing if it
        // already ran.
        if (!routine.IsRunning) End();
    }

    public bool MoveNext()
    {
        if (coroutineRef == 0 || state.IsDisposed) return false;
        ReleaseCondition();
        // Holds stored this error and answered true, so that the engine would step again and the
        // routine could end here.
        if (conditionError != null)
        {
            EngineLog.Error("[Routine] " + conditionError);
            End();
            return false;
        }
        var L = state.MainThread;
        var err = state.PushErrorHandler(L);
        lua_rawgeti(L, LUA_REGISTRYINDEX, state.StepRoutineRef);
        lua_rawgeti(L, LUA_REGISTRYINDEX, coroutineRef);
        try
        {
            state.Call(L, err, 1, 2);
            // The call replaces function and argument with two results just above the handler:
            // with err at 5, kind is at 6 and its value at 7.
            var kind = (int)lua_tonumber(L, err + 1);
            var wait = kind switch
            {
                Seconds => new WaitSeconds((float)lua_tonumber(L, err + 2)),
                RealSeconds => new WaitRealSeconds((float)lua_tonumber(L, err + 2)),
                Frames => new WaitFrames((int)lua_tonumber(L, err + 2)),
                Until => WaitFor(LuaStack.GetFunction(L, err + 2)),
                Async => state.ObjectAt(L, err + 2) as AsyncOperation ?? Fail("Routine.WaitAsync needs an async operation"),
                NextFrame => null,
                Failed => Fail(LuaStack.GetString(L, err + 2)),
                _ => null,
            };
            if (kind is Failed or Finished)
            {
                End();
                return false;
            }
            Current = wait;
            return true;
        }
        catch (LuaException e)
        {
            EngineLog.Error("[Routine] " + e);
            End();
            return false;
        }
        finally { lua_settop(L, err - 1); }
    }

    object? WaitFor(LuaFunction? f)
    {
        if (f is null) return Fail("Routine.WaitUntil needs a function");
        condition = f;
        return new WaitUntil(Holds);
    }

    // The engine asks once per frame; a failing condition ends the routine at its next step.
    bool Holds()
    {
        if (condition is null) return true;
        try { return condition.Invoke<bool>(); }
        catch (Exception e)
        {
            conditionError = e.ToString();
            return true;
        }
    }

    /// <summary>
    /// Returns null to fit the wait switch. After a bad wait value MoveNext still returns true, and
    /// the next step stops on the zero coroutineRef.
    /// </summary>
    object? Fail(string? message)
    {
        EngineLog.Error("[Routine] " + message);
        End();
        return null;
    }

    public void Stop()
    {
        engineRoutine?.Stop();
        End();
    }

    void End()
    {
        ReleaseCondition();
        // Makes a repeated End harmless, so the registry reference is freed only once.
        if (coroutineRef == 0) return;
        if (!state.IsDisposed) luaL_unref(state.MainThread, LUA_REGISTRYINDEX, coroutineRef);
        coroutineRef = 0;
        state.Forget(this);
    }

    void ReleaseCondition()
    {
        condition?.Dispose();
        condition = null;
    }

    public void Reset() => throw new NotSupportedException();
}
