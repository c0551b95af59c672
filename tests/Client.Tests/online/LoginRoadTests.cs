using System.Net;
using System.Net.Sockets;
using System.Text;
using Client.Platform;
using DevServer;
using ScriptFramework;

namespace Client.Tests.Online;

/// <summary>The sample game's own login road, from the account login to a purchase on the server it entered.</summary>
public sealed class LoginRoadTests
{
    static readonly string[] Road =
        ["[Login] logged in", "[Login] server list: 3 regions", $"[Login] entered {WebApiServer.ServerId}", "[Network] connected", "[Login] purchase result 0"];

    /// <summary>Every datagram the log mirror sends, as text.</summary>
    sealed class MirrorListener : IDisposable
    {
        readonly UdpClient socket = new(new IPEndPoint(IPAddress.Loopback, 0));
        readonly List<string> lines = new();
        readonly Task receiving;

        public MirrorListener() => receiving = Task.Run(async () =>
        {
            try
            {
                while (true)
                {
                    var datagram = await socket.ReceiveAsync();
                    lock (lines) lines.Add(Encoding.UTF8.GetString(datagram.Buffer));
                }
            }
            catch (Exception e) when (e is ObjectDisposedException or SocketException) { }
        });

        public int Port => ((IPEndPoint)socket.Client.LocalEndPoint!).Port;

        public List<string> Lines()
        {
            lock (lines) return lines.ToList();
        }

        public void Dispose()
        {
            socket.Dispose();
            receiving.Wait(TimeSpan.FromSeconds(5));
        }
    }

    [Fact]
    public void A_web_API_without_the_JSON_list_is_asked_for_the_XML_list_and_the_road_enters_its_first_server()
    {
        using var game = GameServer.Start(new GameServerOptions { Mode = GameMode.Echo });
        using var web = WebApiServer.Start(new WebApiOptions { GamePort = game.Port });
        web.Answer("serverlist", "");
        using var world = new ClientWorld(SdkWorld.Config(1001, ""));
        LuaManager.WebApiUrl = web.BaseUrl;
        SamplePanels.Prepare(world);
        Assert.True(ScriptContent.RunUntilStarted(world));

        string[] road = ["[Login] logged in", "[Login] error RequestServerListFailed", "[Login] XML server list: 1 servers",
            $"[Login] entered {WebApiServer.ServerId}", "[Network] connected"];
        RealTime.WaitFor(() => world.Messages().Contains(road[^1]),
            () => string.Join(" | ", world.Messages().Where(m => m.Contains("[Login]") || m.Contains("[Network]"))), () => world.Frame(0));
        var at = road.Select(line => world.Messages().IndexOf(line)).ToList();
        Assert.DoesNotContain(-1, at);
        Assert.Equal(at.Order(), at);
        Assert.Contains(web.Requests(), r => r.Endpoint == "serverlist.xml");
    }

    [Fact]
    public void The_road_runs_in_order_and_no_token_reaches_the_log_or_its_mirror()
    {
        using var game = GameServer.Start(new GameServerOptions { Mode = GameMode.Echo });
        using var web = WebApiServer.Start(new WebApiOptions { GamePort = game.Port });
        using var mirror = new MirrorListener();
        var config = SdkWorld.Config(1001, $", \"EnableUdpLog\": true, \"LogUdpIP\": \"127.0.0.1\", \"LogUdpPort\": {mirror.Port}");
        using var world = new ClientWorld(config);
        LuaManager.WebApiUrl = web.BaseUrl;
        SamplePanels.Prepare(world);
        Assert.True(ScriptContent.RunUntilStarted(world));

        RealTime.WaitFor(() => world.Messages().Contains("[Network] frame id=1 bytes=5") && world.Messages().Contains(Road[^1]),
            () => string.Join(" | ", world.Messages().Where(m => m.Contains("[Login]") || m.Contains("[Network]"))), () => world.Frame(0));
        var messages = world.Messages();
        var at = Road.Select(line => messages.IndexOf(line)).ToList();
        Assert.DoesNotContain(-1, at);
        Assert.Equal(at.Order(), at);
        Assert.DoesNotContain(messages, m => m.StartsWith("[Login] error"));
        Assert.All(web.Requests(), r => Assert.True(r.SignAccepted && r.TimeAccepted));

        // Once in, the player's portrait comes from the web API onto the start screen.
        RealTime.WaitFor(() => world.Messages().Contains("[Login] portrait received"), () => "the portrait", () => world.Frame(0));
        world.Frame(0);
        var portrait = Engine.SceneObject.FindByName("Start")!.Find("Portrait")!;
        Assert.True(portrait.ActiveSelf);
        var picture = portrait.Find("Picture")!.GetComponent<Engine.UI.RawImage>()!.Texture;
        Assert.Equal((WebApiServer.PortraitSize, WebApiServer.PortraitSize), (picture!.Width, picture.Height));
        var uid = web.Requests().First(r => r.Endpoint == "serverlist").Parameters["uid"];
        Assert.Contains(web.Requests(), r => r.Endpoint == WebApiServer.PortraitEndpoint && r.Parameters["uid"] == uid);

        var log = world.ReadLogFile();
        RealTime.WaitFor(() => mirror.Lines().Exists(l => l.Contains(Road[^1])), () => "the mirrored purchase line", () => { });
        Assert.Contains(log, l => l.Contains(Road[^1]));
        foreach (var secret in new[] { "desktoken-", WebApiServer.TokenPrefix })
        {
            Assert.DoesNotContain(log, l => l.Contains(secret));
            Assert.DoesNotContain(mirror.Lines(), l => l.Contains(secret));
        }
    }

    [Fact]
    public void On_the_session_id_edition_the_road_asks_the_web_API_for_the_account_behind_the_id_and_enters_the_server_with_it()
    {
        using var game = GameServer.Start(new GameServerOptions { Mode = GameMode.Echo });
        using var web = WebApiServer.Start(new WebApiOptions { GamePort = game.Port });
        using var world = new ClientWorld(SdkWorld.Config(1003));
        LuaManager.WebApiUrl = web.BaseUrl;
        SamplePanels.Prepare(world);
        Assert.True(ScriptContent.RunUntilStarted(world));

        string[] road = ["[Login] session id received", .. Road];
        RealTime.WaitFor(() => world.Messages().Contains(road[^1]),
            () => string.Join(" | ", world.Messages().Where(m => m.Contains("[Login]") || m.Contains("[Network]"))), () => world.Frame(0));
        var at = road.Select(line => world.Messages().IndexOf(line)).ToList();
        Assert.DoesNotContain(-1, at);
        Assert.Equal(at.Order(), at);
        var sid = web.Requests().Single(r => r.Endpoint == "userinfo").Parameters["sid"];
        Assert.StartsWith("desksid-", sid);
        Assert.Equal(("1001", "Dev player"), (Core.Instance.SDKMgr!.Uid, Core.Instance.SDKMgr.uname));
        var enter = web.Requests().Single(r => r.Endpoint == "entergame");
        Assert.Equal($$"""{"uid":"1001","sid":"{{sid}}"}""", enter.Parameters["sdkParam"]);
        Assert.DoesNotContain(world.ReadLogFile(), l => l.Contains(sid));
    }

    [Fact]
    public void Without_a_web_api_the_sample_does_not_log_in()
    {
        using var world = SamplePanels.Launch();
        for (var i = 0; i < 10; i++) world.Frame();

        Assert.DoesNotContain(world.Messages(), m => m.StartsWith("[Login]"));
        Assert.DoesNotContain(PlatformServices.Calls, c => c.Operation == "QJLogin");
    }
}
