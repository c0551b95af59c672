using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace DevServer;

/// <summary>
/// A stand-in of the login web API on 127.0.0.1: the server list as JSON ("serverlist") and XML ("serverlist.xml"),
/// the account behind a session id ("userinfo"), entering a game ("entergame") and orders ("order"), each a POST with
/// its parameters in the address. It recomputes each sign from the decoded values, checks an enter-game request's
/// time against its own clock, and hands out game tokens starting "srvtoken-". Any endpoint's answer may be fixed in advance.
/// A GET of "portrait.png" answers the player's portrait, a PNG picture.
/// </summary>
public sealed class WebApiServer : IDisposable
{
    public const string TokenPrefix = "srvtoken-";

    /// <summary>The one server the list names, in the one group.</summary>
    public const string ServerId = "7";

    public const string PortraitEndpoint = "portrait.png";

    /// <summary>The portrait's side in pixels.</summary>
    public const int PortraitSize = 64;

    /// <summary>A gold disc with a dark ring on deep blue, drawn once.</summary>
    static readonly Lazy<byte[]> Portrait = new(() =>
    {
        var pixels = new Engine.Color32[PortraitSize * PortraitSize];
        var centre = (PortraitSize - 1) / 2f;
        for (var y = 0; y < PortraitSize; y++)
            for (var x = 0; x < PortraitSize; x++)
            {
                var r = MathF.Sqrt((x - centre) * (x - centre) + (y - centre) * (y - centre)) / centre;
                pixels[y * PortraitSize + x] = r < 0.62f ? new Engine.Color32(240, 196, 80) : r < 0.78f ? new Engine.Color32(60, 40, 20) : new Engine.Color32(30, 50, 110);
            }
        return new Engine.Texture2D(PortraitSize, PortraitSize, pixels).EncodeToPNG();
    });

    readonly WebApplication app;
    readonly WebApiOptions options;
    readonly TextWriter? log;
    readonly ConcurrentDictionary<string, string> answers = new();
    readonly List<WebApiRequest> requests = new();
    int orders;

    WebApiServer(WebApiOptions options, TextWriter? log)
    {
        this.options = options;
        this.log = log;
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls($"http://127.0.0.1:{options.Port}");
        builder.Logging.ClearProviders();
        app = builder.Build();
        app.MapPost("/{endpoint}", (string endpoint, HttpRequest request) => Results.Text(Reply(endpoint, request), "text/plain; charset=utf-8"));
        app.MapGet("/" + PortraitEndpoint, (HttpRequest request) =>
        {
            Note(PortraitEndpoint, request, true, true);
            return Results.Bytes(Portrait.Value, "image/png");
        });
        app.StartAsync().GetAwaiter().GetResult();
        var address = new Uri(app.Urls.First());
        Port = address.Port;
        BaseUrl = $"http://127.0.0.1:{Port}/";
    }

    /// <summary>Listens at once; the address is known when this returns.</summary>
    public static WebApiServer Start(WebApiOptions options, TextWriter? log = null) => new(options, log);

    public int Port { get; }

    /// <summary>"http://127.0.0.1:{port}/": endpoints follow it directly.</summary>
    public string BaseUrl { get; }

    /// <summary>Every request so far, oldest first.</summary>
    public IReadOnlyList<WebApiRequest> Requests()
    {
        lock (requests) return requests.ToList();
    }

    /// <summary>From now on the endpoint answers exactly this text (a list, a reply the client must survive).</summary>
    public void Answer(string endpoint, string text) => answers[endpoint] = text;

    string Reply(string endpoint, HttpRequest request)
    {
        var parameters = request.Query.ToDictionary(q => q.Key, q => q.Value.ToString(), StringComparer.Ordinal);
        var signAccepted = endpoint switch
        {
            "entergame" => Sign(parameters, "sdkParam", "sdkType", "serverid", "time") == parameters.GetValueOrDefault("sign"),
            "order" => Sign(parameters, [.. parameters.Keys.Where(k => k != "sign").Order(StringComparer.Ordinal)]) == parameters.GetValueOrDefault("sign"),
            _ => true,
        };
        var timeAccepted = endpoint != "entergame" || TimeHolds(parameters.GetValueOrDefault("time"));
        Note(endpoint, request, signAccepted, timeAccepted);
        if (answers.TryGetValue(endpoint, out var fixedAnswer)) return fixedAnswer;
        return endpoint switch
        {
            "serverlist" => ServerListJson(),
            "serverlist.xml" => ServerListXml(),
            "userinfo" => Json(parameters.ContainsKey("sid") ? ["result", "success", "uid", "1001", "nickName", "Dev player"] : ["result", "fail"]),
            "entergame" when signAccepted && timeAccepted =>
                Json(["result", "success", "token", TokenPrefix + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)), "msg", "welcome"]),
            "entergame" => Json(["result", "fail", "token", "", "msg", signAccepted ? "the time is off" : "the sign does not match"]),
            "order" when signAccepted => Json(["result", "success", "orderid", "dev-order-" + Interlocked.Increment(ref orders).ToString(CultureInfo.InvariantCulture),
                "msg", "ok", "sdkParam", "{}", "notifyurl", BaseUrl + "paid"]),
            "order" => Json(["result", "fail", "orderid", "", "msg", "the sign does not match"]),
            _ => Json(["result", "fail", "msg", "no such endpoint"]),
        };
    }

    void Note(string endpoint, HttpRequest request, bool signAccepted, bool timeAccepted)
    {
        var parameters = request.Query.ToDictionary(q => q.Key, q => q.Value.ToString(), StringComparer.Ordinal);
        lock (requests) requests.Add(new WebApiRequest(endpoint, request.QueryString.Value ?? "", parameters, signAccepted, timeAccepted));
        log?.WriteLine($"DevServer: web API {endpoint}{(signAccepted && timeAccepted ? "" : ": refused, " + (signAccepted ? "the time is off" : "the sign does not match"))}");
    }

    /// <summary>The MD5 (lower-case hexadecimal) of the named values joined in the given order.</summary>
    static string Sign(Dictionary<string, string> parameters, params string[] keys) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(string.Concat(keys.Select(k => parameters.GetValueOrDefault(k) ?? "")))));

    bool TimeHolds(string? time) =>
        long.TryParse(time, NumberStyles.None, CultureInfo.InvariantCulture, out var seconds)
        && Math.Abs(options.Clock().ToUnixTimeSeconds() - seconds) <= options.TimeTolerance.TotalSeconds;

    string Server() => options.GamePort.ToString(CultureInfo.InvariantCulture);

    string ServerListJson() => JsonSerializer.Serialize(new
    {
        mylist = Array.Empty<int>(),
        reclist = new[] { int.Parse(ServerId, CultureInfo.InvariantCulture) },
        serverlist = new
        {
            server = new[]
            {
                new { id = ServerId, name = "Dev server", ip = options.GameHost, port = Server(), api = BaseUrl + "entergame?", clientlog = "", ver = "1.0.08", state = "1", group = "1" },
            },
            group = new[] { new { groupid = "1", name = "Dev" } },
        },
    });

    string ServerListXml() =>
        $"""<servers><server id="{ServerId}" name="Dev server" ip="{options.GameHost}" port="{Server()}" api="{BaseUrl}entergame?" clientlog="" ver="1.0.08" state="1"/></servers>""";

    /// <summary>An object of text members from name, value pairs.</summary>
    static string Json(string[] pairs)
    {
        var members = new Dictionary<string, string>();
        for (var i = 0; i < pairs.Length; i += 2) members[pairs[i]] = pairs[i + 1];
        return JsonSerializer.Serialize(members);
    }

    public void Dispose()
    {
        app.StopAsync().GetAwaiter().GetResult();
        app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
