using System.Collections.Concurrent;

namespace Client.Tests.Online;

/// <summary>
/// Answers every request with 200 and a body of no length that never ends, on a bare socket, so what each reply got
/// out is what the client's side took: its reads and the sockets' buffers.
/// </summary>
public sealed class EndlessServer : IDisposable
{
    readonly RawHttpServer server;
    readonly ConcurrentQueue<long> sent = new();
    int open;

    public EndlessServer() => server = new RawHttpServer(async (_, stream, token) =>
    {
        Interlocked.Increment(ref open);
        long written = 0;
        var chunk = new byte[65536];
        Array.Fill(chunk, (byte)' ');
        try
        {
            await RawHttpServer.HeadAsync(stream, 200, "OK");
            while (true)
            {
                await stream.WriteAsync(chunk, token);
                written += chunk.Length;
            }
        }
        finally
        {
            sent.Enqueue(written);
            Interlocked.Decrement(ref open);
        }
    });

    /// <summary>Every path is the same endless reply.</summary>
    public string Url(string path) => server.Url(path);

    /// <summary>The bytes each reply got out before its client went, once none is still being sent.</summary>
    public List<long> Sent()
    {
        RealTime.WaitFor(() => Volatile.Read(ref open) == 0, () => "the endless replies to end", () => { });
        return sent.ToList();
    }

    public void Dispose() => server.Dispose();
}
