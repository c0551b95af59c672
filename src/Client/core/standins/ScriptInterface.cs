using System.Globalization;
using Engine;

/// <summary>
/// Stand-in for the gateway to named script functions until the script host comes: there is no VM,
/// so every call reaches nothing and says so in one log line with its arguments.
/// </summary>
public static class ScriptInterface
{
    public static void Call(string funcName, bool printError) => NotReached(funcName);

    public static void Call<T1>(string funcName, T1 a1) => NotReached(funcName, a1);

    public static void Call<T1, T2>(string funcName, T1 a1, T2 a2) => NotReached(funcName, a1, a2);

    static void NotReached(string funcName, params object?[] args) =>
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "[ScriptInterface.Call] {0}({1}): no script host yet",
            funcName, string.Join(", ", args.Select(a => Convert.ToString(a, CultureInfo.InvariantCulture)))));
}
