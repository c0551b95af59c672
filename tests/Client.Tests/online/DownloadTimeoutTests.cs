namespace Client.Tests.Online;

/// <summary>An attempt is given up after 30 s without a byte, however long it has run.</summary>
public sealed class DownloadTimeoutTests : IDisposable
{
    const int Chunk = 1000, Chunks = 10;
    static readonly byte[] Content = DownloadFixture.Content(Chunk * Chunks);

    readonly DownloadFixture d = new();
    readonly SemaphoreSlim nextChunk = new(0);

    public void Dispose() => d.Dispose();

    /// <summary>The length up front, then one chunk each time the test lets it go.</summary>
    async Task Trickle(RawRequest request, Stream stream, CancellationToken token)
    {
        await RawHttpServer.HeadAsync(stream, 200, "OK", $"Content-Length: {Content.Length}");
        for (var i = 0; i < Chunks; i++)
        {
            await nextChunk.WaitAsync(token);
            await stream.WriteAsync(Content.AsMemory(i * Chunk, Chunk), token);
            await stream.FlushAsync(token);
        }
    }

    /// <summary>The length and one chunk, then nothing.</summary>
    static async Task Stall(RawRequest request, Stream stream, CancellationToken token)
    {
        await RawHttpServer.HeadAsync(stream, 200, "OK", $"Content-Length: {Content.Length}");
        await stream.WriteAsync(Content.AsMemory(0, Chunk), token);
        await stream.FlushAsync(token);
        await Task.Delay(Timeout.Infinite, token);
    }

    [Fact]
    public void A_trickle_lasting_50_s_completes_since_its_bytes_keep_coming()
    {
        using var server = new RawHttpServer(Trickle);
        d.Start(server.Url(), DownloadFixture.Md5(Content), resume: false);

        for (var i = 1; i < Chunks; i++)
        {
            nextChunk.Release();
            d.World.FramesUntil(() => d.Download.request!.ReceivedBytes == i * Chunk);
            d.World.Frame(5);
        }
        nextChunk.Release();
        Assert.Equal(FileDownloadState.Finished, d.Run());
        Assert.Empty(d.Failures());
        Assert.Equal(Content, File.ReadAllBytes(d.Path));
    }

    [Fact]
    public void A_stall_of_30_s_fails_the_attempt_and_four_of_them_end_the_download()
    {
        using var server = new RawHttpServer(Stall);
        d.Start(server.Url(), DownloadFixture.Md5(Content), resume: false);

        // Each attempt connects and gets its first chunk at the same game time; then the game clock runs on.
        for (var attempt = 1; attempt <= 4; attempt++)
        {
            d.World.FramesUntil(() => server.Requests.Count == attempt && d.Download.request is { ReceivedBytes: Chunk });
            d.World.Frame(0);
            for (var i = 0; i < 29; i++) d.World.Frame(1);
            Assert.Equal(attempt - 1, d.Failures().Count);
            d.World.Frame(1.5);
            Assert.Contains("state=TimedOut, bNoSpace=False, bMd5Error=False", d.Failures()[^1]);
        }
        Assert.Equal([FileDownloadState.Error], d.Ends);
        Assert.Equal(4, d.Failures().Count);
    }
}
