/*
 * Formats the resource module's log lines and sends them to the engine log, and to the module's
 * own file while that is open. The static entry points filter on LogLevel, then Write formats and
 * outputs. Awake opens the file in development builds; OnDestroy closes it.
 */
using System.Globalization;
using Engine;

namespace ZORizadizav;

public sealed partial class ResModule
{
    /// <summary>Mirror of every line written while it is open.</summary>
    LogFile? mLogFile;

    public static void LogDebug(string format, params object?[] args)
    {
        if (LogLevel <= eLogLevel.Debug) Write(LogType.Log, "[Debug] ", format, args);
    }

    public static void LogInfo(string format, params object?[] args)
    {
        if (LogLevel <= eLogLevel.Info) Write(LogType.Log, "[Info] ", format, args);
    }

    public static void LogWarn(string format, params object?[] args)
    {
        if (LogLevel <= eLogLevel.Warn) Write(LogType.Warning, "[Warn] ", format, args);
    }

    /// <summary>
    /// Has no level check, so errors are written at every LogLevel.
    /// </summary>
    public static void LogError(string format, params object?[] args) => Write(LogType.Error, "[Error] ", format, args);

    public static void LogRequest(string resType, string resPath, int resId)
    {
        if (LogLevel == eLogLevel.Debug) Write(LogType.Log, "", "[Request] {0}, {1}, resId={2}", [resType, resPath, resId]);
    }

    public static void LogLoadTime(bool isOk, string resType, string? resPath, float loadTime, int resId)
    {
        if (LogLevel == eLogLevel.Debug) Write(LogType.Log, "", "[Load] {0}, {1}, {2:F5}s, {3}, resId={4}", [isOk, resType, loadTime, resPath, resId]);
    }

    public static void LogDispose(string? resPath, int resId)
    {
        if (LogLevel == eLogLevel.Debug) Write(LogType.Log, "", "[Dispose] {0}, resId={1}", [resPath, resId]);
    }

    static void Write(LogType type, string prefix, string format, object?[] args)
    {
        string line;
        // Invariant culture keeps the decimal point: 0.0125 under F5 gives 0.01250. A format that
        // does not fit its arguments is written raw instead of throwing.
        try { line = prefix + string.Format(CultureInfo.InvariantCulture, format, args); }
        catch (FormatException) { line = prefix + format; }
        switch (type)
        {
            case LogType.Error: EngineLog.Error(line); break;
            case LogType.Warning: EngineLog.Warning(line); break;
            default: EngineLog.Log(line); break;
        }
        // Reads s_inst rather than Instance, so logging never creates the module. The line is
        // passed as an argument to keep its braces from being read as placeholders.
        if (s_inst && s_inst!.mLogFile != null) s_inst.mLogFile.Log("{0}", line);
    }
}
