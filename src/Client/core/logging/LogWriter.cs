using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;

namespace GameFramework;

/// <summary>
/// The log writer thread's work, one pass at a time, on whatever clock drives it:
/// the stall watch over the main thread, then a batch of queued lines to the file and the UDP mirror.
/// </summary>
internal sealed class LogWriter
{
    /// <summary>Lines taken out of the queue and written with one flush.</summary>
    internal const int LinesPerBatch = 4096;

    static readonly string[] TypeNames = ["Error", "Assert", "Warning", "Log", "Exception"];
    static readonly UTF8Encoding Utf8 = new(false);
    static readonly byte[] NewLine = Utf8.GetBytes(Environment.NewLine);

    readonly LogQueue queue;
    readonly string path;
    readonly Core core;
    readonly Func<double> clock;
    readonly double stallSeconds;
    readonly string udpIp;
    readonly int udpPort;
    readonly LogEntry[] batch = new LogEntry[LinesPerBatch];

    FileStream? file;
    UdpClient? udp;
    volatile bool discarding;
    int watchFrame;
    double watchStart;
    char[] line = new char[512];
    byte[] output = new byte[1 << 18];
    int outputLength;
    long timeSecond = long.MinValue;
    readonly char[] timeText = new char[40];
    int timeLength;

    /// <param name="udpIp">Empty: no mirror.</param>
    internal LogWriter(LogQueue queue, string path, Core core, Func<double> clock,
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

    /// <summary>
    /// Opens the mirror and the file (emptying it), and starts the first watch window. False when the file cannot be
    /// created: the writer ends for this run, mirror and watch included, and producers stop queuing lines.
    /// </summary>
    internal bool Open()
    {
        if (udpIp.Length > 0) udp = OpenMirror();
        try { file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite, 1, FileOptions.SequentialScan); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Error($"[LogManager.ThreadProc] cannot create the log file {path}: {e.Message}");
            discarding = true;
            return false;
        }
        discarding = false;
        watchFrame = core.FrameCounter;
        watchStart = clock();
        return true;
    }

    /// <summary>One pass: the stall check, then one batch and one flush. True when lines are still waiting.</summary>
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
        try { file?.Dispose(); }
        catch (IOException) { }
        file = null;
        udp?.Dispose();
        udp = null;
    }

    void WriteBatch()
    {
        var n = queue.Take(batch);
        for (var i = 0; i < n; i++)
        {
            var length = Format(batch[i]);
            if (file != null || udp != null) Encode(length);
        }
        Array.Clear(batch, 0, n);
        if (n > 0) WriteOut();
        ReportDropped();
    }

    /// <summary>Once the batch made room: the count of the lines that found the queue full, as one line of its own.</summary>
    void ReportDropped()
    {
        var dropped = queue.TakeDropped();
        if (dropped > 0) EngineLog.Error($"[LogManager.ThreadProc] {dropped.ToString(CultureInfo.InvariantCulture)} lines dropped");
    }

    /// <summary>The line in UTF-8 into the output, with its line break; the mirror sends it alone.</summary>
    void Encode(int length)
    {
        var needed = Utf8.GetMaxByteCount(length) + NewLine.Length;
        if (outputLength + needed > output.Length)
        {
            WriteToFile();
            if (needed > output.Length) output = new byte[Math.Max(needed, output.Length * 2)];
        }
        var count = Utf8.GetBytes(line, 0, length, output, outputLength);
        if (udp != null) Mirror(output.AsSpan(outputLength, count));
        outputLength += count;
        NewLine.CopyTo(output, outputLength);
        outputLength += NewLine.Length;
    }

    void WriteOut()
    {
        WriteToFile();
        if (file == null) return;
        try { file.Flush(); }
        catch (IOException e) { LoseFile(e); }
    }

    void WriteToFile()
    {
        var length = outputLength;
        outputLength = 0;
        if (file == null || length == 0) return;
        try { file.Write(output, 0, length); }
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

    void Mirror(ReadOnlySpan<byte> datagram)
    {
        // Nobody acknowledges datagrams; a receiver that is gone must cost nothing.
        try { udp!.Send(datagram); }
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
        at += FormatTime(entry.UtcTicks, line.AsSpan(at));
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

    /// <summary>
    /// The local time in the round-trip form (2018-03-20T14:05:09.1234567+08:00). The text of the whole second, with
    /// its offset, is worked out once per second; each line then writes only its seven digits of the fraction.
    /// </summary>
    int FormatTime(long utcTicks, Span<char> into)
    {
        const int FractionAt = 20, FractionDigits = 7;
        var second = utcTicks / TimeSpan.TicksPerSecond;
        if (second != timeSecond)
        {
            var utc = new DateTime(second * TimeSpan.TicksPerSecond, DateTimeKind.Utc);
            var offset = TimeZoneInfo.Local.GetUtcOffset(utc);
            new DateTimeOffset(utc.Ticks + offset.Ticks, offset).TryFormat(timeText, out timeLength, "o", CultureInfo.InvariantCulture);
            timeSecond = second;
        }
        timeText.AsSpan(0, timeLength).CopyTo(into);
        var fraction = utcTicks - second * TimeSpan.TicksPerSecond;
        for (var i = FractionAt + FractionDigits - 1; i >= FractionAt; i--, fraction /= 10) into[i] = (char)('0' + fraction % 10);
        return timeLength;
    }

    int Append(int at, string text)
    {
        text.CopyTo(0, line, at, text.Length);
        return at + text.Length;
    }
}
