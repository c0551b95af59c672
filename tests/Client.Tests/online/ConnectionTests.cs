/*
 * Plays connection scenarios through a `NetworkWorld` and checks which script handlers were called
 * and what was logged. Time-outs are driven by moving `WallMs` by hand and then running frames,
 * since the state is examined during a frame. The static hooks `SocketClient.StartConnect` and
 * `SocketClient.ResolveHost` replace the real connect and name lookup where a scenario needs an
 * attempt that hangs or a lookup that fails. The table holds scenarios that share one check, and
 * the separate facts cover sockets, handles, script errors and shutdown.
 */
using System.Net;
using System.Net.Sockets;
using DevServer;

namespace Client.Tests.Online;

public sealed class ConnectionTests : IDisposable
{
    readonly NetworkWorld net = new();

    public void Dispose() => net.Dispose();

    /// <summary>A connect that never completes: the attempt stays pending until the time-out ends it.</summary>
    static void NeverConnects() => SocketClient.StartConnect = (_, _, _) => new TaskCompletionSource().Task;

    /// <summary>
    /// Lets the system pick a free port, notes it while the listener still runs, then stops
    /// listening so that a connect to it is refused.
    /// </summary>
    static int RefusingPort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    /// <summary>A scenario, what the handlers heard, and lines the log must hold.</summary>
    public sealed record Case(string Name, Action<NetworkWorld> Run, string[] Calls, string[] Lines)
    {
        /// <summary>
        /// Gives the test runner a readable name in place of the record's printed members.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// `Calls` must match the handler calls completely and in order, while `Lines` need only occur
    /// somewhere in the log.
    /// </summary>
    static readonly Case[] Cases =
    [
        new("a refused port fails the attempt", n =>
        {
            n.Connect(0, "127.0.0.1", RefusingPort());
            n.Pump(() => n.Calls().Count > 0, "the failure");
        }, ["connect failed 0"], ["[Socket] 0 OnConnectFailed!"]),

        new("5001 ms on the wall clock fail a pending connect", n =>
        {
            NeverConnects();
            n.Connect(0, "127.0.0.1", 1);
            // Exactly 5000 ms is still within the limit, so two frames pass quietly. The one
            // millisecond added below makes 5001 and fails the attempt.
            n.WallMs += 5000;
            n.Frames(2);
            Assert.Empty(n.Calls());
            n.WallMs += 1;
            n.Frames(1);
        }, ["connect failed 0"], ["[Socket] 0 Begin ConnectServer: 127.0.0.1:1"]),

        new("a wall clock set back fails a pending connect", n =>
        {
            NeverConnects();
            n.Connect(0, "127.0.0.1", 1);
            n.Frames(1);
            // Elapsed time is now negative, and that too ends the attempt, so a clock set back
            // cannot leave it pending for longer.
            n.WallMs -= 1;
            n.Frames(1);
        }, ["connect failed 0"], []),

        new("connecting while pending restarts the time-out", n =>
        {
            NeverConnects();
            n.Connect(0, "127.0.0.1", 1);
            n.WallMs += 3000;
            n.Connect(0, "127.0.0.1", 2);
            // By now 6000 ms have passed since the first call but 3000 since the second, so
            // nothing has failed. Another 2001 makes 5001 since the second call.
            n.WallMs += 3000;
            n.Frames(1);
            Assert.Empty(n.Calls());
            n.WallMs += 2001;
            n.Frames(1);
        }, ["connect failed 0"], ["The socket is connecting, cannot connect again!"]),

        new("connecting while established closes quietly and connects again", n =>
        {
            var server = n.Serve(new GameServerOptions());
            n.Established(0, server);
            n.Connect(0, server);
            // The old connection is dropped within the call itself, and no "disconnected 0" is
            // reported for it. The new one is established some frames later.
            Assert.Equal(SocketStateTypeDefine.eSTTD_DIS_CONNECT, n.Net.GetConnectState(0));
            n.Pump(() => n.Calls().Count == 2, "the second connection");
            Assert.Equal(SocketStateTypeDefine.eSTTD_ESTABLISHED, n.Net.GetConnectState(0));
        }, ["connected 0", "connected 0"], []),

        new("the server closing is one loss, after its frames", n =>
        {
            var server = n.Serve(new GameServerOptions { Mode = GameMode.CloseAfter, Frames = 2 });
            n.Established(0, server);
            n.Pump(() => n.Calls().Contains("disconnected 0"), "the loss");
            // Extra frames would expose a second report of the same loss.
            n.Frames(5);
        }, ["connected 0", "data 0 id=1 len=16", "data 0 id=2 len=16", "disconnected 0"], ["[Socket] 0 OnDisconnected!msg=bytesRead < 1"]),

        new("closing from the script reports nothing, then or later", n =>
        {
            var server = n.Serve(new GameServerOptions());
            n.Established(0, server);
            n.Run("net:CloseConnect(0)");
            Assert.Equal(SocketStateTypeDefine.eSTTD_NOT_CONNECT, n.Net.GetConnectState(0));
            // The server's own close arrives after the script's and must stay unheard for the next
            // ten frames.
            server.CloseConnections();
            n.Frames(10);
            Assert.Equal(SocketStateTypeDefine.eSTTD_NOT_CONNECT, n.Net.GetConnectState(0));
        }, ["connected 0"], []),

        new("a name with no address fails the attempt", n =>
        {
            // An empty address list and a thrown lookup error, as in the next scenario, both end
            // in one "connect failed 0" but log different lines.
            SocketClient.ResolveHost = _ => [];
            n.Connect(0, "nowhere.test", 7000);
        }, ["connect failed 0"], ["Dns.GetHostAddresses Error: addr=nowhere.test", "[Socket] 0 OnConnectFailed!"]),

        new("a name that cannot be resolved fails the attempt", n =>
        {
            SocketClient.ResolveHost = _ => throw new IOException("no such host");
            n.Connect(0, "nowhere.test", 7000);
        }, ["connect failed 0"], ["SendConnect Ex:no such host, addr=nowhere.test"]),

        new("ids outside the table are refused with a line and nothing else", n =>
        {
            // The ids in use here are 0 and 1, so -1 and 2 lie just outside on either side.
            n.Connect(-1, "127.0.0.1", 1);
            n.Connect(2, "127.0.0.1", 1);
            n.Frames(2);
            Assert.DoesNotContain(n.World.Messages(), m => m.StartsWith("[Socket]"));
        }, [], ["TryConnect connid beyond limit!connid=-1", "TryConnect connid beyond limit!connid=2"]),

        new("resuming after the server went reports the loss", n =>
        {
            var server = n.Serve(new GameServerOptions());
            n.Established(0, server);
            server.CloseConnections();
            n.Run("net:OnApplicationPause(true)");
            // No frame has run since the server closed, so the handlers have not heard of it yet.
            Assert.Equal(["connected 0"], n.Calls());
            // The close may take a moment to reach the client's socket, so the resume is repeated
            // until the loss is reported.
            n.Wait(() => n.Calls().Count == 2, "the loss on resume", () => n.Run("net:OnApplicationPause(false)"));
        }, ["connected 0", "disconnected 0"], ["[Socket] 0 OnDisconnected!msg=OnFocus Server Disconnected"]),
    ];

    public static TheoryData<Case> Table => new(Cases);

    [Theory]
    [MemberData(nameof(Table))]
    public void Connect_and_loss(Case scenario)
    {
        scenario.Run(net);
        Assert.Equal(scenario.Calls, net.Calls());
        var messages = net.World.Messages();
        foreach (var line in scenario.Lines) Assert.Contains(line, messages);
    }

    [Fact]
    public void A_numeric_IPv6_address_gets_an_IPv6_socket_and_a_timed_out_attempt_closes_its_socket()
    {
        TcpClientEx? attempt = null;
        // Keeps the client for inspection and returns a task that never completes, so the attempt
        // can end by time-out alone.
        SocketClient.StartConnect = (client, _, _) =>
        {
            attempt = client;
            return new TaskCompletionSource().Task;
        };
        net.Connect(0, "::1", 7000);
        // Taken while the attempt is pending, so that its handle can still be examined after the
        // time-out.
        var socket = attempt!.Client;
        Assert.Equal(AddressFamily.InterNetworkV6, socket.AddressFamily);

        net.WallMs += 5001;
        net.Frames(1);
        Assert.Equal(["connect failed 0"], net.Calls());
        Assert.True(socket.SafeHandle.IsClosed);
    }

    [Fact]
    public void Replaced_handles_are_released_and_a_replaced_table_closes_its_connections_without_calling_the_scripts()
    {
        var server = net.Serve(new GameServerOptions { Mode = GameMode.Silent });
        net.Established(0, server);
        var handles = net.Lua.HandleCount;
        // Registering twice more for the same id leaves the count unchanged only if the replaced
        // callbacks are released.
        net.Run("listen(0) listen(0)");
        Assert.Equal(handles, net.Lua.HandleCount);

        // Replacing the table drops the old callbacks, seen as 8 fewer handles, and id 0 starts
        // again unconnected.
        net.Run("net:InitConnectors(1)");
        Assert.Equal(handles - 8, net.Lua.HandleCount);
        Assert.Equal(SocketStateTypeDefine.eSTTD_NOT_CONNECT, net.Net.GetConnectState(0));
        // The server hears the close; the scripts hear nothing.
        net.Wait(() => server.Ended == 1, "the server to see the close", () => { });
        net.Frames(3);
        Assert.Equal(["connected 0"], net.Calls());
    }

    [Fact]
    public void A_bad_id_in_any_other_call_is_an_error_in_the_script_and_the_script_goes_on()
    {
        // `pcall` turns each error into a value, and the globals carry the messages out to C#.
        // `fresh` has had no `InitConnectors` call, so it has no table to look in.
        net.Run("""
            local ok, err = pcall(function() return net:GetConnectState(2) end)
            badId = err
            local fresh = NetworkManager.New()
            ok, err = pcall(function() return fresh:HasInputMsg(0) end)
            noTable = err
            """);
        Assert.Contains("no connection 2", net.Lua.GetGlobal<string>("badId"));
        Assert.Contains("call InitConnectors first", net.Lua.GetGlobal<string>("noTable"));
        // Lua numbers arrive as doubles, hence 0.0 for the state.
        Assert.Equal(0.0, net.Lua.DoString("return net:GetConnectState(1)")[0]);
    }

    [Fact]
    public void Destroying_the_manager_unloads_the_scripts_network_and_calls_no_handler()
    {
        var server = net.Serve(new GameServerOptions());
        net.Established(0, server);
        net.World.Shutdown();

        var messages = net.World.Messages();
        var destroyed = messages.IndexOf("~NetworkManager was destroy");
        // A missing line has index -1, which would let the order check below pass without the
        // manager's line ever being logged.
        Assert.True(destroyed >= 0);
        Assert.True(messages.IndexOf("Network.Unload()") > destroyed);
        Assert.Equal(["connected 0"], net.Calls());
        // The scripts stay silent, yet the connection must really be closed, which the server's
        // count shows.
        net.Wait(() => server.Ended == 1, "the server to see the close", () => { });
    }
}
