using DevServer;

namespace Client.Tests.Online;

public sealed class NetworkSampleTests : IDisposable
{
    readonly ClientWorld world = SamplePanels.Launch();
    GameServer? server;

    public void Dispose()
    {
        world.Dispose();
        server?.Dispose();
    }

    /// <summary>The sample's own script connects to a loopback server in that mode.</summary>
    GameServer Connect(GameMode mode)
    {
        server = GameServer.Start(new GameServerOptions { Mode = mode });
        Core.Instance.LuaMgr!.luaState!.DoString($"Network.Connect('127.0.0.1', {server.Port})");
        Pump("[Network] connected");
        return server;
    }

    void Pump(string line) => RealTime.WaitFor(() => world.Messages().Contains(line), () => line, () => world.Frame(0));

    /// <summary>Game time in frames of a quarter second.</summary>
    void Play(double seconds)
    {
        for (var t = 0.0; t < seconds; t += 0.25) world.Frame(0.25);
    }

    [Fact]
    public void The_game_connects_greets_the_server_and_hears_its_answers_and_heartbeats()
    {
        Connect(GameMode.Echo);
        Pump("[Network] frame id=1 bytes=5");
        // The echoed greeting's body, read back as the server's short string.
        Assert.Contains("[Network] greeting: hi!", world.Messages());

        Play(5);
        Pump("[Network] frame id=2 bytes=0");
        Assert.DoesNotContain("[Network] disconnected", world.Messages());
    }

    [Fact]
    public void A_silent_server_is_dropped_after_15_seconds_of_game_time_without_a_frame()
    {
        var silent = Connect(GameMode.Silent);

        Play(14.5);
        Assert.DoesNotContain("[Network] disconnected", world.Messages());
        Play(1);
        var messages = world.Messages();
        Assert.Contains("[Socket] 0 OnDisconnected!msg=HeartBeat Timeout", messages);
        Assert.Contains("[Network] disconnected", messages);
        // The greeting and the heartbeats at 5 and 10 s reached the server as the script built them.
        byte[] expected = [.. GameFrames.Frame(1, [3, 0, .. "hi!"u8]), .. GameFrames.Frame(2, []), .. GameFrames.Frame(2, [])];
        RealTime.WaitFor(() => silent.Received().Length >= expected.Length, () => "the heartbeats", () => { });
        Assert.Equal(expected, silent.Received());
    }

    [Fact]
    public void A_plain_run_closes_the_network_at_shut_down()
    {
        world.Shutdown();
        var messages = world.Messages();
        Assert.Contains("~NetworkManager was destroy", messages);
        Assert.Contains("[Network] Unload: connections closed", messages);
    }
}
