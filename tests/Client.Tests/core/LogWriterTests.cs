/*
 * Drives LogWriter by hand: a test fills a LogQueue, calls Pass for one round of writing, then
 * reads back the log file, the errors kept by the ClientWorld or a UDP socket. Open comes before
 * the first Pass, and Close ends the run. Time for the frame watch comes from the now field, so a
 * 15 second window passes by assignment instead of waiting.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;
using GameFramework;

namespace Client.Tests;

/// <summary>The writer's passes, pumped by hand on a clock the test moves.</summary>
public sealed class LogWriterTests : IDisposable
{
    readonly ClientWorld world = new();
    /// <summary>
    /// Tests that need another bound assign a new queue before calling Writer, which reads this
    /// field only at that moment.
    /// </summary>
    LogQueue queue = new(1024, TimeSpan.Zero, () => { });
    readonly Core core = Core.Instance;
    double now;

    public void Dispose() => world.Dispose();

    string LogPath => Path.Combine(world.Folder, "game_test.log");

    LogWriter Writer(string? path = null, string udpIp = "", int udpPort = 0) =>
        new(queue, path ?? LogPath, core, () => now, 15, udpIp, udpPort);

    /// <summary>
    /// Returns whether the line was accepted. With mayWait false a full queue refuses at once;
    /// waiting for room would depend on a Pass that this same thread has yet to make.
    /// </summary>
    bool Queue(string message, LogType type = LogType.Log, string stack = "") =>
        queue.Add(new LogEntry(DateTime.UtcNow.Ticks, type, message, stack), mayWait: false);

    string[] FileLines()
    {
        // The writer may still hold the file open for writing, so this reader has to share write
        // access, which File.ReadAllText does not.
        using var stream = new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void Lines_carry_the_local_time_the_type_and_a_stack_part_only_when_there_is_a_stack()
    {
        var writer = Writer();
        writer.Open();
        var before = DateTimeOffset.Now;
        Queue("plain");
        Queue("boom", LogType.Exception, "at A\nat B");
        writer.Pass();
        writer.Close();

        var text = File.ReadAllText(LogPath);
        Assert.Matches(@"^\[\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{7}[+-]\d\d:\d\d\]\[Log\]:plain\n\[[^\]]+\]\[Exception\]:boom -\[stack\]:at A\nat B\n$", text);
        var stamp = DateTimeOffset.Parse(text[1..text.IndexOf(']')]);
        // The entry carries UTC ticks, so the local offset can only come from the writer's own
        // conversion.
        Assert.Equal(before.Offset, stamp.Offset);
        Assert.InRange(stamp, before.AddSeconds(-1), DateTimeOffset.Now.AddSeconds(1));
    }

    [Fact]
    public void A_backlog_is_written_whole_and_in_order_one_batch_a_pass()
    {
        queue = new LogQueue(3 * LogWriter.LinesPerBatch, TimeSpan.Zero, () => { });
        var writer = Writer();
        writer.Open();
        // Two full batches and ten lines, still below the queue's bound of three batches, so
        // nothing is dropped.
        var total = LogWriter.LinesPerBatch * 2 + 10;
        for (var i = 0; i < total; i++) Queue("line " + i);

        Assert.True(writer.Pass());
        Assert.Equal(LogWriter.LinesPerBatch, FileLines().Length);
        Assert.True(writer.Pass());
        // The second pass left ten lines and returned true; this one writes them and returns false
        // because the backlog is gone.
        Assert.False(writer.Pass());
        var lines = FileLines();
        Assert.Equal(total, lines.Length);
        Assert.All(lines, (l, i) => Assert.EndsWith("][Log]:line " + i, l));
    }

    [Fact]
    public void A_flood_beyond_the_bound_keeps_every_accepted_line_and_reports_the_dropped_count_once_room_comes_back()
    {
        queue = new LogQueue(8, TimeSpan.Zero, () => { });
        var writer = Writer();
        writer.Open();
        var accepted = Enumerable.Range(0, 20).Where(i => Queue("flood " + i)).ToArray();
        Assert.Equal(Enumerable.Range(0, 8), accepted);
        Assert.Empty(world.Errors());

        writer.Pass();
        Assert.Equal(["[LogManager.ThreadProc] 12 lines dropped"], world.Errors());
        // Room again: the next lines are taken, and the count starts over.
        for (var i = 20; i < 25; i++) Assert.True(Queue("flood " + i));
        // No pass follows the five new lines, so Close itself has to write what is still queued.
        writer.Close();

        var lines = FileLines();
        // The first "]:" ends the type part, as the time's bracket is followed by "[". What
        // remains is the message, such as "flood 0".
        Assert.Equal(accepted.Concat(Enumerable.Range(20, 5)).Select(i => "flood " + i), lines.Select(l => l[(l.IndexOf("]:", StringComparison.Ordinal) + 2)..]));
        Assert.Single(world.Errors());
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void A_main_thread_that_stops_counting_frames_is_reported_every_window_only_while_focused(bool focused, int reports)
    {
        var writer = Writer();
        writer.Open();
        core.OnApplicationFocus(focused);
        now = 15;
        writer.Pass();
        core.Update();
        now = 15.5;
        writer.Pass();
        Assert.Empty(world.Errors());

        // The frame count last moved before the pass at 15.5, so 31 is 15.5 s later and gives the
        // first report. The next comes at 46.6, another 15.6 s on. Without focus neither pass
        // reports.
        now = 31;
        writer.Pass();
        now = 46.6;
        writer.Pass();
        Assert.Equal(reports, world.Errors().Count(e => e == "[LogManager.ThreadProc] Main Thread May Be Locked 15S! 1"));
        Assert.Equal(reports, world.Errors().Count);
    }

    /// <summary>
    /// One text that is no IP address, then ports on either side of the valid 1 to 65535.
    /// </summary>
    [Theory]
    [InlineData("not-an-address", 9999)]
    [InlineData("127.0.0.1", 0)]
    [InlineData("127.0.0.1", 70000)]
    public void A_bad_mirror_address_is_reported_once_and_the_file_is_still_written(string ip, int port)
    {
        var writer = Writer(udpIp: ip, udpPort: port);
        writer.Open();
        Queue("first");
        writer.Pass();
        Queue("second");
        writer.Pass();

        Assert.False(writer.MirrorsOverUdp);
        Assert.Equal([$"[LogManager.ThreadProc] invalid UDP log address {ip}:{port}, lines are not mirrored"], world.Errors());
        Assert.Equal(2, FileLines().Length);
    }

    [Fact]
    public void Each_line_is_mirrored_as_one_datagram_of_its_text()
    {
        // Port 0 lets the system pick a free port, read back below for the writer. The timeout
        // turns a lost datagram into a failure instead of a hang.
        using var receiver = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0)) { Client = { ReceiveTimeout = 5000 } };
        var port = ((IPEndPoint)receiver.Client.LocalEndPoint!).Port;
        var writer = Writer(udpIp: "127.0.0.1", udpPort: port);
        writer.Open();
        Queue("héllo", LogType.Warning);
        writer.Pass();

        IPEndPoint? from = null;
        var datagram = Encoding.UTF8.GetString(receiver.Receive(ref from));
        // FileLines strips the newline, so equality also shows that the datagram carries none.
        Assert.Equal(FileLines().Single(), datagram);
        Assert.EndsWith("][Warning]:héllo", datagram);
        writer.Close();
    }
}
