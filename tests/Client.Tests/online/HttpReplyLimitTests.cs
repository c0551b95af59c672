namespace Client.Tests.Online;

/// <summary>A body read whole stops at its limit, whether its length is announced or not.</summary>
public sealed class HttpReplyLimitTests : IDisposable
{
    const int Limit = 1000;

    readonly OnlineWorld world = new();

    public void Dispose() => world.Dispose();

    public static TheoryData<int, bool, string?> Replies => new()
    {
        { Limit, true, null },
        { Limit, false, null },
        { Limit + 1, true, "the reply announces 1001 bytes: replies stop at 1000 bytes" },
        { Limit + 1, false, "the reply goes on past it: replies stop at 1000 bytes" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void A_body_up_to_the_limit_arrives_and_one_byte_more_fails_the_request(int length, bool announced, string? error)
    {
        var body = DownloadFixture.Content(length);
        using var server = new RawHttpServer(async (_, stream, token) =>
        {
            await RawHttpServer.HeadAsync(stream, 200, "OK", announced ? [$"Content-Length: {length}"] : []);
            await stream.WriteAsync(body, token);
        });
        var transfer = new HttpTransfer(server.Url("/text"), HttpMethod.Get) { MaxBodyBytes = Limit };
        transfer.Send();
        world.FramesUntil(() => transfer.IsOver);

        Assert.Equal(error == null ? HttpTransferState.Finished : HttpTransferState.Error, transfer.State);
        Assert.Equal(error, transfer.Error);
        Assert.Equal(error == null ? body : null, transfer.Body);
    }
}
