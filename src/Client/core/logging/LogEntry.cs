using Engine;

namespace GameFramework;

/// <summary>One message as the main thread hands it over; the writer thread turns it into its line.</summary>
internal readonly record struct LogEntry(long UtcTicks, LogType Type, string Message, string StackTrace);
