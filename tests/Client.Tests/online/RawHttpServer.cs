using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Client.Tests.Online;

/// <summary>One request head as the raw server read it.</summary>
public sealed record RawRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers)
{
    /// <summary>The N of "Range: bytes=N-", or null without a range.</summary>
    public long? RangeStart =>
        Headers.TryGetValue("Range", out var range) && range.StartsWith("bytes=", StringComparison.Ordinal) && range.EndsWith('-')
            ? long.Parse(range[6..^1]) : null;
}

/// <summary>
/// A loopback HTTP/1.1 server on a bare socket, for replies whose bytes matter: every connection reads one request
/// head, records it, lets <see cref="Reply"/> write whatever it likes, and closes.
/// </summary>
public sealed class RawHttpServer : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    readonly ConcurrentQueue<RawRequest> requests = new();

    public RawHttpServer(Func<RawRequest, Stream, CancellationToken, Task> reply)
    {
        Reply = reply;
        listener.Start();
        _ = Task.Run(AcceptAsync);
    }

    public Func<RawRequest, Stream, CancellationToken, Task> Reply { get; set; }

    public string Url(string path = "/file.zip") => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";

    public List<RawRequest> Requests => requests.ToList();

    /// <summary>The range start of every request so far, 0 for none.</summary>
    public List<long> Ranges => requests.Select(r => r.RangeStart ?? 0).ToList();

    async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => ServeAsync(client));
        }
    }

    async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadHeadAsync(stream);
                if (request == null) return;
                requests.Enqueue(request);
                await Reply(request, stream, stop.Token);
                await stream.FlushAsync();
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException) { }
        }
    }

    static async Task<RawRequest?> ReadHeadAsync(Stream stream)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one) == 0) return null;
            head.Append((char)one[0]);
        }
        var lines = head.ToString().Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var start = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        return new RawRequest(start[0], start[1], headers);
    }

    /// <summary>Writes a status line and headers; the body is the caller's.</summary>
    public static Task HeadAsync(Stream stream, int status, string reason, params string[] headers) =>
        stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {status} {reason}\r\n{string.Concat(headers.Select(h => h + "\r\n"))}Connection: close\r\n\r\n")).AsTask();

    /// <summary>
    /// Serves the bytes as a file: 206 from a requested range start (416 at or past its end), or 200 with all of them
    /// when <paramref name="honourRange"/> is false. With <paramref name="cutAfter"/> a reply stops after that many body
    /// bytes, its length header promising more.
    /// </summary>
    public static Func<RawRequest, Stream, CancellationToken, Task> ServeFile(byte[] content, bool honourRange = true, int? cutAfter = null) =>
        async (request, stream, token) =>
        {
            var from = honourRange ? request.RangeStart ?? 0 : 0;
            if (from >= content.Length && from > 0)
            {
                await HeadAsync(stream, 416, "Range Not Satisfiable", $"Content-Range: bytes */{content.Length}", "Content-Length: 0");
                return;
            }
            var length = content.Length - (int)from;
            if (from > 0) await HeadAsync(stream, 206, "Partial Content", $"Content-Range: bytes {from}-{content.Length - 1}/{content.Length}", $"Content-Length: {length}");
            else await HeadAsync(stream, 200, "OK", $"Content-Length: {length}");
            await stream.WriteAsync(content.AsMemory((int)from, Math.Min(length, cutAfter ?? length)), token);
        };

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
