using System.Net;
using System.Net.Sockets;

namespace Client.Tests.Online;

/// <summary>Ranged downloads: resuming, retrying, the space and digest checks, and what reaches the file.</summary>
public sealed class LargeFileDownloadTests : IDisposable
{
    readonly DownloadFixture d = new();

    public void Dispose() => d.Dispose();

    void OnDisk(byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(d.Path)!);
        File.WriteAllBytes(d.Path, bytes);
    }

    [Fact]
    public void A_partial_file_resumes_from_its_length_and_reports_progress_from_there()
    {
        var content = DownloadFixture.Content(3_500_000);
        OnDisk(content[..3_000_000]);
        using var server = new RawHttpServer(RawHttpServer.ServeFile(content));

        d.Start(server.Url(), DownloadFixture.Md5(content));
        Assert.Equal(FileDownloadState.Finished, d.Run());

        Assert.Equal("bytes=3000000-", server.Requests.Single().Headers["Range"]);
        Assert.All(d.Progress, p => Assert.True(p.inFile > 3_000_000 && p.length == 500_000, p.ToString()));
        Assert.Equal(3_500_000, d.Progress[^1].inFile);
        Assert.Equal(content, File.ReadAllBytes(d.Path));
    }

    [Fact]
    public void Replies_cut_off_mid_way_are_resumed_after_what_arrived_until_the_file_verifies()
    {
        var content = DownloadFixture.Content(3_000_000);
        using var server = new RawHttpServer(RawHttpServer.ServeFile(content, cutAfter: 1_000_000));

        d.Start(server.Url(), DownloadFixture.Md5(content), resume: false);
        Assert.Equal(FileDownloadState.Finished, d.Run());

        Assert.Equal([0, 1_000_000, 2_000_000], server.Ranges);
        Assert.Equal(2, d.Failures().Count);
        Assert.Equal(content, File.ReadAllBytes(d.Path));
    }

    [Theory]
    [InlineData("wrong hash", FileDownloadState.FileMD5Error)]
    [InlineData("status 404", FileDownloadState.Error)]
    [InlineData("refused", FileDownloadState.Error)]
    public void A_file_that_keeps_failing_gets_four_attempts_and_the_next_file_four_of_its_own(string failure, FileDownloadState end)
    {
        var content = DownloadFixture.Content(100_000);
        using var server = new RawHttpServer(failure == "status 404"
            ? (_, stream, _) => RawHttpServer.HeadAsync(stream, 404, "Not Found", "Content-Length: 9").ContinueWith(_ => stream.Write("not found"u8))
            : RawHttpServer.ServeFile(content));
        var url = failure == "refused" ? Refused() : server.Url();
        var hash = failure == "wrong hash" ? new string('0', 32) : DownloadFixture.Md5(content);

        d.Start(url, hash);
        Assert.Equal(end, d.Run());
        Assert.Equal(4, d.Failures().Count);
        d.Start(url, hash, path: d.Path + ".next");
        Assert.Equal(end, d.Run());
        Assert.Equal(8, d.Failures().Count);

        if (failure == "wrong hash")
        {
            // Each retry deletes the file and starts over; the last mismatching file stays for the caller.
            Assert.Equal(Enumerable.Repeat(0L, 8), server.Ranges);
            Assert.Equal(content, File.ReadAllBytes(d.Path));
            Assert.All(d.Failures(), f => Assert.Contains("bMd5Error=True", f));
        }
        if (failure == "status 404") Assert.Equal(0, new FileInfo(d.Path).Length);
    }

    static string Refused()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}/file.zip";
    }
}
