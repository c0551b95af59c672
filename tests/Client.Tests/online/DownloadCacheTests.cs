/*
 * Checks how fragments of a download are grouped into writes on the target file. The constructor
 * replaces the download's OpenFile so that the real file sits behind a CountingStream, which notes
 * write sizes in the shared writes list. Two tests hold a download open against a silent server
 * and call ProcessFragments themselves; the third lets a server deliver real content and looks at
 * the list once the download has finished.
 */
namespace Client.Tests.Online;

/// <summary>Fragments gather in the write cache, so the file gets few large writes.</summary>
public sealed class DownloadCacheTests : IDisposable
{
    readonly DownloadFixture d = new();
    readonly List<int> writes = new();

    /// <summary>
    /// Buffer size 0 turns off FileStream's own buffering, leaving the download's cache as the
    /// thing that gathers bytes. The hook has to be in place before Start. xUnit builds a new
    /// instance per test, so writes begins empty.
    /// </summary>
    public DownloadCacheTests() =>
        d.Download.OpenFile = path => new CountingStream(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, 0), writes);

    public void Dispose() => d.Dispose();

    [Fact]
    public void A_fragment_that_would_fill_the_cache_exactly_flushes_it_first_and_a_whole_cache_size_goes_straight_to_the_file()
    {
        // A server that never answers keeps the file open while the test hands fragments over itself.
        using var server = new RawHttpServer((_, _, token) => Task.Delay(Timeout.Infinite, token));
        d.Start(server.Url(), "", resume: false);

        // 2,000,000 + 47,999 = 2,047,999 bytes, one short of a full cache, so nothing may reach
        // the file yet.
        d.Download.ProcessFragments([new byte[2_000_000], new byte[47_999]], d.Path);
        Assert.Empty(writes);
        // The single byte would fill the cache, so the 2,047,999 bytes go out first and the byte
        // starts a new round. The cache-sized fragment then pushes that byte out and is written
        // directly. The last 10 bytes stay cached, hence three writes.
        d.Download.ProcessFragments([new byte[1], new byte[LargeFileDownload.CACHE_SIZE], new byte[10]], d.Path);
        Assert.Equal([2_047_999, 1, LargeFileDownload.CACHE_SIZE], writes);
    }

    [Fact]
    public void Fragments_of_another_file_than_the_one_being_written_are_refused()
    {
        using var server = new RawHttpServer((_, _, token) => Task.Delay(Timeout.Infinite, token));
        d.Start(server.Url(), "", resume: false);
        var other = Path.Combine(d.World.Folder, "hotres", "other.zip");

        // A fragment this large would be written at once if accepted, so an empty list proves
        // refusal and not mere caching.
        d.Download.ProcessFragments([new byte[LargeFileDownload.CACHE_SIZE]], other);
        Assert.Empty(writes);
        Assert.Equal([$"[LargeFileDownload.ProcessFragments] fragments of {other} refused: the file being written is {d.Path}"], d.World.Errors());
    }

    [Fact]
    public void A_20_MB_file_reaches_the_disk_in_about_ten_writes()
    {
        var content = DownloadFixture.Content(20_000_000);
        using var server = new RawHttpServer(RawHttpServer.ServeFile(content));

        d.Start(server.Url(), DownloadFixture.Md5(content), resume: false);
        Assert.Equal(FileDownloadState.Finished, d.Run());
        // 20,000,000 / 2,048,000 is about 9.8, so ten writes is the least possible; up to 12
        // allows for fragments that do not pack the cache tightly.
        Assert.InRange(writes.Count, 10, 12);
        Assert.Equal(content, File.ReadAllBytes(d.Path));
    }

    /// <summary>Passes everything to the file and notes the size of every write.</summary>
    sealed class CountingStream(Stream inner, List<int> writes) : Stream
    {
        public override bool CanRead => inner.CanRead;
        public override bool CanSeek => inner.CanSeek;
        public override bool CanWrite => inner.CanWrite;
        public override long Length => inner.Length;

        public override long Position
        {
            get => inner.Position;
            set => inner.Position = value;
        }

        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, count);
        public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);
        public override void SetLength(long value) => inner.SetLength(value);

        /// <summary>
        /// Goes through the span overload, so a write is noted once whichever of the two is called.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            writes.Add(buffer.Length);
            inner.Write(buffer);
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
