using System.Collections.Concurrent;
using System.Text;
using Engine;
using Lua.Native;
using ScriptBinding;

namespace Lua;

/// <summary>
/// The Lua VM: standard libraries, the Debian C modules and "pb", our base scripts, registered classes,
/// handles and the per-frame entries. One VM lives at a time in a process; everything runs on the thread that made it.
/// </summary>
public sealed unsafe partial class LuaState : IDisposable
{
    static LuaState? current;

    readonly ConcurrentQueue<int> releaseQueue = new();
    readonly int ownerThread = Environment.CurrentManagedThreadId;
    IntPtr L;
    int nativesRef, errorHandlerRef, updateRef, lateUpdateRef, fixedUpdateRef, stepRoutineRef;
    int handleCount;

    public LuaState()
    {
        if (current != null) throw new InvalidOperationException("[LuaState] one VM at a time: dispose the running one first");
        L = LuaNative.luaL_newstate();
        if (L == IntPtr.Zero) throw new InvalidOperationException("[LuaState] the core could not create a state");
        ScriptHeap.Install(L, DefaultMemoryLimit);
        current = this;
        Classes = new ClassRegistry(this);
        LuaNative.luaL_openlibs(L);
        InitObjects();
        InitNatives();
        OpenModules();
        RunBaseScripts();
        ScriptBindings.Register(this);
    }

    /// <summary>The VM whose callbacks run now; callbacks only run while it lives.</summary>
    internal static LuaState Current => current!;

    internal static bool HasCurrent => current != null;

    /// <summary>The main thread's lua_State; C# calls into the VM on its stack.</summary>
    public IntPtr MainThread => L != IntPtr.Zero ? L : throw new ObjectDisposedException(nameof(LuaState));

    public bool IsDisposed => L == IntPtr.Zero;

    public LuaCoreKind Core => LuaCore.Kind;

    public ClassRegistry Classes { get; }

    /// <summary>How many registry references the handles given out hold now: made and not yet released (a finalized one counts until the next Collect).</summary>
    public int HandleCount => handleCount;

    internal EventHandlerCache EventHandlers { get; } = new();

    /// <summary>Runs a chunk; the name appears in error positions and tracebacks. Returns the chunk's results.</summary>
    public object?[] DoString(string code, string chunkName = "chunk") => DoBuffer(Encoding.UTF8.GetBytes(code), chunkName);

    public object?[] DoBuffer(ReadOnlySpan<byte> bytes, string chunkName)
    {
        var L = MainThread;
        var err = PushErrorHandler(L);
        Load(L, bytes, chunkName, err);
        return CallForResults(L, err);
    }

    /// <summary>Runs a script read through the process's script loader.</summary>
    public object?[] DoFile(string fileName)
    {
        var bytes = LuaFileUtils.instance.ReadFile(fileName)
            ?? throw new LuaException(LuaFileUtils.instance.FindFileError(fileName));
        return DoBuffer(bytes, ScriptChunkName(fileName));
    }

    /// <summary>require(name) as a script would call it.</summary>
    public object? Require(string moduleName)
    {
        var L = MainThread;
        var err = PushErrorHandler(L);
        LuaNative.lua_pushstring(L, "require");
        LuaNative.lua_rawget(L, LuaNative.LUA_GLOBALSINDEX);
        LuaNative.lua_pushstring(L, moduleName);
        Call(L, err, 1, 1);
        try { return LuaStack.GetAny(L, -1); }
        finally { LuaNative.lua_settop(L, err - 1); }
    }

    /// <summary>
    /// The function at a dotted name ("Game.OnInitOK"): tables walked from the globals, the last field read raw.
    /// Each call makes a new handle that the caller owns and disposes, so releasing one never touches another.
    /// A miss is noted in the log unless <paramref name="noteMiss"/> is false: a hook a script may leave out is no fault.
    /// </summary>
    public LuaFunction? GetFunction(string dottedName, bool noteMiss = true)
    {
        var L = MainThread;
        var top = LuaNative.lua_gettop(L);
        try
        {
            if (PushPath(L, dottedName) && LuaNative.lua_type(L, -1) == LuaNative.LUA_TFUNCTION) return (LuaFunction)NewHandle(L, -1)!;
            if (noteMiss) EngineLog.Log($"[LuaState.GetFunction] {dottedName} is not a function");
            return null;
        }
        finally { LuaNative.lua_settop(L, top); }
    }

    /// <summary>The table at a dotted name, as a new handle the caller disposes; null when there is none.</summary>
    public LuaTable? GetTable(string dottedName)
    {
        var L = MainThread;
        var top = LuaNative.lua_gettop(L);
        try { return PushPath(L, dottedName) ? NewHandle(L, -1) as LuaTable : null; }
        finally { LuaNative.lua_settop(L, top); }
    }

    /// <summary>A global by dotted name, read raw.</summary>
    public T? GetGlobal<T>(string dottedName)
    {
        var L = MainThread;
        var top = LuaNative.lua_gettop(L);
        try { return PushPath(L, dottedName) ? LuaStack.Get<T>(L, -1) : default; }
        finally { LuaNative.lua_settop(L, top); }
    }

    public void SetGlobal(string name, object? value)
    {
        var L = MainThread;
        LuaNative.lua_pushstring(L, name);
        LuaStack.PushAny(L, value);
        LuaNative.lua_rawset(L, LuaNative.LUA_GLOBALSINDEX);
    }

    /// <summary>The update entry: dispatches "UpdateBeat" with the two accumulated times.</summary>
    public void Update(float deltaTime, float unscaledDeltaTime) => CallEntry(updateRef, deltaTime, unscaledDeltaTime, 2);

    public void LateUpdate() => CallEntry(lateUpdateRef, 0, 0, 0);

    public void FixedUpdate(float fixedDeltaTime) => CallEntry(fixedUpdateRef, fixedDeltaTime, 0, 1);

    void CallEntry(int reference, float a, float b, int nargs)
    {
        var L = MainThread;
        var err = HandlerForCall(L, nargs);
        LuaNative.lua_rawgeti(L, LuaNative.LUA_REGISTRYINDEX, reference);
        if (nargs > 0) LuaNative.lua_pushnumber(L, a);
        if (nargs > 1) LuaNative.lua_pushnumber(L, b);
        Finish(L, err, nargs, 0);
    }

    /// <summary>Releases the references whose handles were finalized since the last call.</summary>
    public void Collect()
    {
        if (IsDisposed) return;
        while (releaseQueue.TryDequeue(out var r))
        {
            LuaNative.luaL_unref(L, LuaNative.LUA_REGISTRYINDEX, r);
            handleCount--;
        }
    }

    /// <summary>A full collection, run protected: a script finalizer may raise.</summary>
    public void FullCollect()
    {
        Collect();
        DoString("collectgarbage('collect')", "=collect");
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        StopRoutines();
        // lua_close runs every userdata finalizer, which frees the object slots.
        lock (interruptGate)
        {
            ScriptHeap.Uninstall(L);
            LuaNative.lua_close(L);
            L = IntPtr.Zero;
        }
        ClearObjects();
        if (current == this) current = null;
    }

    internal void Unreference(int reference)
    {
        if (Environment.CurrentManagedThreadId != ownerThread) QueueRelease(reference);
        else if (!IsDisposed)
        {
            LuaNative.luaL_unref(L, LuaNative.LUA_REGISTRYINDEX, reference);
            handleCount--;
        }
    }

    internal void QueueRelease(int reference)
    {
        if (!IsDisposed) releaseQueue.Enqueue(reference);
    }

    /// <summary>A handle of the right kind for the value at the index (function, table), or the plain value.</summary>
    internal object? NewHandle(IntPtr L, int index)
    {
        var type = LuaNative.lua_type(L, index);
        if (type is not (LuaNative.LUA_TFUNCTION or LuaNative.LUA_TTABLE)) return LuaStack.GetAny(L, index);
        var identity = LuaNative.lua_topointer(L, index);
        LuaNative.lua_pushvalue(L, index);
        var r = LuaNative.luaL_ref(L, LuaNative.LUA_REGISTRYINDEX);
        handleCount++;
        return type == LuaNative.LUA_TFUNCTION ? new LuaFunction(this, r, identity) : new LuaTable(this, r);
    }

    /// <summary>Pushes the value at a dotted path; false (with nothing usable pushed) when a step is not a table.</summary>
    static bool PushPath(IntPtr L, string dottedName)
    {
        LuaNative.lua_pushvalue(L, LuaNative.LUA_GLOBALSINDEX);
        foreach (var part in dottedName.Split('.'))
        {
            if (LuaNative.lua_type(L, -1) != LuaNative.LUA_TTABLE) return false;
            LuaNative.lua_pushstring(L, part);
            LuaNative.lua_rawget(L, -2);
            LuaNative.lua_remove(L, -2);
        }
        return LuaNative.lua_type(L, -1) != LuaNative.LUA_TNIL;
    }
}
