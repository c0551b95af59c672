/*
 * Tests the LogManager component, which queues log lines for a writer thread that puts them into a
 * file. CreateLogManager starts it on a fresh scene object; the tests then log through EngineLog
 * and usually destroy that object, which makes the writer finish its queue before the file is
 * read. Lines logged before the manager exists are kept by EarlyLogLines and written first. Two
 * tests listen to EngineLog.MessageLogged instead, to catch what the writer thread itself reports.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;
using GameFramework;

namespace Client.Tests;

/// <summary>The log manager with its real writer thread, as the launch creates it.</summary>
public sealed class LogManagerTests
{
    /// <summary>
    /// The configuration is loaded before the component is added, because the manager starts as
    /// soon as it is attached. A test must therefore create its ClientWorld and set any LogManager
    /// static beforehand.
    /// </summary>
    static LogManager CreateLogManager()
    {
        StaticConfig.Load(false);
        var core = Core.Instance;
        core.CoreObject = new SceneObject("GameMain");
        return core.CoreObject!.AddComponent<LogManager>();
    }

    [Fact]
    public void Lines_logged_just_before_shut_down_reach_the_file_whole_and_in_order()
    {
        using var world = new ClientWorld();
        var log = CreateLogManager();
        for (var i = 0; i < 250; i++) EngineLog.Log("burst " + i);
        // Destroyed long before the writer's first pass: every queued line must still be written.
        EngineObject.DestroyImmediate(log.SceneObject);

        var lines = File.ReadAllLines(world.LogFilePath);
        // An exact count also shows that the manager adds no lines of its own to a plain run.
        Assert.Equal(250, lines.Length);
        Assert.All(lines, (l, i) => Assert.EndsWith("][Log]:burst " + i, l));
    }

    [Fact]
    public void A_flood_through_a_small_queue_loses_no_accepted_line_and_the_file_accounts_for_every_line()
    {
        using var world = new ClientWorld();
        // Has to be set before the manager is created. It is static, so the finally block restores
        // the default for later tests.
        LogManager.QueueCapacity = 16;
        try
        {
            var log = CreateLogManager();
            const int Lines = 5000;
            for (var i = 0; i < Lines; i++) EngineLog.Log("flood " + i);
            EngineObject.DestroyImmediate(log.SceneObject);

            var lines = File.ReadAllLines(world.LogFilePath);
            // The number is whatever follows the last space: "flood 4321" gives 4321.
            var written = lines.Where(l => l.Contains("][Log]:flood ")).Select(l => int.Parse(l[(l.LastIndexOf(' ') + 1)..])).ToList();
            // The writer may report drops several times, each with its own count, so the counts
            // are added up.
            var dropped = lines.Where(l => l.EndsWith(" lines dropped"))
                .Sum(l => int.Parse(l.Split("[LogManager.ThreadProc] ")[1].Split(' ')[0]));
            Assert.Equal(written.Order(), written);
            // How many lines are lost depends on thread timing, so only the sum is fixed: each of
            // the 5000 lines is either in the file or in a drop count.
            Assert.Equal(Lines, written.Count + dropped);
        }
        finally { LogManager.QueueCapacity = LogManager.DefaultQueueCapacity; }
    }

    [Fact]
    public void A_release_build_writes_no_logs_or_warnings_and_never_mirrors_over_udp()
    {
        // Port 0 lets the system pick a free port. The timeout of 5000 ms turns a missing datagram
        // into a failure instead of an endless wait.
        using var receiver = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0)) { Client = { ReceiveTimeout = 5000 } };
        var port = ((IPEndPoint)receiver.Client.LocalEndPoint!).Port;
        // The configuration asks for the UDP mirror, so its absence below is due to the release
        // build alone.
        using var world = new ClientWorld(
            $$"""{ "EnableUdpLog": true, "LogUdpIP": "127.0.0.1", "LogUdpPort": {{port}} }""", development: false);
        // Logged early on purpose: the release filter must also apply to lines held back until the
        // manager starts.
        EngineLog.Warning("a warning before the log manager");
        EngineLog.Error("an error before the log manager");
        var log = CreateLogManager();
        EngineLog.Log("a log");
        EngineLog.Warning("a warning");
        EngineLog.Error("an error");
        EngineLog.Assert(false, "an assert");
        EngineLog.Exception(new InvalidOperationException("an exception"));
        EngineObject.DestroyImmediate(log.SceneObject);

        var text = File.ReadAllText(world.LogFilePath);
        Assert.DoesNotContain("a log", text);
        Assert.DoesNotContain("a warning", text);
        Assert.Contains("][Error]:an error before the log manager -[stack]:", text);
        Assert.Contains("][Error]:an error -[stack]:", text);
        Assert.Contains("][Assert]:an assert -[stack]:", text);
        Assert.Contains("][Exception]:InvalidOperationException: an exception", text);
        Assert.False(log.EnableUdp);

        // The first datagram to arrive is our own marker: the writer sent nothing before it.
        using var marker = new UdpClient();
        marker.Send("marker"u8.ToArray(), 6, new IPEndPoint(IPAddress.Loopback, port));
        IPEndPoint? from = null;
        Assert.Equal("marker", Encoding.UTF8.GetString(receiver.Receive(ref from)));
    }

    [Fact]
    public void Lines_before_the_log_manager_open_the_file_in_order_up_to_a_cap_that_counts_the_rest()
    {
        using var world = new ClientWorld();
        const int Over = 5;
        // The five lines beyond the cap are the newest; the earliest ones are kept.
        for (var i = 0; i < EarlyLogLines.Capacity + Over; i++) EngineLog.Log("early " + i);
        var log = CreateLogManager();
        EngineLog.Log("after");
        EngineObject.DestroyImmediate(log.SceneObject);

        var lines = File.ReadAllLines(world.LogFilePath);
        Assert.All(lines.Take(EarlyLogLines.Capacity), (l, i) => Assert.EndsWith("][Log]:early " + i, l));
        Assert.EndsWith($"][Error]:[LogManager.OnEnable] {Over} lines logged before the log manager started were dropped", lines[EarlyLogLines.Capacity]);
        Assert.EndsWith("][Log]:after", lines[^1]);
        // The kept early lines, the one error that counts the dropped ones, and "after".
        Assert.Equal(EarlyLogLines.Capacity + 2, lines.Length);
    }

    [Fact]
    public void A_log_file_that_cannot_be_created_ends_the_writer_thread_and_the_game_goes_on()
    {
        using var world = new ClientWorld();
        // A folder where the file should be: the file cannot be created.
        Directory.CreateDirectory(world.LogFilePath);
        // With so short a limit, a writer that was still alive would soon report a stall while
        // this thread waits, and the last check would find it.
        LogManager.MainThreadStallSeconds = 0.05f;
        Thread? writer = null;
        using var failed = new ManualResetEventSlim();
        // The handler runs on the thread that logs, which is how the writer thread is identified.
        // It is stored before the event is set, so it is there once the wait returns.
        EngineLog.Handler watch = (message, _, _) =>
        {
            if (!message.StartsWith("[LogManager.ThreadProc] cannot create the log file ")) return;
            writer = Thread.CurrentThread;
            failed.Set();
        };
        EngineLog.MessageLogged += watch;
        try
        {
            var log = CreateLogManager();
            Assert.True(failed.Wait(TimeSpan.FromSeconds(10)));
            Assert.True(writer!.Join(TimeSpan.FromSeconds(10)));
            // With no writer left to empty the queue, both logging and destroying must still
            // return.
            EngineLog.Log("after the writer ended");
            EngineObject.DestroyImmediate(log.SceneObject);
        }
        finally { EngineLog.MessageLogged -= watch; }
        Assert.DoesNotContain(world.Errors(), e => e.Contains("Main Thread May Be Locked"));
    }

    [Fact]
    public void The_writer_thread_reports_a_frozen_main_thread_after_the_configured_stall()
    {
        using var world = new ClientWorld();
        // No frame is stepped in this test, so the main thread looks frozen while it waits; the
        // short limit brings the report within the ten seconds.
        LogManager.MainThreadStallSeconds = 0.05f;
        using var reported = new ManualResetEventSlim();
        // The "15S" in the message is fixed text and stays the same whatever limit is set.
        EngineLog.Handler watch = (message, _, _) => { if (message.StartsWith("[LogManager.ThreadProc] Main Thread May Be Locked 15S!")) reported.Set(); };
        EngineLog.MessageLogged += watch;
        try
        {
            CreateLogManager();
            Assert.True(reported.Wait(TimeSpan.FromSeconds(10)));
        }
        finally { EngineLog.MessageLogged -= watch; }
    }
}
