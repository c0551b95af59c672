using DevServer;
using Lua;

namespace Client.Tests.Online;

/// <summary>
/// A launched client with two connections whose handlers print what they hear ("net: connected 0",
/// "net: data 0 id=1 len=16", ...) and keep each body, on a wall clock the test sets, with loopback game servers
/// that go when the world does. The script sees the manager as "net".
/// </summary>
public sealed class NetworkWorld : IDisposable
{
    public const string Prefix = "net: ";

    const string Fixture = """
        net = Core.Instance.NetworkMgr
        bodies = {}
        function listen(conn)
          bodies[conn] = {}
          local function say(what) print('net: ' .. what .. ' ' .. conn) end
          net:RegisterLuaCallback(conn,
            function(id, body)
              bodies[conn][#bodies[conn] + 1] = body
              print(string.format('net: data %d id=%d len=%d', conn, id, #body))
            end,
            function() say('disconnected') end,
            function() say('connected') end,
            function() say('connect failed') end)
        end
        net:InitConnectors(2)
        listen(0)
        listen(1)
        """;

    public readonly ClientWorld World = new(content: ScriptContent.Sources());
    public readonly LuaState Lua;
    readonly List<GameServer> servers = new();

    /// <summary>What <see cref="Util.GetTime"/> returns.</summary>
    public long WallMs = 1_700_000_000_000;

    public NetworkWorld()
    {
        if (!ScriptContent.Launch(World)) throw new InvalidOperationException("the client did not start");
        Lua = Core.Instance.LuaMgr!.luaState!;
        Util.WallClockMilliseconds = () => WallMs;
        Lua.DoString(Fixture, "=fixture");
    }

    public NetworkManager Net => Core.Instance.NetworkMgr!;

    public GameServer Serve(GameServerOptions options)
    {
        var server = GameServer.Start(options);
        servers.Add(server);
        return server;
    }

    public void Run(string script) => Lua.DoString(script, "=test");

    public void Connect(int conn, string address, int port) => Run($"net:TryConnect({conn}, '{address}', {port})");

    public void Connect(int conn, GameServer server) => Connect(conn, "127.0.0.1", server.Port);

    /// <summary>Connects and runs frames until the connection is established and the server holds its end.</summary>
    public void Established(int conn, GameServer server)
    {
        var accepted = server.Accepted;
        Connect(conn, server);
        Pump(() => Calls().Contains("connected " + conn), "connection " + conn);
        // The client is connected once the system has queued the connection, a little before the server takes it.
        Wait(() => server.Accepted > accepted, "the server to take connection " + conn, () => { });
    }

    /// <summary>What the handlers heard, in order, without the prefix.</summary>
    public List<string> Calls() => World.Messages().Where(m => m.StartsWith(Prefix)).Select(m => m[Prefix.Length..]).ToList();

    public List<string> Data(int conn) => Calls().Where(c => c.StartsWith($"data {conn} ")).ToList();

    /// <summary>The bodies connection conn received, byte for byte.</summary>
    public List<byte[]> Bodies(int conn)
    {
        var count = (int)(double)Lua.DoString($"return #bodies[{conn}]")[0]!;
        var result = new List<byte[]>();
        for (var i = 1; i <= count; i++)
        {
            Run($"body = bodies[{conn}][{i}]");
            result.Add(Lua.GetGlobal<byte[]>("body")!);
        }
        return result;
    }

    /// <summary>Runs frames that move no clock until the condition holds.</summary>
    public void Pump(Func<bool> until, string what) => Wait(until, what, () => World.Frame(0));

    /// <summary>Repeats a step until the condition holds.</summary>
    public void Wait(Func<bool> until, string what, Action step) =>
        RealTime.WaitFor(until, () => $"{what}; heard: {string.Join(", ", Calls())}", step);

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) World.Frame(0);
    }

    public void Dispose()
    {
        World.Dispose();
        foreach (var server in servers) server.Dispose();
    }
}
