using Engine;

namespace GameFramework;

/// <summary>
/// The lines logged from the start of the process until the log manager takes them over, each with its own time, so
/// that the log file begins with what the launch said before the file existed. A cap keeps a process that never starts
/// a log manager from growing; what it drops is counted.
/// </summary>
internal static class EarlyLogLines
{
    internal const int Capacity = 10_000;

    static readonly object Gate = new();
    static List<LogEntry>? lines;
    static long dropped;

    /// <summary>Keeps every line from now on, as at the start of a process; lines kept before are let go.</summary>
    internal static void Start()
    {
        lock (Gate)
        {
            if (lines == null) EngineLog.MessageLogged += Keep;
            lines = new List<LogEntry>();
            dropped = 0;
        }
    }

    /// <summary>Stops keeping lines and hands over those kept, oldest first, with how many the cap dropped; nothing once taken.</summary>
    internal static List<LogEntry> Take(out long droppedLines)
    {
        lock (Gate)
        {
            var taken = lines ?? new List<LogEntry>();
            if (lines != null) EngineLog.MessageLogged -= Keep;
            droppedLines = dropped;
            lines = null;
            dropped = 0;
            return taken;
        }
    }

    // The engine log calls from any thread.
    static void Keep(string message, string stackTrace, LogType type)
    {
        lock (Gate)
        {
            if (lines == null) return;
            if (lines.Count < Capacity) lines.Add(new LogEntry(DateTime.UtcNow.Ticks, type, message, stackTrace ?? ""));
            else dropped++;
        }
    }
}
