using System.Net;
using System.Net.Sockets;
using Engine;

namespace Client.Tests.Online;

/// <summary>The connect time-out ends a request whose connection never opens, on the frame clock; an open one waits for the request time-out.</summary>
public sealed class HttpConnectTimeoutTests : IDisposable
{
    readonly OnlineWorld world = new();
    readonly HttpAgent agent;
    readonly Socket silent = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
    readonly TcpClient filler = new();

    public HttpConnectTimeoutTests()
    {
        agent = new SceneObject("GameMain").AddComponent<HttpAgent>();
        agent.Init();
        // A listener whose queue of one is taken and never accepted: the system drops every further connect's SYN.
        silent.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        silent.Listen(0);
        filler.Connect((IPEndPoint)silent.LocalEndPoint!);
    }

    public void Dispose()
    {
        filler.Dispose();
        silent.Dispose();
        world.Dispose();
    }

    int SilentPort => ((IPEndPoint)silent.LocalEndPoint!).Port;

    string SilentUrl => $"http://127.0.0.1:{SilentPort}/version";

    /// <summary>Whether a connect to the silent listener waits for its SYN to be answered (state 02 in the system's tables).</summary>
    bool ConnectWaiting() => new[] { "/proc/net/tcp", "/proc/net/tcp6" }.SelectMany(t => File.ReadLines(t).Skip(1))
        .Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        .Any(f => f[3] == "02" && f[2].EndsWith(":" + SilentPort.ToString("X4"), StringComparison.Ordinal));

    [Theory]
    [InlineData("never opens", 10, 60, 10)]
    [InlineData("opens and never answers", 2, 10, 10)]
    public void A_request_fails_once_the_time_out_of_what_it_waits_for_has_passed_on_the_frame_clock(
        string connection, int connectTimeout, int requestTimeout, double failsAfter)
    {
        using var server = new RawHttpServer((_, _, token) => Task.Delay(Timeout.Infinite, token));
        var url = connection == "never opens" ? SilentUrl : server.Url("/version");
        var sentAt = world.Clock.Now;
        double? answeredAt = null;
        string? text = "";
        agent.HttpGet(url, t => (text, answeredAt) = (t, world.Clock.Now), queued: false, connectTimeout, requestTimeout);

        // The connection goes as far as it can at the same game time: open and asked, or left waiting for its SYN.
        world.FramesUntil(connection == "never opens" ? ConnectWaiting : () => server.Requests.Count > 0);
        world.Frame(failsAfter - 0.1);
        Assert.Null(answeredAt);

        world.FramesUntil(() => answeredAt != null, dt: 0.05);
        Assert.InRange(answeredAt!.Value - sentAt, failsAfter, failsAfter + 0.2);
        Assert.Null(text);
        Assert.Equal([$"HttpGet Failed! url={url}, code=-1"], world.Errors());
        Assert.Empty(agent.mProcessingQueue);
    }
}
