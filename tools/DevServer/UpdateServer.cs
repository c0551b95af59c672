using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace DevServer;

/// <summary>
/// A loopback content server for the hot update: it builds one archive per version overlay and serves the version
/// manifest at "/version" and the archives under "/archives/", with ranges for resumed downloads and, when asked,
/// at a set rate so the update screen's bar can be watched.
/// </summary>
public sealed class UpdateServer : IDisposable
{
    const int ChunkSize = 16 * 1024;

    readonly WebApplication app;
    readonly UpdateServerOptions options;
    readonly TextWriter? log;
    readonly string work;
    readonly Dictionary<string, UpdateArchive> byName;
    readonly object gate = new();
    TaskCompletionSource? held;
    long holdAfter = long.MaxValue;
    long sent;

    UpdateServer(UpdateServerOptions options, TextWriter? log)
    {
        this.options = options;
        this.log = log;
        work = Directory.CreateTempSubdirectory("devserver-updates-").FullName;
        try
        {
            Archives = UpdateVersions.Build(options.Content, options.Built, options.Updates, work);
            CompareWithPackage();
        }
        catch
        {
            Directory.Delete(work, true);
            throw;
        }
        byName = Archives.ToDictionary(a => a.Name, StringComparer.Ordinal);

        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls($"http://127.0.0.1:{options.Port}");
        builder.Logging.ClearProviders();
        app = builder.Build();
        app.MapGet("/version", (HttpRequest request) =>
        {
            log?.WriteLine($"DevServer: manifest for {request.QueryString}");
            return Results.Text(Manifest(), "application/json");
        });
        app.MapGet("/archives/{name}", Serve);
        app.StartAsync().GetAwaiter().GetResult();
        BaseUrl = app.Urls.First() + "/";
        Port = new Uri(BaseUrl).Port;
    }

    /// <summary>Builds the archives and listens; the port is known when this returns.</summary>
    public static UpdateServer Start(UpdateServerOptions options, TextWriter? log = null) => new(options, log);

    public int Port { get; }

    /// <summary>"http://127.0.0.1:{port}/".</summary>
    public string BaseUrl { get; }

    public string ManifestUrl => BaseUrl + "version";

    public IReadOnlyList<UpdateArchive> Archives { get; }

    /// <summary>Archive bytes written so far, over every request.</summary>
    public long Sent => Interlocked.Read(ref sent);

    /// <summary>Archive bytes stop once this many have gone out, until <see cref="Release"/>.</summary>
    public void HoldAfter(long bytes)
    {
        lock (gate)
        {
            holdAfter = bytes;
            held = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        }
    }

    public void Release()
    {
        lock (gate)
        {
            holdAfter = long.MaxValue;
            held?.TrySetResult();
        }
    }

    string Manifest() => JsonSerializer.Serialize(new
    {
        Url = BaseUrl + "archives/",
        AppVer = "",
        AppUrl = "",
        AppUrlJumpMethod = "",
        VerInfos = Archives.Select(a => new { ver = a.Version, path = a.Name, hash = a.Hash, size = a.Bytes.Length }),
    });

    async Task Serve(string name, HttpContext context)
    {
        var response = context.Response;
        if (!byName.TryGetValue(name, out var archive))
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        var bytes = archive.Bytes;
        long start = 0;
        var range = context.Request.Headers.Range.ToString();
        if (range.StartsWith("bytes=", StringComparison.Ordinal) && long.TryParse(range[6..].Split('-')[0], out var from)) start = from;
        if (start >= bytes.Length && start > 0)
        {
            response.StatusCode = StatusCodes.Status416RangeNotSatisfiable;
            response.Headers.ContentRange = $"bytes */{bytes.Length}";
            return;
        }
        log?.WriteLine($"DevServer: {name} from byte {start} of {bytes.Length}");
        if (range.Length > 0)
        {
            response.StatusCode = StatusCodes.Status206PartialContent;
            response.Headers.ContentRange = $"bytes {start}-{bytes.Length - 1}/{bytes.Length}";
        }
        response.ContentType = "application/zip";
        response.ContentLength = bytes.Length - start;
        var began = DateTime.UtcNow;
        long written = 0;
        // At a set rate, twenty pieces a second, so the bar moves smoothly.
        var chunk = options.Rate > 0 ? (int)Math.Clamp(options.Rate / 20, 1, ChunkSize) : ChunkSize;
        for (var at = start; at < bytes.Length;)
        {
            await WaitWhileHeld(context.RequestAborted);
            var count = (int)Math.Min(chunk, bytes.Length - at);
            lock (gate) count = (int)Math.Max(1, Math.Min(count, holdAfter - Sent));
            await response.Body.WriteAsync(bytes.AsMemory((int)at, count), context.RequestAborted);
            await response.Body.FlushAsync(context.RequestAborted);
            at += count;
            written += count;
            Interlocked.Add(ref sent, count);
            if (options.Rate > 0)
            {
                var due = began + TimeSpan.FromSeconds((double)written / options.Rate);
                if (due > DateTime.UtcNow) await Task.Delay(due - DateTime.UtcNow, context.RequestAborted);
            }
        }
    }

    Task WaitWhileHeld(CancellationToken cancel)
    {
        lock (gate) return Sent >= holdAfter && held != null ? held.Task.WaitAsync(cancel) : Task.CompletedTask;
    }

    /// <summary>
    /// The archives only fit a package built from the same content: a difference is noted, not fatal. Only what the
    /// base build makes is compared, since the archives are cut against it; files the package carries beside it (the
    /// opening movie, made by the package's own build) are no part of an update.
    /// </summary>
    void CompareWithPackage()
    {
        if (options.Package == null || !Directory.Exists(options.Package)) return;
        var shipped = UpdateVersions.ReadFolder(options.Package);
        var built = UpdateVersions.ReadFolder(Path.Combine(work, "base"));
        var differing = built.Keys.Order(StringComparer.Ordinal).Where(n => !shipped.TryGetValue(n, out var a) || !a.AsSpan().SequenceEqual(built[n])).ToList();
        if (differing.Count > 0)
            PackageMismatch = $"{options.Package} was not built from {options.Content} as it is now ({string.Join(", ", differing)} differ): run ./run.sh to rebuild the package";
    }

    /// <summary>Why the archives may not fit the shipped package; null when they do or there is none to compare.</summary>
    public string? PackageMismatch { get; private set; }

    public void Dispose()
    {
        Release();
        app.StopAsync().GetAwaiter().GetResult();
        app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(work, true); }
        catch (IOException) { }
    }
}
