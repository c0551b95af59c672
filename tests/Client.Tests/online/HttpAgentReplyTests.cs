using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Engine;

namespace Client.Tests.Online;

/// <summary>What each kind of reply gives the caller and the log, always on the main thread.</summary>
public sealed class HttpAgentReplyTests : IClassFixture<WebServer>, IDisposable
{
    readonly OnlineWorld world = new();
    readonly WebServer web;
    readonly HttpAgent agent;
    readonly List<int> callbackThreads = new();

    public HttpAgentReplyTests(WebServer web)
    {
        this.web = web;
        agent = new SceneObject("GameMain").AddComponent<HttpAgent>();
        agent.Init();
    }

    public void Dispose()
    {
        Assert.All(callbackThreads, id => Assert.Equal(world.MainThread, id));
        world.Dispose();
    }

    /// <summary>A port nobody listens on: bound once, then let go.</summary>
    static string RefusedUrl()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}/status/200";
    }

    T Await<T>(Action<Action<T>> send)
    {
        var answered = false;
        T result = default!;
        send(value =>
        {
            callbackThreads.Add(Environment.CurrentManagedThreadId);
            (result, answered) = (value, true);
        });
        world.FramesUntil(() => answered);
        return result;
    }

    public static TheoryData<string, string?, string?> Gets => new()
    {
        { "/text", "hello", null },
        { "/status/304", "", null },
        { "/status/404", null, "HttpGet Failed! url={web}/status/404, code=404" },
        { "{refused}", null, "HttpGet Failed! url={refused}, code=-1" },
        { "/status/500?token=s3cr3t&sign=abc", null, "HttpGet Failed! url={web}/status/500?token=***&sign=***, code=500" },
    };

    [Theory]
    [MemberData(nameof(Gets))]
    public void A_get_passes_the_text_or_null_and_logs_a_failure_with_its_code(string path, string? expected, string? error)
    {
        var refused = RefusedUrl();
        var url = path == "{refused}" ? refused : web.Url(path);
        var text = Await<string?>(done => agent.HttpGet(url, done, queued: false));

        Assert.Equal(expected, text);
        var errors = error == null ? Array.Empty<string>() : [error.Replace("{web}", web.BaseUrl).Replace("{refused}", refused)];
        Assert.Equal(errors, world.Errors());
        Assert.DoesNotContain(world.Lines(), l => l.Contains("s3cr3t") || l.Contains("sign=abc"));
        Assert.Empty(agent.mProcessingQueue);
    }

    [Fact]
    public void A_post_sends_its_fields_in_order_or_none_and_hands_back_the_tag()
    {
        var (bare, bareTag) = Await<(string?, int)>(done => agent.HttpPost(web.Url("/form"), null, (t, tag) => done((t, tag)), false, 3));
        Assert.Equal(("|", 3), (bare, bareTag));

        var fields = new List<KeyValuePair<string, string>> { new("uid", "7"), new("name", "a b") };
        var (form, tag) = Await<(string?, int)>(done => agent.HttpPost(web.Url("/form"), fields, (t, n) => done((t, n)), false, 2));
        Assert.Equal(("application/x-www-form-urlencoded|uid=7&name=a+b", 2), (form, tag));

        var (failed, failedTag) = Await<(string?, int)>(done => agent.HttpPost(web.Url("/status/403"), null, (t, n) => done((t, n)), true, 1));
        Assert.Equal((null, 1), (failed, failedTag));
        Assert.Equal([$"HttpPost Failed! url={web.BaseUrl}/status/403, code=403"], world.Errors());
    }

    [Fact]
    public void An_image_get_decodes_a_png_and_fails_on_a_body_that_is_not_one()
    {
        var png = File.ReadAllBytes(WebServer.BadgePath);
        var texture = Await<Texture2D?>(done => agent.HttpGetTexture(web.Url("/badge.png"), done, queued: true));
        Assert.NotNull(texture);
        Assert.Equal((BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))), (texture.Width, texture.Height));
        Assert.Empty(world.Errors());

        Assert.Null(Await<Texture2D?>(done => agent.HttpGetTexture(web.Url("/text"), done, queued: false)));
        Assert.Contains($"HttpGetTexture Failed! url={web.BaseUrl}/text, code=200", world.Errors());
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_next_request_is_served()
    {
        agent.HttpGet(web.Url("/text"), _ => throw new InvalidOperationException("callback broke"), queued: true);
        world.FramesUntil(() => world.Errors().Exists(e => e.StartsWith("[HttpAgent.OnRequestFinished]") && e.Contains("callback broke")));
        Assert.Empty(agent.mProcessingQueue);

        Assert.Equal("hello", Await<string?>(done => agent.HttpGet(web.Url("/text"), done, queued: true)));
    }
}
