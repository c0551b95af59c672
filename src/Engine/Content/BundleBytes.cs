using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>
/// The bytes of an open bundle: a file read at offsets through its handle (no stream and no buffer of its own, and
/// never read whole), or bytes in memory. A range past the end is damage.
/// </summary>
internal sealed class BundleBytes : IDisposable
{
    readonly SafeFileHandle? file;
    readonly byte[]? memory;

    BundleBytes(SafeFileHandle file)
    {
        this.file = file;
        Length = RandomAccess.GetLength(file);
    }

    BundleBytes(byte[] memory)
    {
        this.memory = memory;
        Length = memory.Length;
    }

    public static BundleBytes OfFile(string path) =>
        new(File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read, FileOptions.RandomAccess));

    public static BundleBytes OfMemory(byte[] bytes) => new(bytes);

    public long Length { get; }

    /// <summary>Fills the span with the bytes from the offset on.</summary>
    public void Read(long offset, Span<byte> into)
    {
        Check(offset, into.Length);
        if (memory != null)
        {
            memory.AsSpan((int)offset, into.Length).CopyTo(into);
            return;
        }
        for (var done = 0; done < into.Length;)
        {
            var read = RandomAccess.Read(file!, into[done..], offset + done);
            if (read == 0) throw new BundleFormatException("the file ended while it was read");
            done += read;
        }
    }

    /// <summary>A stream over the range, for the decompressor.</summary>
    public Stream Open(long offset, long length)
    {
        Check(offset, length);
        return memory != null ? new MemoryStream(memory, (int)offset, (int)length, writable: false) : new Range(file!, offset, length);
    }

    void Check(long offset, long length)
    {
        if (offset < 0 || length < 0 || offset > Length - length)
            throw new BundleFormatException($"{length} bytes at {offset} lie past the end of the bundle's {Length}");
    }

    public void Dispose() => file?.Dispose();

    /// <summary>A range of the file, read forward through the handle.</summary>
    sealed class Range(SafeFileHandle file, long start, long length) : Stream
    {
        long position;

        public override int Read(Span<byte> buffer)
        {
            var wanted = (int)Math.Min(buffer.Length, length - position);
            if (wanted <= 0) return 0;
            var read = RandomAccess.Read(file, buffer[..wanted], start + position);
            position += read;
            return read;
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => length;

        public override long Position
        {
            get => position;
            set => throw new NotSupportedException();
        }

        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
