using System.Collections.Concurrent;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Client.Tests.Online;

/// <summary>
/// A content server the test writes: "/version" answers <see cref="Manifest"/> (its query kept), "/files/NAME" the archive
/// stored under that name, with ranges, or 404. Every request's path is kept in arrival order.
/// </summary>
public sealed class ContentServer : IDisposable
{
    readonly WebApplication app;
    readonly ConcurrentDictionary<string, byte[]> files = new();
    readonly ConcurrentQueue<string> requests = new();
    EndlessServer? endless;

    /// <summary>The manifest text; "{files}" stands for the archives' address.</summary>
    public volatile string Manifest = "";

    public ContentServer()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        app = builder.Build();
        app.MapGet("/version", (HttpRequest request) =>
        {
            requests.Enqueue("/version" + request.QueryString);
            return Results.Text(Manifest.Replace("{files}", FilesUrl), "application/json");
        });
        app.MapGet("/files/{name}", (string name) =>
        {
            requests.Enqueue("/files/" + name);
            return files.TryGetValue(name, out var bytes) ? Results.File(bytes, "application/zip", enableRangeProcessing: true) : Results.NotFound();
        });
        app.StartAsync().GetAwaiter().GetResult();
        BaseUrl = app.Urls.First();
    }

    public string BaseUrl { get; }
    public string ManifestUrl => BaseUrl + "/version";
    public string FilesUrl => BaseUrl + "/files/";

    public List<string> Requests => requests.ToList();

    public int ManifestRequests => requests.Count(r => r.StartsWith("/version", StringComparison.Ordinal));

    public List<string> FileRequests => requests.Where(r => r.StartsWith("/files/", StringComparison.Ordinal)).Select(r => r[7..]).ToList();

    /// <summary>A server on its own port whose every reply is a body of no length that never ends; see <see cref="EndlessServer"/>.</summary>
    public EndlessServer Endless => endless ??= new EndlessServer();

    public void Put(string name, byte[] bytes) => files[name] = bytes;

    /// <summary>A zip of the named texts; the same texts give the same bytes.</summary>
    public static byte[] Zip(params (string name, string text)[] entries)
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipArchive(memory, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, text) in entries)
            {
                var entry = zip.CreateEntry(name);
                entry.LastWriteTime = new DateTimeOffset(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
                using var stream = entry.Open();
                stream.Write(Encoding.UTF8.GetBytes(text));
            }
        return memory.ToArray();
    }

    public static string Md5(byte[] bytes) => Convert.ToHexStringLower(MD5.HashData(bytes));

    /// <summary>A manifest entry for an archive stored here under "{ver}.zip".</summary>
    public string Entry(string ver, byte[] archive, int? size = null)
    {
        Put(ver + ".zip", archive);
        return $$"""{ "ver": "{{ver}}", "path": "{{ver}}.zip", "hash": "{{Md5(archive)}}", "size": {{size ?? archive.Length}} }""";
    }

    /// <summary>A manifest listing the entries under "VerInfos".</summary>
    public static string Listing(params string[] entries) => $$"""{ "Url": "{files}", "AppVer": "", "VerInfos": [{{string.Join(", ", entries)}}] }""";

    public void Dispose()
    {
        endless?.Dispose();
        app.StopAsync().GetAwaiter().GetResult();
        app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
