using System.Globalization;
using Engine;
using Lua;

/// <summary>
/// The gateway from native code to script functions by dotted name ("Game.OnInitOK"). A call never passes a script
/// error to its caller: it is logged with the function's name and the script's traceback, and the caller goes on.
/// Without a script host, every call does nothing. The typed forms push their arguments without allocating. A missing
/// function is noted in the log; the hook forms are for functions a script may leave out, such as a panel table's, and
/// look them up without a note.
/// </summary>
public static class ScriptInterface
{
    /// <summary>A call without arguments; its failure is logged only when <paramref name="printError"/> is set.</summary>
    public static void Call(string funcName, bool printError) => Call0(funcName, printError, optional: false);

    public static void CallHook(string funcName, bool printError) => Call0(funcName, printError, optional: true);

    static void Call0(string funcName, bool printError, bool optional)
    {
        try { Find(funcName, optional)?.Call(); }
        catch (Exception e) { if (printError) Fail("call0: {0} ex: {1}", funcName, e); }
    }

    public static void CallHook<T1>(string funcName, T1 a1) => Send("call1: {0} ex: {1}", funcName, a1, optional: true);

    public static void CallHook<T1, T2>(string funcName, T1 a1, T2 a2) => Send("call2: {0} ex: {1}", funcName, a1, a2, optional: true);

    public static void Call<T1>(string funcName, T1 a1) => Send("call1: {0} ex: {1}", funcName, a1);

    public static void Call<T1, T2>(string funcName, T1 a1, T2 a2) => Send("call2: {0} ex: {1}", funcName, a1, a2);

    public static void Call<T1, T2, T3>(string funcName, T1 a1, T2 a2, T3 a3) => Send("call3: {0} ex: {1}", funcName, a1, a2, a3);

    public static void Call<T1, T2, T3, T4>(string funcName, T1 a1, T2 a2, T3 a3, T4 a4) => Send("call4: {0} ex: {1}", funcName, a1, a2, a3, a4);

    /// <summary>Each element of the array is one argument, in order.</summary>
    public static void LazyCall(string funcName, params object?[]? args) => LazyCallArray(funcName, args, optional: false);

    public static void LazyCallHook(string funcName, object?[]? args) => LazyCallArray(funcName, args, optional: true);

    static void LazyCallArray(string funcName, object?[]? args, bool optional)
    {
        try { Find(funcName, optional)?.LazyCall(args); }
        catch (Exception e) { Fail(LazyFailure, funcName, e); }
    }

    // Up to four arguments go typed, so a lazy call makes no array and boxes nothing.
    public static void LazyCall<T1>(string funcName, T1 a1) => Send(LazyFailure, funcName, a1);

    public static void LazyCall<T1, T2>(string funcName, T1 a1, T2 a2) => Send(LazyFailure, funcName, a1, a2);

    public static void LazyCall<T1, T2, T3>(string funcName, T1 a1, T2 a2, T3 a3) => Send(LazyFailure, funcName, a1, a2, a3);

    public static void LazyCall<T1, T2, T3, T4>(string funcName, T1 a1, T2 a2, T3 a3, T4 a4) => Send(LazyFailure, funcName, a1, a2, a3, a4);

    const string LazyFailure = "lazycall: {0} ex: {1}";

    static void Send<T1>(string failure, string funcName, T1 a1, bool optional = false)
    {
        try { Find(funcName, optional)?.Call(a1); }
        catch (Exception e) { Fail(failure, funcName, e); }
    }

    static void Send<T1, T2>(string failure, string funcName, T1 a1, T2 a2, bool optional = false)
    {
        try { Find(funcName, optional)?.Call(a1, a2); }
        catch (Exception e) { Fail(failure, funcName, e); }
    }

    static void Send<T1, T2, T3>(string failure, string funcName, T1 a1, T2 a2, T3 a3)
    {
        try { Find(funcName)?.Call(a1, a2, a3); }
        catch (Exception e) { Fail(failure, funcName, e); }
    }

    static void Send<T1, T2, T3, T4>(string failure, string funcName, T1 a1, T2 a2, T3 a3, T4 a4)
    {
        try { Find(funcName)?.Call(a1, a2, a3, a4); }
        catch (Exception e) { Fail(failure, funcName, e); }
    }

    /// <summary>The function's first result as R1; the default (null) when it is not reached or fails.</summary>
    public static R1? Invoke<R1>(string funcName)
    {
        try { return Find(funcName) is { } f ? f.Invoke<R1>() : default; }
        catch (Exception e) { Fail("Invoke0: {0} ex: {1}", funcName, e); }
        return default;
    }

    public static R1? Invoke<T1, R1>(string funcName, T1 a1)
    {
        try { return Find(funcName) is { } f ? f.Invoke<T1, R1>(a1) : default; }
        catch (Exception e) { Fail("Invoke1: {0} ex: {1}", funcName, e); }
        return default;
    }

    public static R1? Invoke<T1, T2, R1>(string funcName, T1 a1, T2 a2)
    {
        try { return Find(funcName) is { } f ? f.Invoke<T1, T2, R1>(a1, a2) : default; }
        catch (Exception e) { Fail("Invoke2: {0} ex: {1}", funcName, e); }
        return default;
    }

    public static R1? Invoke<T1, T2, T3, R1>(string funcName, T1 a1, T2 a2, T3 a3)
    {
        try { return Find(funcName) is { } f ? f.Invoke<T1, T2, T3, R1>(a1, a2, a3) : default; }
        catch (Exception e) { Fail("Invoke3: {0} ex: {1}", funcName, e); }
        return default;
    }

    /// <summary>The handle the host keeps for the gateway by name; the gateway never releases it, so the next call finds it again.</summary>
    static LuaFunction? Find(string funcName, bool optional = false)
    {
        var host = Core.Instance.LuaMgr;
        return host ? host!.GatewayFunc(funcName, optional) : null;
    }

    static void Fail(string format, string funcName, Exception e) =>
        EngineLog.Error(string.Format(CultureInfo.InvariantCulture, format, funcName, e));
}
