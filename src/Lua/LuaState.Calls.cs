using System.Runtime.CompilerServices;
using System.Text;
using Lua.Native;

namespace Lua;

// Protected calls from C#: the error handler sits below the function, so the message arrives with its traceback.
public sealed unsafe partial class LuaState
{
    /// <summary>Pushes the error handler; returns its index, which the caller restores the stack below.</summary>
    internal int PushErrorHandler(IntPtr L)
    {
        PushErrorHandlerOnly(L);
        return LuaNative.lua_gettop(L);
    }

    /// <summary>For callers that name the handler relative to the top.</summary>
    internal void PushErrorHandlerOnly(IntPtr L) => LuaNative.lua_rawgeti(L, LuaNative.LUA_REGISTRYINDEX, errorHandlerRef);

    /// <summary>Where the error handler stays once the base scripts have set it: the bottom of the main stack.</summary>
    const int HomeHandler = 1;
    bool handlerAtHome;

    /// <summary>Puts the handler the base scripts set at the bottom of the main stack, for calls from C# to name there.</summary>
    void KeepHandlerAtHome()
    {
        PushErrorHandlerOnly(L);
        LuaNative.lua_insert(L, HomeHandler);
        handlerAtHome = true;
    }

    /// <summary>
    /// The handler for a call from C# whose results are read from the top, before its function and nargs arguments
    /// are pushed. While no script runs on the main stack the one kept at its bottom serves and nothing is pushed; a
    /// callback's frame starts above the bottom (its index 1 is its own first argument), so inside one a copy is
    /// pushed below the function, named relative to the top.
    /// </summary>
    internal int HandlerForCall(IntPtr L, int nargs)
    {
        if (callDepth == 0 && handlerAtHome) return HomeHandler;
        PushErrorHandlerOnly(L);
        return -(nargs + 2);
    }

    /// <summary>Whether the handler a call names is the one kept at home, which stays when the call is cleared away.</summary>
    bool AtHome(int err) => err == HomeHandler && handlerAtHome;

    /// <summary>Drops the top n values, and below them the handler when the call pushed one.</summary>
    internal void DropCall(IntPtr L, int err, int n) => LuaNative.lua_settop(L, -(n + (AtHome(err) ? 0 : 1)) - 1);

    int callDepth;

    /// <summary>The error a call into the VM raises once native code and scripts nest too deep.</summary>
    public const string NativeReentryOverflow = "stack overflow (native re-entry)";

    /// <summary>
    /// Transitions between native code and scripts that may nest at once, as PUC Lua's C-call limit: a script that
    /// calls itself through a native callback gets a catchable error here instead of overflowing the native stack.
    /// </summary>
    public static int MaxNativeDepth { get; set; } = 200;

    /// <summary>
    /// True while a call from C# into the VM has not returned: the code asking was itself reached from a script.
    /// Whatever would pull the VM from under that script (disposing it, starting another) must wait or refuse.
    /// </summary>
    public bool IsRunning => callDepth > 0;

    /// <summary>
    /// Calls the function above the handler (err counts from the bottom or, negative, from the top); on error
    /// restores the stack below the handler and throws. Inlined into each caller, so a call from C# sets up one
    /// native frame; the failures are kept apart.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Call(IntPtr L, int err, int nargs, int nresults)
    {
        // A nested entry sits on the script-to-native transition that reached it, so each level counts two.
        // Only nested entries can run out of stack this way: the outermost one skips the stack probe.
        if (callDepth > 0 && (callDepth * 2 + 1 > MaxNativeDepth || !RuntimeHelpers.TryEnsureSufficientExecutionStack()))
            RefuseNesting(L, err);
        // lua_pcall returns every error as a status, so nothing can skip the decrement.
        callDepth++;
        var status = LuaNative.lua_pcall(L, nargs, nresults, err);
        callDepth--;
        if (status != 0) Fail(L, err);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void RefuseNesting(IntPtr L, int err)
    {
        LuaNative.lua_settop(L, err - 1);
        throw new LuaException(NativeReentryOverflow);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    void Fail(IntPtr L, int err)
    {
        var text = LuaNative.lua_type(L, -1) == LuaNative.LUA_TSTRING ? LuaNative.lua_tostring(L, -1) : "error object is not a string";
        // The message replaced the function and its arguments, right above the handler.
        DropCall(L, err, 1);
        throw LuaException.FromHandlerText(text);
    }

    /// <summary>Calls and drops the results and the handler.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Finish(IntPtr L, int err, int nargs, int nresults)
    {
        Call(L, err, nargs, nresults);
        DropCall(L, err, nresults);
    }

    object?[] CallForResults(IntPtr L, int err)
    {
        Call(L, err, 0, LuaNative.LUA_MULTRET);
        var n = LuaNative.lua_gettop(L) - err;
        var results = n == 0 ? Array.Empty<object?>() : new object?[n];
        try
        {
            for (var i = 0; i < n; i++) results[i] = NewHandle(L, err + 1 + i);
        }
        finally { LuaNative.lua_settop(L, err - 1); }
        return results;
    }

    /// <summary>Compiles a chunk above the handler; a syntax error throws with the stack restored.</summary>
    internal void Load(IntPtr L, ReadOnlySpan<byte> bytes, string chunkName, int err)
    {
        var name = ChunkName(chunkName);
        int status;
        fixed (byte* code = bytes)
        fixed (byte* n = name)
            status = LuaNative.luaL_loadbuffer(L, code, (nuint)bytes.Length, n);
        if (status == 0) return;
        var message = LuaNative.LastLoadError(L);
        LuaNative.lua_settop(L, err - 1);
        throw new LuaException(message ?? "syntax error");
    }

    /// <summary>"@name" so positions read "name:line:" and tracebacks name the script.</summary>
    internal static byte[] ChunkName(string chunkName)
    {
        var text = chunkName.StartsWith('@') || chunkName.StartsWith('=') ? chunkName : "@" + chunkName;
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        return bytes;
    }
}
