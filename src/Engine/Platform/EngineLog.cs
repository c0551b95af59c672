using System.Diagnostics;

namespace Engine;

/// <summary>The engine's log: every message goes to the subscribers, on whatever thread logged it.</summary>
public static class EngineLog
{
    public delegate void Handler(string message, string stackTrace, LogType type);

    /// <summary>Called on the logging thread; subscribers must be thread-safe.</summary>
    public static event Handler? MessageLogged;

    /// <summary>Mirror to the console while nothing else takes the lines (hosts that take them turn it off).</summary>
    public static bool WriteToConsole { get; set; } = true;

    /// <summary>Stack traces for plain logs and warnings cost a walk of the stack; off unless asked.</summary>
    public static bool StackTraceForLogs { get; set; }

    static readonly object ConsoleLock = new();

    public static void Log(object? message) => Write(LogType.Log, message?.ToString() ?? "Null", null);
    public static void Warning(object? message) => Write(LogType.Warning, message?.ToString() ?? "Null", null);
    public static void Error(object? message) => Write(LogType.Error, message?.ToString() ?? "Null", null);

    public static void Assert(bool condition, object? message = null)
    {
        if (!condition) Write(LogType.Assert, message?.ToString() ?? "Assertion failed", null);
    }

    public static void Exception(Exception exception) =>
        Write(LogType.Exception, exception.GetType().Name + ": " + exception.Message, exception.StackTrace ?? "");

    static void Write(LogType type, string message, string? stackTrace)
    {
        stackTrace ??= type is LogType.Log or LogType.Warning && !StackTraceForLogs ? "" : new StackTrace(2, true).ToString();
        if (WriteToConsole)
        {
            lock (ConsoleLock)
            {
                var writer = type is LogType.Log ? Console.Out : Console.Error;
                writer.WriteLine(type is LogType.Log ? message : $"{type}: {message}");
            }
        }
        var handlers = MessageLogged;
        if (handlers == null) return;
        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            // A throwing subscriber must not silence the others or the caller.
            try { h(message, stackTrace, type); }
            catch (System.Exception e) { lock (ConsoleLock) Console.Error.WriteLine("log subscriber failed: " + e.Message); }
        }
    }
}
