using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;

namespace GameFramework;

/// <summary>
/// The log writer thread's work, one pass at a time, so that tests can pump it on their own clock:
/// the stall watch over the main thread, then the queued lines to the file and the UDP mirror.
/// </summary>
internal sealed class LogWriter
{
    internal const int MaxLinesPerPass = 101;

    static readonly string[] TypeNames = ["Error", "Assert", "Warning", "Log", "Exception"];
    static readonly UTF8Encoding Utf8 = new(false);

    readonly ConcurrentQueue<LogEntry> queue;
    readonly string path;
    readonly Core core;
    readonly Func<double> clock;
    readonly double stallSeconds;
    readonly string udpIp;
    readonly int udpPort;

    StreamWriter? file;
    UdpClient? udp;
    volatile bool discarding;
    int watchFrame;
    double watchStart;
    char[] line = new char[512];
    byte[] datagram = new byte[1024];

    /// <param name="udpIp">Empty: no mirror.</param>
    internal LogWriter(ConcurrentQueue<LogEntry> queue, string path, Core core, Func<double> clock,
        double stallSeconds, string udpIp, int udpPort)
    {
        this.queue = queue;
        this.path = path;
        this.core = core;
        this.clock = clock;
        this.stallSeconds = stallSeconds;
        this.udpIp = udpIp;
        this.udpPort = udpPort;
    }

    /// <summary>True once neither a file nor a mirror takes lines: producers stop queuing them.</summary>
    internal bool Discarding => discarding;

    internal bool MirrorsOverUdp => udp != null;

    /// <summary>Opens the mirror and the file (emptying it), and starts the first watch window.</summary>
    internal void Open()
    {
        if (udpIp.Length > 0) udp = OpenMirror();
        try
        {
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
            file = new StreamWriter(stream, Utf8, 1 << 16) { AutoFlush = false };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Error($"[LogManager.ThreadProc] cannot create the log file {path}: {e.Message}");
        }
        discarding = file == null && udp == null;
        watchFrame = core.FrameCounter;
        watchStart = clock();
    }

    /// <summary>One pass: the stall check, then at most 101 lines and one flush. True when lines are still waiting.</summary>
    internal bool Pass()
    {
        var now = clock();
        if (now - watchStart > stallSeconds)
        {
            var frame = core.FrameCounter;
            if (frame == watchFrame && core.IsFocus)
                EngineLog.Error("[LogManager.ThreadProc] Main Thread May Be Locked 15S! " + watchFrame.ToString(CultureInfo.InvariantCulture));
            watchFrame = frame;
            watchStart = now;
        }
        if (discarding)
        {
            queue.Clear();
            return false;
        }
        WriteBatch();
        return !queue.IsEmpty;
    }

    /// <summary>Writes every line still queued, then closes the file and the mirror.</summary>
    internal void Close()
    {
        if (!discarding)
            while (!queue.IsEmpty) WriteBatch();
        file?.Dispose();
        file = null;
        udp?.Dispose();
        udp = null;
    }

    void WriteBatch()
    {
        var written = 0;
        while (written < MaxLinesPerPass && queue.TryDequeue(out var entry))
        {
            var length = Format(entry);
            if (file != null) WriteToFile(length);
            if (udp != null) Mirror(length);
            written++;
        }
        if (written > 0 && file != null) Flush();
    }

    void WriteToFile(int length)
    {
        try
        {
            file!.Write(line, 0, length);
            file.WriteLine();
        }
        catch (IOException e) { LoseFile(e); }
    }

    void Flush()
    {
        try { file!.Flush(); }
        catch (IOException e) { LoseFile(e); }
    }

    /// <summary>A full or vanished disk ends the file for this run; the mirror and the watch go on.</summary>
    void LoseFile(IOException e)
    {
        EngineLog.Error($"[LogManager.ThreadProc] writing {path} failed, the log file ends here: {e.Message}");
        try { file?.Dispose(); }
        catch (IOException) { }
        file = null;
        discarding = udp == null;
    }

    void Mirror(int length)
    {
        var needed = Utf8.GetMaxByteCount(length);
        if (datagram.Length < needed) datagram = new byte[needed];
        var count = Utf8.GetBytes(line, 0, length, datagram, 0);
        // Nobody acknowledges datagrams; a receiver that is gone must cost nothing.
        try { udp!.Send(datagram, count); }
        catch (SocketException) { }
    }

    UdpClient? OpenMirror()
    {
        if (!IPAddress.TryParse(udpIp, out var address) || udpPort is < 1 or > IPEndPoint.MaxPort)
        {
            EngineLog.Error($"[LogManager.ThreadProc] invalid UDP log address {udpIp}:{udpPort}, lines are not mirrored");
            return null;
        }
        try
        {
            var client = new UdpClient(address.AddressFamily);
            client.Connect(address, udpPort);
            return client;
        }
        catch (SocketException e)
        {
            EngineLog.Error($"[LogManager.ThreadProc] cannot open the UDP log mirror to {udpIp}:{udpPort}: {e.Message}");
            return null;
        }
    }

    /// <summary>"[time][type]:message", with " -[stack]:trace" when there is a trace, into <see cref="line"/>.</summary>
    int Format(in LogEntry entry)
    {
        var type = (uint)entry.Type < TypeNames.Length ? TypeNames[(int)entry.Type] : entry.Type.ToString();
        var needed = 48 + type.Length + entry.Message.Length + entry.StackTrace.Length + 12;
        if (line.Length < needed) line = new char[Math.Max(needed, line.Length * 2)];
        var at = 0;
        line[at++] = '[';
        var local = new DateTime(entry.UtcTicks, DateTimeKind.Utc).ToLocalTime();
        local.TryFormat(line.AsSpan(at), out var timeLength, "o", CultureInfo.InvariantCulture);
        at += timeLength;
        at = Append(at, "][");
        at = Append(at, type);
        at = Append(at, "]:");
        at = Append(at, entry.Message);
        if (entry.StackTrace.Length > 0)
        {
            at = Append(at, " -[stack]:");
            at = Append(at, entry.StackTrace);
        }
        return at;
    }

    int Append(int at, string text)
    {
        text.CopyTo(0, line, at, text.Length);
        return at + text.Length;
    }
}
