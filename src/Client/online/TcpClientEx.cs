using System.Net.Sockets;

/// <summary>
/// A TCP client with what one game-server connection keeps beside its socket: the buffer every read fills and
/// its two polled operations. The connection cuts frames from what the reads bring (see ReceivedFrames).
/// </summary>
public sealed class TcpClientEx : TcpClient
{
    public const int ReadBufferSize = 32768;

    readonly byte[] byteBuffer = new byte[ReadBufferSize];
    int written;

    public TcpClientEx(AddressFamily family) : base(family) => ReadOperation.SetBuffer(byteBuffer, 0, byteBuffer.Length);

    /// <summary>The one read that may be outstanding, always into <see cref="getByteBuffer"/>.</summary>
    internal PolledSocketOperation ReadOperation { get; } = new();

    /// <summary>The one write that may be in flight.</summary>
    internal PolledSocketOperation WriteOperation { get; } = new();

    /// <summary>Zeroes the whole read buffer; only the bytes the reads wrote since the last clear can be other than zero.</summary>
    public void ClearByteBuffer()
    {
        Array.Clear(byteBuffer, 0, written);
        written = 0;
    }

    public byte[] getByteBuffer() => byteBuffer;

    /// <summary>Starts a read of up to <see cref="ReadBufferSize"/> bytes.</summary>
    internal PolledSocketOperation BeginRead()
    {
        ReadOperation.Start(Client, receive: true);
        return ReadOperation;
    }

    /// <summary>The bytes the finished read put at the start of the buffer, or its error as an exception.</summary>
    internal int EndRead()
    {
        var count = ReadOperation.End();
        written = Math.Max(written, count);
        return count;
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        if (!disposing) return;
        // An operation still outstanding on the closed socket frees its arguments when it ends.
        ReadOperation.Dispose();
        WriteOperation.Dispose();
    }
}
