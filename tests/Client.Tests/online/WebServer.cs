using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Client.Tests.Online;

/// <summary>
/// Kestrel on a free loopback port for ordinary replies: "/text" answers "hello", "/status/N" answers status N,
/// "/held/NAME" waits until the test releases NAME, "/form" echoes the content type and body of a POST, and
/// "/badge.png" serves the sample's badge image.
/// </summary>
public sealed class WebServer : IDisposable
{
    public static readonly string BadgePath = Path.Combine(ClientWorld.RepositoryRoot(), "content", "common", "images", "badge.png");

    readonly WebApplication app;
    readonly ConcurrentDictionary<string, TaskCompletionSource> gates = new();
    int holding;

    public WebServer()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        app = builder.Build();
        app.MapGet("/text", () => "hello");
        app.Map("/status/{code:int}", (int code) => Results.StatusCode(code));
        app.MapGet("/held/{name}", async (string name) =>
        {
            Interlocked.Increment(ref holding);
            try { await Gate(name).Task; }
            finally { Interlocked.Decrement(ref holding); }
            return "released " + name;
        });
        app.MapPost("/form", async (HttpRequest request) =>
        {
            using var reader = new StreamReader(request.Body);
            return $"{request.ContentType}|{await reader.ReadToEndAsync()}";
        });
        var badge = File.ReadAllBytes(BadgePath);
        app.MapGet("/badge.png", () => Results.Bytes(badge, "image/png"));
        app.StartAsync().GetAwaiter().GetResult();
        BaseUrl = app.Urls.First();
    }

    public string BaseUrl { get; }

    public string Url(string path) => BaseUrl + path;

    /// <summary>Requests the server is holding now.</summary>
    public int Holding => Volatile.Read(ref holding);

    TaskCompletionSource Gate(string name) => gates.GetOrAdd(name, _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));

    public void Release(string name) => Gate(name).TrySetResult();

    public void Dispose()
    {
        foreach (var gate in gates.Values) gate.TrySetResult();
        app.StopAsync().GetAwaiter().GetResult();
        app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
