/*
 * Downloads one fixed content from a raw local server and checks the final state, the file on disk
 * and the requests made. `DownloadFixture` starts and runs the download, and its
 * `World.FreeMegabytes` hook sets the free space the download sees. The server's `Reply` can be
 * swapped between runs, which lets one test compare replies with and without a length.
 */
namespace Client.Tests.Online;

/// <summary>When a download is accepted as finished, and when the free space stops it.</summary>
public sealed class DownloadAcceptanceTests : IDisposable
{
    /// <summary>
    /// About 2.86 megabytes of 1,048,576 bytes: too large for the 2 free in one space test, small
    /// enough for the 4 in the other.
    /// </summary>
    const int Size = 3_000_000;
    static readonly byte[] Content = DownloadFixture.Content(Size);
    static readonly string Hash = DownloadFixture.Md5(Content);

    readonly DownloadFixture d = new();

    public void Dispose() => d.Dispose();

    /// <summary>Serves the content with no length header and closes the connection at its end.</summary>
    static Task WithoutLength(RawRequest request, Stream stream, CancellationToken token) =>
        RawHttpServer.HeadAsync(stream, 200, "OK").ContinueWith(_ => stream.Write(Content), token);

    /// <summary>
    /// `ranges` holds the start offset of each request in order. A corrupt whole file is first
    /// asked for from its end, fails its digest, and is then fetched from 0.
    /// </summary>
    [Theory]
    [InlineData("an empty hash accepts any file", "nothing", true, false, new long[] { 0 })]
    [InlineData("a whole file on disk is answered 416 and verifies", "whole", true, true, new long[] { Size })]
    [InlineData("a corrupt whole file fails its digest and comes again from the start", "corrupt", true, true, new long[] { Size, 0 })]
    [InlineData("a 200 to a resume rewrites the file from its start", "first million", false, true, new long[] { 1_000_000 })]
    public void A_download_finishes_with_the_right_file(string why, string onDisk, bool honourRange, bool verified, long[] ranges)
    {
        // The reversed content has the right length, so the digest alone can tell it from the real
        // file.
        byte[]? existing = onDisk switch
        {
            "whole" => Content,
            "corrupt" => Content.Reverse().ToArray(),
            "first million" => Content[..1_000_000],
            _ => null,
        };
        if (existing != null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(d.Path)!);
            File.WriteAllBytes(d.Path, existing);
        }
        using var server = new RawHttpServer(RawHttpServer.ServeFile(Content, honourRange));

        d.Start(server.Url(), verified ? Hash : "");
        Assert.True(d.Run() == FileDownloadState.Finished, why);
        Assert.Equal(ranges, server.Ranges);
        Assert.Equal(Content, File.ReadAllBytes(d.Path));
    }

    [Fact]
    public void A_body_larger_than_the_free_space_ends_at_once_and_one_without_a_length_is_not_measured()
    {
        d.World.FreeMegabytes = () => 2;
        using var server = new RawHttpServer(RawHttpServer.ServeFile(Content));
        d.Start(server.Url(), Hash, resume: false);
        Assert.Equal(FileDownloadState.NoSpace, d.Run());
        // One request shows that lack of space is not retried.
        Assert.Single(server.Requests);
        Assert.Contains("bNoSpace=True", d.Failures().Single());
        Assert.True(File.Exists(d.Path));

        // Two megabytes are still free, but without a length there is no size to weigh against
        // them.
        server.Reply = WithoutLength;
        d.Start(server.Url(), Hash, resume: false);
        Assert.Equal(FileDownloadState.Finished, d.Run());
    }

    [Fact]
    public void The_space_check_weighs_what_is_still_to_come_against_a_disk_filling_with_the_file()
    {
        // Four megabytes free at the start; what the file holds is gone from it.
        d.World.FreeMegabytes = () => (4 * 1_048_576 - (File.Exists(d.Path) ? new FileInfo(d.Path).Length : 0)) / 1_048_576;
        using var server = new RawHttpServer(RawHttpServer.ServeFile(Content));

        // With 2,000,000 bytes written, 2 megabytes are free and 1,000,000 bytes remain, which
        // fits. Weighing the full 3,000,000 at that point would stop the download wrongly.
        d.Start(server.Url(), Hash, resume: false);
        Assert.Equal(FileDownloadState.Finished, d.Run());
        Assert.Empty(d.Failures());
    }
}
